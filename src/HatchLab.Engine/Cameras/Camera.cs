using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// The real camera the renderer draws from: its transform is the eye (looking along +Z, Y up), with a perspective
/// (vertical field of view in degrees) or orthographic lens. A <see cref="CameraRig"/> usually moves it.
/// Screen points are in pixels from the top-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;
    public bool orthographic;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => World.HasCurrent ? World.Current.GetSystem<CameraSystem>()?.MainCamera : null;

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Mathx.Clamp(value, 1f, 179f);
    }

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>
    /// The vertical angle actually drawn: <see cref="fieldOfView"/> in a landscape window; in a portrait one the view
    /// widens, but only part of the way to the width a square window shows (the cube root of the window's aspect:
    /// 0.83 of it at 9:16), so a tall window neither crops what the camera follows to a sliver nor shows a small
    /// world lost in empty floor.
    /// </summary>
    public float VerticalFieldOfView => VerticalFieldOfViewFor(fieldOfView, Aspect);

    /// <summary>The share of a square window's width that a portrait window <paramref name="aspect"/> times as wide as high shows.</summary>
    public static float PortraitWidthShare(float aspect) => aspect >= 1f ? 1f : MathF.Cbrt(aspect);

    /// <summary>The vertical angle drawn for a lens of <paramref name="fieldOfView"/> in a window <paramref name="aspect"/> times as wide as high.</summary>
    public static float VerticalFieldOfViewFor(float fieldOfView, float aspect) => aspect >= 1f
        ? fieldOfView
        : MathF.Min(2f * MathF.Atan(MathF.Tan(fieldOfView * Mathx.Deg2Rad / 2f) * PortraitWidthShare(aspect) / aspect) * Mathx.Rad2Deg, 179f);

    /// <summary>World to view space (left-handed: +Z into the screen).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            var r = t.Rotation;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Mathx.Forward(r), Mathx.Up(r));
        }
    }

    /// <summary>View to clip space, depth 0 (near) to 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(orthographicSize * 2f * Aspect, orthographicSize * 2f, nearClip, farClip)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(VerticalFieldOfView * Mathx.Deg2Rad, Aspect, nearClip, farClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixel position (x right, y down) and, in Z, the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var view = Vector3.Transform(world, ViewMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, view.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (0.5f - ny * 0.5f) * Screen.Height, view.Z);
    }

    /// <summary>The ray from the eye through a pixel (x right, y down), with a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float nx = pixel.X / Screen.Width * 2f - 1f;
        float ny = 1f - pixel.Y / Screen.Height * 2f;
        var t = Transform;
        var r = t.Rotation;
        if (orthographic)
        {
            var origin = t.Position + Mathx.Right(r) * (nx * orthographicSize * Aspect) + Mathx.Up(r) * (ny * orthographicSize);
            return (origin, Mathx.Forward(r));
        }
        float tan = MathF.Tan(VerticalFieldOfView * Mathx.Deg2Rad / 2f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return (t.Position, Vector3.Normalize(Vector3.Transform(local, r)));
    }

    protected override void OnEnable() => World.Current.GetOrAddSystem<CameraSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetSystem<CameraSystem>()?.Remove(this);
}
