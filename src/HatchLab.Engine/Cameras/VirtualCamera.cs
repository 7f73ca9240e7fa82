using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// A camera shot the <see cref="CameraRig"/> may pick: the enabled one with the highest <see cref="Priority"/> drives
/// the real camera (a tie goes to the one enabled or re-prioritised last). It stands where its transform is, or
/// follows <see cref="Follow"/> at <see cref="followOffset"/> with damping, looks along its transform or at
/// <see cref="LookAt"/>, and shakes by its noise profile scaled by <see cref="AmplitudeGain"/> (0 = still).
/// Its transform follows the unshaken pose, so the shake never drifts it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [SerializeField] private int priority;
    public Transform? follow;
    public Vector3 followOffset = new(0f, 6f, -8f);
    public FollowSpace followSpace = FollowSpace.World;

    /// <summary>Seconds the follow takes to close most (95 %) of a gap, per axis; 0 sticks to the target.</summary>
    public Vector3 followDamping = new(0.5f, 0.5f, 0.5f);

    public Transform? lookAt;
    public Vector3 lookAtOffset;

    /// <summary>Seconds the aim takes to close most of a turn; 0 aims at once.</summary>
    public float lookAtDamping;

    public float fieldOfView = 60f;

    /// <summary>
    /// When following, slide so the view shows no ground outside the <see cref="CameraZone"/> the target stands in
    /// (nothing past the edge of the world); a target in no zone is followed freely.
    /// </summary>
    public bool confineToZones;

    /// <summary>The shake pattern; a hand-held one unless the scene gives another (or none).</summary>
    public NoiseProfile? noise = NoiseProfile.Handheld();
    [SerializeField] private float amplitudeGain;
    [SerializeField] private float frequencyGain = 1f;

    private bool _hasState;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _noiseTime;
    private Vector3 _noisePosition, _noiseRotation;
    internal long _stamp;
    internal int _systemSlot = -1;

    public int Priority
    {
        get => priority;
        set
        {
            if (priority == value) return;
            priority = value;
            _stamp = CameraSystem.NextStamp();
        }
    }

    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Mathx.Clamp(value, 1f, 179f);
    }

    /// <summary>Scales the noise offsets: 0 for a still view, 1 the profile as written, 10 a heavy shake.</summary>
    public float AmplitudeGain
    {
        get => amplitudeGain;
        set => amplitudeGain = value;
    }

    /// <summary>Scales how fast the noise waves run.</summary>
    public float FrequencyGain
    {
        get => frequencyGain;
        set => frequencyGain = value;
    }

    /// <summary>The shot without noise.</summary>
    public CameraState RawState => new(_hasState ? _position : Transform.Position, _hasState ? _rotation : Transform.Rotation, fieldOfView);

    /// <summary>The shot as the rig uses it, noise included.</summary>
    public CameraState State
    {
        get
        {
            var raw = RawState;
            if (_noisePosition == Vector3.Zero && _noiseRotation == Vector3.Zero) return raw;
            return raw with
            {
                Position = raw.Position + Vector3.Transform(_noisePosition, raw.Rotation),
                Rotation = Quaternion.Normalize(raw.Rotation * Mathx.Euler(_noiseRotation)),
            };
        }
    }

    protected override void OnEnable()
    {
        _hasState = false;
        _stamp = CameraSystem.NextStamp();
        World.Current.GetOrAddSystem<CameraSystem>().Add(this);
    }

    protected override void OnDisable() => World.Current.GetSystem<CameraSystem>()?.Remove(this);

    internal void UpdateState(float dt)
    {
        var t = Transform;
        if (!_hasState)
        {
            _position = t.Position;
            _rotation = t.Rotation;
        }
        bool snap = !_hasState;
        if (follow.IsPresent())
        {
            var desired = follow.Position + OffsetIn(follow);
            if (confineToZones) desired = Confined(desired, follow.Position);
            _position = snap ? desired : new Vector3(
                Damp(_position.X, desired.X, followDamping.X, dt),
                Damp(_position.Y, desired.Y, followDamping.Y, dt),
                Damp(_position.Z, desired.Z, followDamping.Z, dt));
        }
        else _position = t.Position;

        if (lookAt.IsPresent())
        {
            var aim = Mathx.LookRotation(lookAt.Position + lookAtOffset - _position);
            _rotation = snap || lookAtDamping <= 0f ? aim : Quaternion.Normalize(Quaternion.Slerp(_rotation, aim, DampFactor(lookAtDamping, dt)));
        }
        else _rotation = t.Rotation;

        _hasState = true;
        t.SetPositionAndRotation(_position, _rotation);

        if (noise is not null && amplitudeGain != 0f)
        {
            _noiseTime += dt * frequencyGain;
            var (p, r) = noise.Sample(_noiseTime);
            _noisePosition = p * amplitudeGain;
            _noiseRotation = r * amplitudeGain;
        }
        else
        {
            _noisePosition = Vector3.Zero;
            _noiseRotation = Vector3.Zero;
        }
    }

    private Vector3 Confined(Vector3 desired, Vector3 target)
    {
        var zone = World.Current.GetSystem<CameraSystem>()?.ZoneAt(target);
        if (zone is null) return desired;
        float aspect = (float)Screen.Width / Screen.Height;
        // The view's turn: the aim at the target when looking at it, else the shot's own.
        var rotation = lookAt.IsPresent() ? Mathx.LookRotation(lookAt.Position + lookAtOffset - desired) : Transform.Rotation;
        return GroundFraming.Confine(desired, rotation, Camera.VerticalFieldOfViewFor(fieldOfView, aspect), aspect, zone.GroundY, zone.ViewMin, zone.ViewMax);
    }

    private Vector3 OffsetIn(Transform target) => followSpace switch
    {
        FollowSpace.TargetYaw => Vector3.Transform(followOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, target.EulerAngles.Y * Mathx.Deg2Rad)),
        FollowSpace.TargetLocal => Vector3.Transform(followOffset, target.Rotation),
        _ => followOffset,
    };

    private static float Damp(float current, float target, float damping, float dt) =>
        damping <= 0f ? target : current + (target - current) * DampFactor(damping, dt);

    // 1 − e^(−3 dt / d) closes 95 % of a gap in d seconds, whatever the frame rate.
    private static float DampFactor(float damping, float dt) => 1f - MathF.Exp(-3f * dt / damping);
}
