using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>
/// Walks the worker where the stick points: every physics step the speed ramps up while the stick is held and
/// down three times as fast after release, and the body turns toward the stick's heading while it moves.
/// </summary>
public class CharacterControl : Unit
{
    public const float JOYSTICK_DEADZONE = 0.15f;
    public const float SPEED_ROTATION = 15f;
    public const float SPEED_ACCELERATION = 0.5f;
    public const float RUN_SPEED = 5f;

    // Above this stick length the worker counts as running rather than walking.
    private const float RUNNING_MAGNITUDE = 0.75f;

    /// <summary>Scales the speed and the animation's playback by the stick length.</summary>
    public Curve speedCurve = new();

    [NonSerialized] private float _speed;
    [NonSerialized] private bool _isMoving;
    [NonSerialized] private float _rotationY;
    [NonSerialized] private float _joystickMagnitude = 1f;

    /// <summary>World units per second.</summary>
    public float speed => _speed;

    protected override void Awake()
    {
        base.Awake();
        _joystickMagnitude = 1f;
    }

    /// <summary>Heads for <paramref name="angle"/> degrees (0 = world +z, 90 = world +x) with the stick at <paramref name="input"/>.</summary>
    public void Move(float angle, Vector2 input)
    {
        _isMoving = true;
        _rotationY = angle;
        float magnitude = input.Length();
        _joystickMagnitude = magnitude < JOYSTICK_DEADZONE ? 0f : magnitude;
        _animationManager?.RunAnimation(_joystickMagnitude > JOYSTICK_DEADZONE);
    }

    public void Release()
    {
        _isMoving = false;
        _animationManager?.RunAnimation(false);
        _joystickMagnitude = 1f;
    }

    /// <summary>Back on its feet: animated, still, at its normal size, with no move or scale tween left running.</summary>
    public void Reset()
    {
        _ragdollBehaviour?.Reset();
        _animationManager?.Reset();
        _isMoving = false;
        _joystickMagnitude = 1f;
        Transform.KillTweens(complete: true);
        Transform.LocalScale = Vector3.One;
    }

    public bool IsRunning() => _joystickMagnitude > RUNNING_MAGNITUDE && _isMoving;

    public float GetRotation() => _rotationY;

    public AnimationManager? GetAnimationManager() => _animationManager;

    public void Attack(int index) => _animationManager?.Attack(index);

    protected override void FixedUpdate()
    {
        _speed += _isMoving ? SPEED_ACCELERATION : -3f * SPEED_ACCELERATION;
        float factor = speedCurve.Evaluate(_joystickMagnitude);
        _speed = Mathx.Clamp(_speed, 0f, RUN_SPEED) * factor;

        _animationManager?.SetMagnitude(_joystickMagnitude);
        _animationManager?.SetSpeed(factor);

        if (_speed == 0f || !_rigidbody.IsPresent()) return;
        var body = _rigidbody;
        body.MovePosition(body.Position + Mathx.Forward(body.Rotation) * (_speed * Time.DeltaTime));
        body.MoveRotation(Mathx.RotateTowards(body.Rotation, Mathx.Euler(0f, _rotationY, 0f), SPEED_ROTATION));
    }
}
