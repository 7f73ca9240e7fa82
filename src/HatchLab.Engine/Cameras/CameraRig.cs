using HatchLab.Engine.Tweening;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// The "brain" on the real <see cref="Camera"/>: after LateUpdate it finds the live virtual camera (enabled, highest
/// priority), writes its shot to the camera's transform and lens, and when the live camera changes blends from the
/// old view to the new over <see cref="blendTime"/> seconds (ease in-out by default).
/// </summary>
public sealed class CameraRig : Behaviour
{
    /// <summary>The camera driven; the camera on this object when left empty.</summary>
    public Camera? outputCamera;

    public float blendTime = 2f;
    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;

    /// <summary>Blends on real time, so they go on while the game is frozen.</summary>
    public bool ignoreTimeScale;

    private VirtualCamera? _live;
    private VirtualCamera? _from;
    private CameraState _fromSnapshot;
    private CameraState _output;
    private bool _hasOutput;
    private float _blendElapsed;
    private float _blendDuration;
    internal int _systemSlot = -1;

    /// <summary>The virtual camera that drives (or is blending into) the view.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blendDuration > 0f;

    /// <summary>Share of the blend elapsed, 0 to 1 (1 when not blending).</summary>
    public float BlendProgress => IsBlending ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;

    /// <summary>The camera being blended away from, while it is still around.</summary>
    public VirtualCamera? BlendingFrom => IsBlending ? _from : null;

    /// <summary>The view written to the camera on the last update.</summary>
    public CameraState Output => _output;

    public Camera? OutputCamera => outputCamera.IsPresent() ? outputCamera : null;

    protected override void Awake()
    {
        if (!outputCamera.IsPresent()) outputCamera = GetComponent<Camera>();
    }

    protected override void OnEnable() => World.Current.GetOrAddSystem<CameraSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetSystem<CameraSystem>()?.Remove(this);

    internal void Evaluate(VirtualCamera? best, float gameDt, float realDt)
    {
        float dt = ignoreTimeScale ? realDt : gameDt;
        if (!ReferenceEquals(best, _live))
        {
            bool blend = _hasOutput && _live is not null && best is not null && blendStyle != CameraBlendStyle.Cut && blendTime > 0f;
            if (blend)
            {
                // A switch in mid-blend starts again from the view on screen now.
                _from = IsBlending ? null : _live;
                _fromSnapshot = _output;
                _blendElapsed = 0f;
                _blendDuration = blendTime;
            }
            else EndBlend();
            _live = best;
        }
        if (_live is null) return;

        var target = _live.State;
        if (IsBlending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration) EndBlend();
            else
            {
                var from = _from is not null && _from.IsActiveAndEnabled ? _from.State : _fromSnapshot;
                float t = _blendElapsed / _blendDuration;
                float w = blendStyle == CameraBlendStyle.Linear ? t : Easing.Evaluate(Ease.InOutSine, t);
                target = CameraState.Lerp(from, target, w);
            }
        }
        _output = target;
        _hasOutput = true;
        var camera = OutputCamera;
        if (camera is null) return;
        camera.Transform.SetPositionAndRotation(target.Position, target.Rotation);
        camera.FieldOfView = target.FieldOfView;
    }

    private void EndBlend()
    {
        _blendDuration = 0f;
        _blendElapsed = 0f;
        _from = null;
    }
}
