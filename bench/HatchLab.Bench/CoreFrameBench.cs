/*
 * Measures one 1/60 s world step over 500 spinning objects, which Setup creates and steps 120
 * times beforehand so that start-up work stays out of the figure.
 */
using BenchmarkDotNet.Attributes;
using HatchLab.Engine;

namespace HatchLab.Bench;

/// <summary>A scene of 500 behaviours doing a little per-frame and per-physics-step work.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CoreFrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 90;
        private float _accum;

        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, speed * Time.DeltaTime, 0));

        protected override void FixedUpdate() => _accum += Time.DeltaTime;
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = World.Create();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("b" + i);
            // A grid 25 wide: i = 26 gives x = 1, z = 1, and integer division yields rows 0 to 19.
            go.Transform.Position = new System.Numerics.Vector3(i % 25, 0, i / 25);
            go.AddComponent<Spinner>().speed = 30 + i % 60;
        }
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
