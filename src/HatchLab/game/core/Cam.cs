using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Tweening;

namespace HatchLab.Core;

/// <summary>
/// Picks which of the camera shots drives the view and shakes it: the five of the laboratory, and the fight shot that
/// frames the arena while a fight is under way. Every switch first drops all shots to
/// priority 0 and calms the one that was shaking, then lifts exactly one to 1; the rig blends to it. This object's
/// own turn is the frame the joystick reads directions in.
/// </summary>
public class Cam : QvBehaviour
{
    public const int PRIORITY_OFF = 0;
    public const int PRIORITY_ON = 1;
    public const float SHAKE_MINI = 1f;
    public const float SHAKE_LIGHT = 5f;
    public const float SHAKE_HEAVY = 10f;

    public static readonly Vector3 ROBOT_BUILD_POSITION = new(7.16f, 14.6f, 21.23f);
    public static readonly Vector3 ROBOT_BUILD_STEP2_POSITION = new(6.69f, 2.06f, 12.47f);

    public Camera? qvCamera;
    public VirtualCamera? humanCam;
    public VirtualCamera? RobotBuildCam;
    public VirtualCamera? RobotBuildStep2Cam;
    public VirtualCamera? tutoCam;
    public VirtualCamera? computeurCam;
    /// <summary>Frames the living fighters from a fight's launch to its result card.</summary>
    public VirtualCamera? fightCam;

    [NonSerialized] public VirtualCamera? currentCam;
    [NonSerialized] private Vector3 _basePos;

    protected override void Awake()
    {
        base.Awake();
        CAM = this;
        if (qvCamera.IsPresent()) _basePos = qvCamera.Transform.LocalPosition;
    }

    protected override void Start()
    {
        SwitchToHuman();
        if (RobotBuildCam.IsPresent()) RobotBuildCam.Transform.Position = ROBOT_BUILD_POSITION;
        if (RobotBuildStep2Cam.IsPresent()) RobotBuildStep2Cam.Transform.Position = ROBOT_BUILD_STEP2_POSITION;
    }

    /// <summary>Back to the camera that follows the worker.</summary>
    public void SwitchToHuman() => SwitchTo(humanCam);

    public void SwitchToRobotBuildCam() => SwitchTo(RobotBuildCam);

    public void SwitchToRobotBuildStep2Cam() => SwitchTo(RobotBuildStep2Cam);

    /// <summary>The tutorial shot, following <paramref name="target"/>.</summary>
    public void SwitchToTutoCam(Transform target)
    {
        ResetRigCam();
        if (tutoCam.IsPresent()) tutoCam.Follow = target;
        TurnOn(tutoCam);
    }

    public void SwitchToComputeur() => SwitchTo(computeurCam);

    public void SwitchToFightCam() => SwitchTo(fightCam);

    public void ResetRigCam()
    {
        if (humanCam.IsPresent()) humanCam.Follow = WorkerTransform();
        SetPriority(humanCam, PRIORITY_OFF);
        SetPriority(tutoCam, PRIORITY_OFF);
        SetPriority(RobotBuildCam, PRIORITY_OFF);
        SetPriority(RobotBuildStep2Cam, PRIORITY_OFF);
        SetPriority(computeurCam, PRIORITY_OFF);
        SetPriority(fightCam, PRIORITY_OFF);
        StopCamShake();
        currentCam = null;
    }

    public void StopCamShake()
    {
        if (currentCam.IsPresent()) currentCam.AmplitudeGain = 0f;
    }

    public void CamShakeMini(float duration) => NoiseShake(SHAKE_MINI, duration);

    public void CamShakeLight(float duration) => NoiseShake(SHAKE_LIGHT, duration);

    public void CamShakeHeavy(float duration) => NoiseShake(SHAKE_HEAVY, duration);

    /// <summary>Shakes the real camera itself, then puts it back where it rests.</summary>
    public void CamShake(float duration, float strength)
    {
        Tweens.Kill(this, complete: true);
        if (!qvCamera.IsPresent()) return;
        var camera = qvCamera.Transform;
        camera.TweenShakePosition(duration, strength, 10, 90f, true)
            .OnComplete(() => camera.LocalPosition = _basePos);
    }

    private void NoiseShake(float gain, float duration)
    {
        // Shakes only come during play, when a shot is current; without one there is nothing to shake.
        if (!currentCam.IsPresent()) return;
        currentCam.AmplitudeGain = gain;
        InvokeCallback(duration, _endNoiseShake ??= EndNoiseShake);
    }

    // Every meteor shakes the camera: one delegate serves every shake.
    [NonSerialized] private Action? _endNoiseShake;

    private void EndNoiseShake()
    {
        if (currentCam.IsPresent()) StopCamShake();
    }

    private void SwitchTo(VirtualCamera? shot)
    {
        ResetRigCam();
        TurnOn(shot);
    }

    private void TurnOn(VirtualCamera? shot)
    {
        SetPriority(shot, PRIORITY_ON);
        currentCam = shot;
    }

    private static void SetPriority(VirtualCamera? shot, int priority)
    {
        if (shot.IsPresent()) shot.Priority = priority;
    }

    // The money holder sits on the worker's body, which is what the movement controller moves.
    private Transform? WorkerTransform() => player?.characterControl?.Transform;
}
