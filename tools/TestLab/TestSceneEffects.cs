using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Ropes;
using Raylib_cs;
using static HatchLab.TestLab.TestPalette;
using EngineColor = HatchLab.Engine.Mathematics.Color;

namespace HatchLab.TestLab;

/// <summary>
/// The test laboratory's hoses and bubbles as engine objects: ropes from three pump outlets to incubator sockets,
/// with fluid running through them, and particle emitters for the bubbles in the incubators and over the pumps and
/// the sparkles on coins, the gate and the queue.
/// </summary>
internal static class TestSceneEffects
{
    /// <summary>The scene's own sources; the benchmark adds more along the front of the room.</summary>
    public const int SceneEmitters = 19;

    public static void Build(int emitters)
    {
        Hose(0, new Vector3(-6.48f, 1.2f, -6.45f), new Vector3(-4.3f, 0.65f, -2.1f), Force);
        Hose(1, new Vector3(-3.48f, 1.2f, -6.45f), new Vector3(-2.5f, 0.65f, -2.1f), Speed);
        Hose(2, new Vector3(-0.48f, 1.2f, -6.45f), new Vector3(1.97f, 0.65f, -2.23f), Life);
        var sparkle = new Color(255, 236, 150, 255);
        for (int e = 0; e < emitters; e++)
        {
            Source(e % SceneEmitters, out var at, out var colour, sparkle);
            if (e >= SceneEmitters) at = new Vector3(-8f + (e - SceneEmitters) * 1.6f, 0.3f, 6.2f);
            Emitter(e, at, colour, bubbles: e % SceneEmitters < 5);
        }
    }

    /// <summary>A hose from the pump's outlet that hangs to the floor and rises into the socket.</summary>
    private static void Hose(int index, Vector3 from, Vector3 to, Color colour)
    {
        var start = new GameObject("HoseStart" + index);
        start.Transform.Position = ModelWriter.Mirror(from);
        var end = ModelWriter.Create("HoseEnd" + index, to);
        end.Add(HatchLab.Engine.Rendering.ShapeKind.Sphere, Vector3.Zero, new Vector3(0.26f), colour, Vector3.Zero, HatchLab.Engine.Rendering.ShapeMaterial.Glossy);
        var rope = start.AddComponent<Rope>();
        rope.endAnchor = end.Object.Transform;
        rope.segmentCount = 24;
        rope.restLength = Vector3.Distance(from, to) * 1.2f;
        rope.thickness = 0.2f;
        rope.color = ModelWriter.ToEngine(colour);
        rope.flowSpeed = 5f;
        rope.groundHeight = 0.1f;
    }

    private static void Emitter(int index, Vector3 at, Color colour, bool bubbles)
    {
        var go = new GameObject("Emitter" + index);
        go.Transform.Position = ModelWriter.Mirror(at);
        var e = go.AddComponent<ParticleEmitter>();
        e.startColor = ModelWriter.ToEngine(colour);
        e.colorOverLifetime = new ColorGradient([new(EngineColor.White, 0f), new(EngineColor.White, 1f)],
            [new(0f, 0f), new(1f, 0.15f), new(1f, 0.6f), new(0f, 1f)]);
        if (bubbles)
        {
            e.shape = EmitterShape.Cone;
            e.shapeRadius = 0.4f;
            e.shapeAngle = 8f;
            e.startSpeed = new FloatRange(0.5f, 0.9f);
            e.startLifetime = new FloatRange(1.6f, 2.6f);
            e.startSize = new FloatRange(0.16f, 0.32f);
            e.rateOverTime = 9f;
        }
        else
        {
            e.shape = EmitterShape.Hemisphere;
            e.shapeRadius = 0.5f;
            e.startSpeed = new FloatRange(0.4f, 1f);
            e.startLifetime = new FloatRange(0.7f, 1.3f);
            e.startSize = new FloatRange(0.1f, 0.22f);
            e.rateOverTime = 12f;
            e.blendMode = ParticleBlendMode.Additive;
        }
        e.sizeOverLifetime = new HatchLab.Engine.Mathematics.Curve(new HatchLab.Engine.Mathematics.CurveKey(0f, 0.6f), new HatchLab.Engine.Mathematics.CurveKey(0.5f, 1f), new HatchLab.Engine.Mathematics.CurveKey(1f, 0.4f));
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
}
