using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Players;

/// <summary>
/// Reads the floating stick every frame and steers the worker: stick up walks away from the camera, whatever way
/// the camera rig is turned.
/// </summary>
public class JoystickSetter : QvBehaviour
{
    [NonSerialized] public Joystick? dynamicJoystick;
    [NonSerialized] private bool _isActive;

    protected override void Awake()
    {
        base.Awake();
        dynamicJoystick = GetComponent<Joystick>();
    }

    protected override void Update()
    {
        if (dynamicJoystick is null) return;
        bool held = dynamicJoystick.IsPressed;
        if (held)
        {
            var direction = dynamicJoystick.Direction;
            player?.Move(Heading(direction, cam?.Transform), direction);
        }
        else if (_isActive)
        {
            player?.Release();
        }
        _isActive = held;
    }

    /// <summary>
    /// Degrees about the vertical axis for a stick direction seen from <paramref name="rig"/>: 0 toward world +z,
    /// 90 toward world +x, in (−180, 180].
    /// </summary>
    public static float Heading(Vector2 stick, Transform? rig)
    {
        var v = new Vector3(stick.X, 0f, stick.Y);
        if (v.LengthSquared() > 0f) v = Vector3.Normalize(v);
        var w = rig is null ? v : rig.TransformDirection(v);
        return MathF.Atan2(w.X, w.Z) * Mathx.Rad2Deg;
    }
}
