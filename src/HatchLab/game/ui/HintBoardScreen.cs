using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>Where world boards and price signs land on screen, in pixels from the top-left corner.</summary>
public static class HintBoardScreen
{
    /// <summary>The board's rectangle on screen; null when part of it is behind the camera.</summary>
    public static PixelRect? BoardRect(Canvas board, Camera camera)
    {
        var turn = camera.Transform.Rotation;
        var size = board.worldSize * (board.pixelsPerUnit > 0 ? board.pixelsPerUnit : 1f);
        var box = new Box();
        box.Add(camera.WorldToScreenPoint(board.CanvasPixelToWorld(Vector2.Zero, turn)));
        box.Add(camera.WorldToScreenPoint(board.CanvasPixelToWorld(new Vector2(size.X, 0), turn)));
        box.Add(camera.WorldToScreenPoint(board.CanvasPixelToWorld(new Vector2(0, size.Y), turn)));
        box.Add(camera.WorldToScreenPoint(board.CanvasPixelToWorld(size, turn)));
        return box.Rect;
    }

    /// <summary>
    /// The rectangle a price sign takes on screen: a panel as tall as 1.6 lines, as wide as its coin, its digits and
    /// its padding (digits a little over half a line wide); null when it is behind the camera.
    /// </summary>
    public static PixelRect? SignRect(WorldText sign, Camera camera)
    {
        var centre = camera.WorldToScreenPoint(sign.Anchor);
        if (centre.Z <= 0f || float.IsNaN(centre.X)) return null;
        float line = sign.size * Screen.Height / (2f * centre.Z * MathF.Tan(camera.VerticalFieldOfView * MathF.PI / 360f));
        float width = line * (0.35f * 2.2f + (sign.icon == WorldTextIcon.Coin ? 1.3f : 0f) + 0.62f * sign.text.Length);
        float height = line * 1.6f;
        return new PixelRect(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
    }

    public static bool Meets(in PixelRect a, in PixelRect b, float margin = 0f) =>
        a.Left < b.Right + margin && b.Left < a.Right + margin && a.Top < b.Bottom + margin && b.Top < a.Bottom + margin;

    private struct Box
    {
        private float _minX, _minY, _maxX, _maxY;
        private bool _any, _behind;

        public void Add(Vector3 point)
        {
            // A corner behind the camera has no place on screen.
            if (point.Z <= 0f || float.IsNaN(point.X)) _behind = true;
            if (!_any)
            {
                (_minX, _minY, _maxX, _maxY, _any) = (point.X, point.Y, point.X, point.Y, true);
                return;
            }
            _minX = MathF.Min(_minX, point.X);
            _minY = MathF.Min(_minY, point.Y);
            _maxX = MathF.Max(_maxX, point.X);
            _maxY = MathF.Max(_maxY, point.Y);
        }

        public readonly PixelRect? Rect => _any && !_behind ? PixelRect.FromCorners(_minX, _minY, _maxX, _maxY) : null;
    }
}
