using System.Numerics;
using BenchmarkDotNet.Attributes;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;

namespace HatchLab.Bench;

/// <summary>
/// A busy laboratory frame: 300 live tweens of every kind, 40 animated fighters with footstep and hit events, and a
/// camera rig choosing between 5 virtual cameras (one following a walking target, with noise on).
/// </summary>
[MemoryDiagnoser]
public class TweenAnimatorBench
{
    private sealed class Receiver : Behaviour
    {
        public int steps, hits;
        private void StepSound() => steps++;
        private void PunchDamage(int factor) => hits += factor;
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

    private World _world = null!;
    private readonly List<Animator> _animators = new();
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(1);
        _world = World.Create();
        var controller = AnimationContent.ReadController(Controller, "bench");

        for (int i = 0; i < 300; i++)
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

        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("fighter" + i);
            go.AddComponent<Receiver>();
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            a.SetFloat("Forward", i % 3 * 0.5f);
            if (i % 4 == 0) a.SetFloat("Attacks", i % 5);
            _animators.Add(a);
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraRig>();
        var worker = new GameObject("worker");
        worker.AddComponent<Walker>();
        for (int i = 0; i < 5; i++)
        {
            var v = new GameObject("vcam" + i).AddComponent<VirtualCamera>();
            v.Transform.Position = new Vector3(i * 3, 8, -10);
            v.Priority = i == 0 ? 1 : 0;
            if (i < 2)
            {
                v.Follow = worker.Transform;
                v.LookAt = worker.Transform;
            }
        }
        var human = _world.GetSystem<CameraSystem>()!.VirtualCameras[0];
        human.AmplitudeGain = 5f;

        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Game code writing fighter parameters every frame, as locomotion does.
        _t += 1f / 60f;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            a.SetFloat("Forward", 0.5f + 0.5f * MathF.Sin(_t + i), 0.1f, 1f / 60f);
            a.SetFloat("Turn", 0f, 0.1f, 1f / 60f);
        }
        _world.Step(1f / 60f);
    }
}
