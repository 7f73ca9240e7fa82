using System.Numerics;

namespace HatchLab.Engine.UI;

public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// The root of a UI tree: every active object below it is an element. Screen canvases cover the window and are drawn
/// over the scene in <see cref="sortingOrder"/> order (then hierarchy order); their units follow the
/// <see cref="CanvasScaler"/> on the same object, or are window pixels without one. World canvases are flat boards of
/// <see cref="worldSize"/> world units placed by their transform, laid out in canvas pixels
/// (<see cref="pixelsPerUnit"/> per world unit); they are read from behind, so a camera looking along the canvas's
/// forward axis sees them the right way round. With <see cref="faceCamera"/> the renderer turns them to the camera.
/// A canvas nested in another is an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    public int sortingOrder;
    public Vector2 worldSize = new(2, 1);
    public float pixelsPerUnit = 100;
    public bool faceCamera;

    /// <summary>Elements in drawing order (back to front), rebuilt by every layout pass of <see cref="UISystem"/>.</summary>
    public IReadOnlyList<UINode> Nodes => NodeList;

    internal readonly List<UINode> NodeList = new(32);

    /// <summary>The canvas's size in its own units (scaled units on screen, canvas pixels in the world).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Window pixels per canvas unit for screen canvases; 1 for world canvases.</summary>
    public float ScaleFactor { get; internal set; } = 1;

    public bool IsScreenSpace => renderMode == CanvasRenderMode.ScreenSpace;

    /// <summary>Canvas pixels of a world canvas (y down from its top-left corner) as a point in the canvas transform's local space.</summary>
    public Vector3 CanvasPixelToLocal(Vector2 pixel)
    {
        float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
        var size = worldSize * ppu;
        return new Vector3((pixel.X - size.X * 0.5f) / ppu, (size.Y * 0.5f - pixel.Y) / ppu, 0);
    }

    /// <summary>Canvas pixels of a world canvas as a world position, without the camera-facing turn.</summary>
    public Vector3 CanvasPixelToWorld(Vector2 pixel) => Transform.TransformPoint(CanvasPixelToLocal(pixel));

    /// <summary>How the board of a world canvas is turned when seen by a camera with <paramref name="cameraRotation"/>.</summary>
    public Quaternion BoardRotation(Quaternion cameraRotation) => faceCamera ? cameraRotation : Transform.Rotation;

    /// <summary>Canvas pixels of a world canvas as a world position for a camera with <paramref name="cameraRotation"/>, facing it when asked.</summary>
    public Vector3 CanvasPixelToWorld(Vector2 pixel, Quaternion cameraRotation) =>
        faceCamera
            ? Transform.Position + Vector3.Transform(CanvasPixelToLocal(pixel) * Transform.LossyScale, cameraRotation)
            : CanvasPixelToWorld(pixel);

    protected override void OnEnable() => World.Current.GetOrAddSystem<UISystem>().Register(this);

    protected override void OnDisable()
    {
        NodeList.Clear();
        World.Current.GetSystem<UISystem>()?.Unregister(this);
    }
}
