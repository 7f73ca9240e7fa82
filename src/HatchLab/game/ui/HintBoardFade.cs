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
        var turn = camera.Transform.Rotation;
        var size = _board.worldSize * (_board.pixelsPerUnit > 0 ? _board.pixelsPerUnit : 1f);
        var board = ScreenBox.Empty;
        board.Add(camera.WorldToScreenPoint(_board.CanvasPixelToWorld(Vector2.Zero, turn)));
        board.Add(camera.WorldToScreenPoint(_board.CanvasPixelToWorld(new Vector2(size.X, 0), turn)));
        board.Add(camera.WorldToScreenPoint(_board.CanvasPixelToWorld(new Vector2(0, size.Y), turn)));
        board.Add(camera.WorldToScreenPoint(_board.CanvasPixelToWorld(size, turn)));
        var side = Vector3.Transform(Vector3.UnitX, turn) * WORKER_HALF_WIDTH;
        var head = feet + Vector3.UnitY * WORKER_HEIGHT;
        var worker = ScreenBox.Empty;
        worker.Add(camera.WorldToScreenPoint(feet - side));
        worker.Add(camera.WorldToScreenPoint(feet + side));
        worker.Add(camera.WorldToScreenPoint(head - side));
        worker.Add(camera.WorldToScreenPoint(head + side));
        return board.Meets(worker);
    }

    private struct ScreenBox
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Valid;

        public static ScreenBox Empty => new() { MinX = float.PositiveInfinity, MinY = float.PositiveInfinity, MaxX = float.NegativeInfinity, MaxY = float.NegativeInfinity, Valid = true };

        public void Add(Vector3 point)
        {
            // A corner behind the camera has no place on screen.
            if (point.Z <= 0f || float.IsNaN(point.X)) Valid = false;
            MinX = MathF.Min(MinX, point.X);
            MinY = MathF.Min(MinY, point.Y);
            MaxX = MathF.Max(MaxX, point.X);
            MaxY = MathF.Max(MaxY, point.Y);
        }

        public readonly bool Meets(ScreenBox other) =>
            Valid && other.Valid && MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;
    }
}
