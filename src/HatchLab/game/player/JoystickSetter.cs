using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Players;

/// <summary>
/// Reads the floating stick every frame and steers the worker: stick up walks away from the camera, whatever way
/// the camera rig is turned. It alone decides whether the worker may move; while it may not, the stick takes no
/// input and shows no hint.
/// </summary>
public class JoystickSetter : QvBehaviour
{
    [NonSerialized] public Joystick? dynamicJoystick;
    [NonSerialized] private bool _isActive;

    protected override void Awake()
    {
        base.Awake();
        dynamicJoystick = GetComponent<Joystick>();
        // The stick and the movement rule share one dead zone.
        if (dynamicJoystick is not null) dynamicJoystick.deadZone = CharacterControl.JOYSTICK_DEADZONE;
    }

    protected override void Update()
    {
        if (dynamicJoystick is null) return;
        dynamicJoystick.Interactable = MayMove();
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
    /// The worker walks only in a level: not while the home, win or lose screen is up, nor the settings panel, nor
    /// a text field being typed into (a typed "w" must not walk the worker), nor while the game is paused.
    /// </summary>
    public bool MayMove()
    {
        if (game.IsPresent() && game.state != Game.States.Playing) return false;
        if (World.Current.Clock.IsHeld) return false;
        if (qvManager.IsPresent() && qvManager.settingManager.IsPresent() && qvManager.settingManager.GameObject.ActiveInHierarchy) return false;
        return OnScreenKeyboard.Current is not { Active: true };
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
