using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;
using static HatchLab.Desktop.TestScene.TestPalette;

namespace HatchLab.Desktop.TestScene;

/// <summary>
/// The test laboratory's hoses and bubbles, drawn straight into the renderer (raylib's space, the layout's own
/// coordinates) while the engine has no rope or particle models to describe them.
/// </summary>
internal sealed class TestSceneEffects : IDisposable
{
    private const int HosePoints = 28;
    private readonly SceneRenderer _renderer;
    private readonly RopeTube[] _hoses = new RopeTube[3];
    private readonly Vector3[] _line = new Vector3[HosePoints];

    public TestSceneEffects(SceneRenderer renderer, int emitters = 19)
    {
        _renderer = renderer;
        Emitters = emitters;
        for (int i = 0; i < _hoses.Length; i++)
            _hoses[i] = renderer.CreateTube(HosePoints, 10);
    }

    /// <summary>How many bubble and sparkle sources run (the benchmark asks for more).</summary>
    public int Emitters { get; }

    public void Push(float t)
    {
        Hose(0, new Vector3(-6.48f, 1.2f, -6.45f), new Vector3(-4.3f, 0.65f, -2.1f), t, Force);
        Hose(1, new Vector3(-3.48f, 1.2f, -6.45f), new Vector3(-2.5f, 0.65f, -2.1f), t, Speed);
        Hose(2, new Vector3(-0.48f, 1.2f, -6.45f), new Vector3(1.97f, 0.65f, -2.23f), t, Life);
        Particles(t);
    }

    /// <summary>A hose that drops from the pump's outlet to the floor, lies along it and rises into the socket.</summary>
    private void Hose(int index, Vector3 from, Vector3 to, float t, Color colour)
    {
        var line = _line.AsSpan();
        var mid = (from + to) * 0.5f;
        var side = Vector3.Normalize(Vector3.Cross(to - from, Vector3.UnitY));
        for (int i = 0; i < line.Length; i++)
        {
            float s = i / (float)(line.Length - 1);
            // Quadratic Bézier through a control point below the floor, with a small sideways wave.
            var floor = new Vector3(mid.X, -1.0f, mid.Z);
            var p = (1 - s) * (1 - s) * from + 2 * (1 - s) * s * floor + s * s * to;
            p.Y = MathF.Max(p.Y, 0.1f);
            p += side * MathF.Sin(s * MathF.PI * 2f + index) * 0.35f * MathF.Sin(s * MathF.PI);
            p.Y += 0.03f * MathF.Sin(s * 18f - t * 6f) * MathF.Sin(s * MathF.PI);
            line[i] = p;
        }
        _hoses[index].Update(line, 0.1f);
        _renderer.AddTube(_hoses[index], colour);
        _renderer.Shapes.Push(HatchLab.Engine.Rendering.ShapeKind.Sphere, Matrix4x4.CreateScale(0.26f) * Matrix4x4.CreateTranslation(to), colour, Surface.Glossy);
    }

    private void Particles(float t)
    {
        var particles = _renderer.Particles;
        var sparkle = new Color(255, 236, 150, 255);
        for (int e = 0; e < Emitters; e++)
        {
            Source(e % 19, out var source, out var colour, sparkle);
            // Extra benchmark emitters stand in a row along the front of the room.
            if (e >= 19)
                source = new Vector3(-8f + (e - 19) * 1.6f, 0.3f, 6.2f);
            bool bubbles = e % 19 < 5;
            for (int i = 0; i < 16; i++)
            {
                int seed = e * 97 + i * 13;
                float life = (t * (bubbles ? 0.35f : 0.6f) + Hash(seed)) % 1f;
                float angle = Hash(seed + 1) * MathF.PI * 2f;
                float spread = bubbles ? 0.45f : 0.6f;
                var pos = source + new Vector3(MathF.Cos(angle) * spread * Hash(seed + 2), life * (bubbles ? 1.8f : 1.2f), MathF.Sin(angle) * spread * Hash(seed + 2));
                float size = (bubbles ? 0.16f : 0.1f) * (0.6f + Hash(seed + 3)) * MathF.Sin(life * MathF.PI);
                byte alpha = (byte)(230 * MathF.Min(1f, (1f - life) * 3f));
                particles.Push(pos, size, WithAlpha(colour, alpha));
            }
        }
    }

    /// <summary>Bubbles in the incubators and over the working pumps, sparkles on coin piles, the gate and the queue.</summary>
    private static void Source(int e, out Vector3 at, out Color colour, Color sparkle)
    {
        var fluids = LabTestScene.Fluids;
        switch (e)
        {
            case 0: at = new(-3.4f, 0.8f, -1.2f); colour = Lighter(Force, 0.6f); return;
            case 1: at = new(3.0f, 0.8f, -1.2f); colour = Lighter(Life, 0.6f); return;
            case <= 4: at = new(-7.2f + (e - 2) * 3f, 2.4f, -6.6f); colour = Lighter(fluids[e - 2], 0.5f); return;
            case 5: at = new(-1.0f, 0.2f, 5.2f); colour = sparkle; return;
            case 6: at = new(4.6f, 0.2f, 4.6f); colour = sparkle; return;
            case 7: at = new(-5.4f, 0.2f, 1.8f); colour = sparkle; return;
            case <= 11: at = new(10.3f, 0.4f + (e - 8) * 0.7f, -0.6f + (e - 8) * 0.7f); colour = new(255, 230, 120, 255); return;
            case <= 16:
                int q = e - 12;
                at = new(6.6f + (q % 2) * 1.9f, 0.1f, 1.6f + (q / 2) * 1.9f);
                colour = Lighter(fluids[q], 0.55f);
                return;
            case 17: at = new(-7.6f, 1.6f, 3.2f); colour = Lighter(ScreenBlue, 0.5f); return;
            default: at = new(1.8f, 0.1f, -5.7f); colour = sparkle; return;
        }
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for each seed: the scene's look does not depend on any random source.</summary>
    private static float Hash(int seed)
    {
        uint h = (uint)seed * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }

    public void Dispose()
    {
        foreach (var h in _hoses)
            h.Dispose();
    }
}
