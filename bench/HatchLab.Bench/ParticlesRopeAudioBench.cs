using System.Numerics;
using BenchmarkDotNet.Attributes;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Ropes;

namespace HatchLab.Bench;

/// <summary>
/// A busy laboratory frame for the effect systems: 20 looping particle effects, 6 simulated hoses whose tools move,
/// and 10 looping 3D sounds around a listener, on the silent sound output.
/// </summary>
[MemoryDiagnoser]
public class ParticlesRopeAudioBench
{
    private World _world = null!;
    private readonly Transform[] _tools = new Transform[6];
    private Transform _listener = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(7);
        AudioSystem.Backend = new SilentAudioBackend();
        _world = World.Create();

        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Fx" + i);
            go.SetActive(false);
            go.Transform.Position = new Vector3(i % 5 * 2f, 0, i / 5 * 2f);
            var e = go.AddComponent<ParticleEmitter>();
            e.rateOverTime = 40f;
            e.startLifetime = new FloatRange(0.6f, 1.2f);
            e.startSpeed = new FloatRange(1f, 3f);
            e.startSize = new FloatRange(0.1f, 0.3f);
            e.gravityModifier = 0.5f;
            e.shape = (EmitterShape)(i % 5);
            e.simulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            e.bursts = [new ParticleBurst(0f, 10)];
            e.duration = 1f;
            e.colorOverLifetime = new ColorGradient(
                [new GradientColorKey(Color.Yellow, 0f), new GradientColorKey(Color.Red, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
            e.sizeOverLifetime = new ParticleCurve(new CurveKey(0f, 0.5f), new CurveKey(0.3f, 1f), new CurveKey(1f, 0f));
            go.SetActive(true);
        }

        for (int i = 0; i < 6; i++)
        {
            var pump = new GameObject("Pump" + i).Transform;
            pump.Position = new Vector3(i * 3f, 1f, 10f);
            _tools[i] = new GameObject("Tool" + i).Transform;
            _tools[i].Position = pump.Position + new Vector3(1f, 0, -2f);
            var go = new GameObject("Hose" + i);
            go.SetActive(false);
            var rope = go.AddComponent<Rope>();
            rope.startAnchor = pump;
            rope.endAnchor = _tools[i];
            rope.segmentCount = 24;
            rope.stretchScale = 3f;
            rope.flowSpeed = 5f;
            go.SetActive(true);
        }

        var clip = new AudioClip("ElectricityZapLoop", 2f, 22050, 1);
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Speaker" + i);
            go.Transform.Position = new Vector3(i * 2f - 10f, 0, 5f);
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.spatialBlend = 1f;
            s.maxDistance = 25f;
            s.rolloffMode = AudioRolloffMode.Custom;
            s.Play();
        }
        var camera = new GameObject("Camera");
        camera.AddComponent<AudioListener>();
        _listener = camera.Transform;

        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        float t = _frame / 60f;
        for (int i = 0; i < _tools.Length; i++)
            _tools[i].Position = new Vector3(i * 3f + 1f + MathF.Sin(t + i), 1f, 8f + MathF.Cos(t * 0.7f + i));
        _listener.Position = new Vector3(MathF.Sin(t * 0.3f) * 5f, 8f, -6f);
        _world.Step(1f / 60f);
    }
}
