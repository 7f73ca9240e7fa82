using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Tweening;

namespace HatchLab.Bench.Scenes;

/// <summary>
/// Things that move on their own: looping tweens of every kind, animated fighters with footstep and hit events, and a
/// camera rig choosing between virtual cameras (the first two following a target, one with strong noise).
/// </summary>
public static class MotionScene
{
    /// <summary>Clip events received by all fighters so far, to show the events really fire.</summary>
    public static int EventsReceived { get; private set; }

    private sealed class Receiver : Behaviour
    {
        private void StepSound() => EventsReceived++;
        private void PunchDamage(int factor) => EventsReceived += factor;
    }

    private sealed class Walker : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(Time.DeltaTime, 0, 0);
    }

    private const string Controller = """
    {
      "name": "Fighter",
      "parameters": [
        { "name": "Forward", "type": "Float" }, { "name": "Turn", "type": "Float" },
        { "name": "Attacks", "type": "Float", "defaultFloat": -1 }, { "name": "Win", "type": "Bool" }
      ],
      "clips": [
        { "name": "Idle", "length": 2 },
        { "name": "Walk", "length": 1, "events": [ { "time": 0.25, "function": "StepSound" }, { "time": 0.75, "function": "StepSound" } ] },
        { "name": "Run", "length": 0.6, "events": [ { "time": 0.5, "function": "StepSound" } ] },
        { "name": "Attack0", "length": 0.8, "loop": false, "events": [ { "time": 0.5, "function": "PunchDamage", "intValue": 1 } ] },
        { "name": "Victory", "length": 1.5 }
      ],
      "layers": [
        { "name": "Base",
          "states": [
            { "name": "Move", "blend": { "parameter": "Forward", "children": [
              { "clip": "Idle", "threshold": 0 }, { "clip": "Walk", "threshold": 0.5 }, { "clip": "Run", "threshold": 1 } ] } },
            { "name": "Victory", "clip": "Victory" } ],
          "transitions": [ { "from": "Any", "to": "Victory", "conditions": [ { "parameter": "Win", "mode": "If" } ] } ] },
        { "name": "Attack",
          "states": [ { "name": "None" }, { "name": "Attack", "clip": "Attack0" } ],
          "transitions": [
            { "from": "None", "to": "Attack", "conditions": [ { "parameter": "Attacks", "mode": "Greater", "threshold": -0.5 } ], "duration": 0 },
            { "from": "Attack", "to": "Attack", "exitTime": 1, "duration": 0 },
            { "from": "Attack", "to": "None", "conditions": [ { "parameter": "Attacks", "mode": "Less", "threshold": -0.5 } ] } ] }
      ]
    }
    """;

    /// <summary>Starts <paramref name="count"/> endless tweens on fresh objects laid out in rows of 20.</summary>
    public static void AddLoopingTweens(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("tweened" + i).Transform;
            t.Position = new Vector3(i % 20, 0, i / 20);
            switch (i % 6)
            {
                case 0: t.TweenMove(t.Position + Vector3.UnitY, 1f + i % 5 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenJump(t.Position + Vector3.UnitX, 1f, 2, 1.3f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenRotate(new Vector3(0, 180, 0), 2f).SetLoops(-1, LoopType.Restart); break;
                case 3: t.TweenPunchScale(new Vector3(0.2f), 0.5f, 1, 1).SetLoops(-1); break;
                case 4: t.TweenShakePosition(0.8f, 0.3f).SetLoops(-1); break;
                default: t.TweenScale(0f, 0.45f).SetEase(Ease.InElastic).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
    }

    /// <summary>
    /// Gives each host (or, past the hosts given, a fresh object) an animator playing the fighter controller and a
    /// receiver for its events; every fourth one keeps attacking.
    /// </summary>
    public static List<Animator> AddFighters(int count, IReadOnlyList<GameObject>? hosts = null)
    {
        var controller = AnimationContent.ReadController(Controller, "bench");
        var animators = new List<Animator>(count);
        for (int i = 0; i < count; i++)
        {
            var go = hosts is not null && i < hosts.Count ? hosts[i] : new GameObject("fighter" + i);
            go.AddComponent<Receiver>();
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            a.SetFloat("Forward", i % 3 * 0.5f);
            if (i % 4 == 0) a.SetFloat("Attacks", i % 5);
            animators.Add(a);
        }
        return animators;
    }

    /// <summary>Game code writing fighter parameters every frame, as locomotion does.</summary>
    public static void DriveFighters(List<Animator> animators, float time, float deltaTime)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            a.SetFloat("Forward", 0.5f + 0.5f * MathF.Sin(time + i), 0.1f, deltaTime);
            a.SetFloat("Turn", 0f, 0.1f, deltaTime);
        }
    }

    /// <summary>
    /// The main camera with its rig and <paramref name="virtualCameras"/> virtual cameras; the first two follow and
    /// look at <paramref name="target"/> (a walking worker when none is given), the first with strong noise.
    /// Returns the camera object.
    /// </summary>
    public static GameObject AddCameraRig(int virtualCameras, Transform? target = null)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraRig>();
        if (target is null)
        {
            var worker = new GameObject("worker");
            worker.AddComponent<Walker>();
            target = worker.Transform;
        }
        VirtualCamera? first = null;
        for (int i = 0; i < virtualCameras; i++)
        {
            var v = new GameObject("vcam" + i).AddComponent<VirtualCamera>();
            v.Transform.Position = new Vector3(i * 3, 8, -10);
            v.Priority = i == 0 ? 1 : 0;
            if (i < 2)
            {
                v.Follow = target;
                v.LookAt = target;
            }
            first ??= v;
        }
        if (first is not null) first.AmplitudeGain = 5f;
        return cameraObject;
    }
}
