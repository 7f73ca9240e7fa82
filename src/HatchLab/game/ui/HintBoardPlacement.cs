using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>
/// Keeps a hint board readable: it hangs where the scene put it unless that spot, seen from the camera now, lies under
/// the HUD's top band, the banner or a price sign, or hangs over the screen's edge; then it slides across the view (in
/// from the edge; down, up or aside, the shortest way that frees it) until nothing covers it. A board wholly off screen
/// is left where it is.
/// </summary>
public sealed class HintBoardPlacement
{
    /// <summary>Pixels kept between the board and what it must not cover.</summary>
    public const float MARGIN = 8f;
    private const int MAX_SLIDES = 8;

    private readonly Canvas _board;
    private readonly Vector3 _home;

    public HintBoardPlacement(Canvas board)
    {
        _board = board;
        _home = board.Transform.LocalPosition;
    }

    public void Place(Camera camera, List<PixelRect> keepOut)
    {
        var t = _board.Transform;
        t.LocalPosition = _home;
        for (int slide = 0; slide < MAX_SLIDES; slide++)
        {
            if (HintBoardScreen.BoardRect(_board, camera) is not { } rect || !OnScreen(rect)) return;
            var shift = IntoScreen(rect);
            if (shift == Vector2.Zero)
            {
                if (FirstCovering(rect, keepOut) is not { } cover) return;
                shift = ShortestWayOut(rect, cover, keepOut);
            }
            if (shift == Vector2.Zero) return;
            t.Position += WorldShift(camera, shift);
        }
    }

    private static bool OnScreen(in PixelRect r) => r.Right > 0f && r.Left < Screen.Width && r.Bottom > 0f && r.Top < Screen.Height;

    /// <summary>The move that brings a board hanging over the screen's edge wholly in, a margin from the edge.</summary>
    private static Vector2 IntoScreen(in PixelRect r)
    {
        float x = r.Left < 0f ? MARGIN - r.Left : r.Right > Screen.Width ? Screen.Width - MARGIN - r.Right : 0f;
        float y = r.Top < 0f ? MARGIN - r.Top : r.Bottom > Screen.Height ? Screen.Height - MARGIN - r.Bottom : 0f;
        return new Vector2(x, y);
    }

    private static PixelRect? FirstCovering(in PixelRect rect, List<PixelRect> keepOut)
    {
        foreach (var k in keepOut)
            if (HintBoardScreen.Meets(rect, k, MARGIN)) return k;
        return null;
    }

    /// <summary>Of the four ways out from under <paramref name="cover"/>, the shortest that keeps the board on screen, preferring one that frees it of everything.</summary>
    private static Vector2 ShortestWayOut(in PixelRect rect, in PixelRect cover, List<PixelRect> keepOut)
    {
        Span<Vector2> ways =
        [
            new(0f, cover.Bottom + MARGIN - rect.Top),
            new(0f, cover.Top - MARGIN - rect.Bottom),
            new(cover.Right + MARGIN - rect.Left, 0f),
            new(cover.Left - MARGIN - rect.Right, 0f),
        ];
        Vector2 best = Vector2.Zero;
        float bestCost = float.MaxValue;
        foreach (var way in ways)
        {
            var moved = new PixelRect(rect.X + way.X, rect.Y + way.Y, rect.Width, rect.Height);
            // A way may not push the board further off the screen than it already is.
            bool fits = moved.Left >= MathF.Min(0f, rect.Left) - 0.5f && moved.Right <= MathF.Max(Screen.Width, rect.Right) + 0.5f
                && moved.Top >= MathF.Min(0f, rect.Top) - 0.5f && moved.Bottom <= MathF.Max(Screen.Height, rect.Bottom) + 0.5f;
            if (!fits) continue;
            // A way that lands under something else costs more than any clean one.
            float cost = way.Length() + (FirstCovering(moved, keepOut) is null ? 0f : 1e5f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = way;
            }
        }
        return best;
    }

    /// <summary>A move on screen (pixels, y down) as a world move across the view at the board's distance.</summary>
    private Vector3 WorldShift(Camera camera, Vector2 pixels)
    {
        float depth = MathF.Max(0.1f, camera.WorldToScreenPoint(_board.Transform.Position).Z);
        float perPixel = 2f * depth * MathF.Tan(camera.VerticalFieldOfView * Mathx.Deg2Rad / 2f) / Screen.Height;
        var turn = camera.Transform.Rotation;
        return (Mathx.Right(turn) * pixels.X - Mathx.Up(turn) * pixels.Y) * perPixel;
    }
}
