using BenchmarkDotNet.Attributes;
using HatchLab.Bench.Scenes;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;

namespace HatchLab.Bench;

/// <summary>
/// A busy laboratory frame for the effect systems (<see cref="EffectsScene"/>): 20 looping particle effects,
/// 6 simulated hoses whose tools move, and 10 looping 3D sounds around a listener, on the silent sound output.
/// </summary>
[MemoryDiagnoser]
public class ParticlesRopeAudioBench
{
    private World _world = null!;
    private EffectsScene _effects = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(7);
        _world = World.Create();
        _effects = new EffectsScene(emitters: 20, pumps: 6, speakers: 10);
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _effects.Move(_frame / 60f);
        _world.Step(1f / 60f);
    }
}
