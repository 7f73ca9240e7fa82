using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Each frame, hands what the world's <see cref="RenderRegistry"/> lists to the renderer's queues: every visible
/// part of every shape model, blob shadows and world texts, all turned into raylib's space. Models cache their
/// part placements; this pass only multiplies them by the object's world matrix and allocates nothing.
/// </summary>
public sealed class SceneCollector
{
    public int Models { get; private set; }

    public void Collect(World world, SceneRenderer renderer)
    {
        var registry = world.GetSystem<RenderRegistry>();
        renderer.Lighting.CopyFrom(registry?.Lighting);
        Models = 0;
        if (registry is null)
            return;

        var models = registry.Models;
        for (int m = 0; m < models.Count; m++)
        {
            var model = models[m];
            var world2 = model.Transform.LocalToWorld;
            var tint = model.tint;
            if (tint.A <= 0f)
                continue;
            Models++;
            var parts = model.parts;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if (!part.visible)
                    continue;
                var colour = ColourBytes.From(part.color * tint);
                if (colour.A == 0)
                    continue;
                var placed = model.PartMatrix(i) * world2;
                renderer.Shapes.Push(part.shape, Handedness.ToRaylib(placed), colour, Surface.Of(part.material));
            }
        }

        var lighting = renderer.Lighting;
        var shadows = registry.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var caster = shadows[i];
            caster.Place(caster.Transform.LocalToWorld, out var centre, out var radius, out var strength);
            strength *= lighting.ShadowStrength;
            if (strength <= 0f || radius <= 0f)
                continue;
            renderer.Shadows.Push(Handedness.ToRaylib(centre), radius, strength, lighting.ShadowColour);
        }

        var texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.text) || t.size <= 0f || t.color.A <= 0f)
                continue;
            renderer.Labels.Push(Handedness.ToRaylib(t.Anchor), t.text, t.style, t.icon, t.size,
                ColourBytes.From(t.color), ColourBytes.From(t.background));
        }
    }
}
