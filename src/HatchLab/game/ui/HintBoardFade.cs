using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>
/// Fades a world hint board while it covers the worker on screen: boards are drawn over the scene, so a worker
/// walking behind one (or past it) would otherwise vanish under it.
/// </summary>
public sealed class HintBoardFade
{
    public const float FADED_ALPHA = 0.25f;
    /// <summary>Alpha change per second: a quarter of a second from full to faded.</summary>
    public const float FADE_PER_SECOND = 3f;
    // The worker's box on screen: feet to the top of the head, and half the shoulders' width.
    private const float WORKER_HEIGHT = 1.9f;
    private const float WORKER_HALF_WIDTH = 0.45f;

    private readonly Canvas _board;
    private readonly CanvasGroup _group;

    public HintBoardFade(Canvas board)
    {
        _board = board;
        _group = board.GetComponent<CanvasGroup>() ?? board.GameObject.AddComponent<CanvasGroup>();
    }

    public float Alpha => _group.Alpha;

    /// <summary>Eases the board towards faded while it covers <paramref name="worker"/>, back to full otherwise.</summary>
    public void Step(Camera? camera, Transform? worker, float deltaTime)
    {
        bool covers = camera.IsPresent() && worker.IsPresent() && _board.IsActiveAndEnabled && Covers(camera, worker.Position);
        float target = covers ? FADED_ALPHA : 1f;
        float step = FADE_PER_SECOND * deltaTime;
        _group.Alpha = _group.Alpha < target ? MathF.Min(target, _group.Alpha + step) : MathF.Max(target, _group.Alpha - step);
    }

    /// <summary>Shows the board at once at full strength (a step coming back into view).</summary>
    public void Reset() => _group.Alpha = 1f;

    /// <summary>Whether the board's rectangle on screen meets the worker's standing at <paramref name="feet"/>.</summary>
    public bool Covers(Camera camera, Vector3 feet)
    {
        if (HintBoardScreen.BoardRect(_board, camera) is not { } board) return false;
        var turn = camera.Transform.Rotation;
        var side = Vector3.Transform(Vector3.UnitX, turn) * WORKER_HALF_WIDTH;
        var head = feet + Vector3.UnitY * WORKER_HEIGHT;
        Vector3 a = camera.WorldToScreenPoint(feet - side), b = camera.WorldToScreenPoint(feet + side),
            c = camera.WorldToScreenPoint(head - side), d = camera.WorldToScreenPoint(head + side);
        if (a.Z <= 0f || b.Z <= 0f || c.Z <= 0f || d.Z <= 0f) return false;
        var worker = PixelRect.FromCorners(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return HintBoardScreen.Meets(board, worker);
    }
}
