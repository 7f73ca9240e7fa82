/*
 * Queues one frame's drawing in `SceneRenderer` without drawing anything itself. `Collect` adds to
 * queues that `BeginFrame` empties, so it belongs after that call and before `Draw3D`. Particles
 * and ropes go first because they need no `RenderRegistry`; the lighting is copied next, and
 * without a registry the pass ends there. Shape parts are then culled against the view and given a
 * mesh by their size on screen, while shadows and texts are queued without a view test. Between
 * frames the collector keeps the rope tubes and a frame count that times their pruning.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Ropes;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Each frame, hands what the world lists for drawing to the renderer's queues: every visible part of every shape
/// model inside the view, blob shadows and world texts (the <see cref="RenderRegistry"/>), live particles (the
/// <see cref="ParticleSystem"/>) and ropes as tubes (the <see cref="RopeSystem"/>), all turned into raylib's space.
/// Models cache their part placements; this pass multiplies them by the object's world matrix and allocates
/// nothing once every rope has its tube.
/// </summary>
internal sealed class SceneCollector : IDisposable
{
    private readonly RopeTubes _ropes = new();
    private int _frames;

    /// <summary>Collects the frame as seen by <paramref name="camera"/>, which decides the detail of round parts.</summary>
    public void Collect(World world, SceneRenderer renderer, in Raylib_cs.Camera3D camera)
    {
        var eye = camera.Position;
        // Screen pixels covered by one world unit at distance 1 (perspective), or everywhere (orthographic).
        float pixelsPerUnit = camera.Projection == Raylib_cs.CameraProjection.Perspective
            ? Raylib_cs.Raylib.GetScreenHeight() / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f))
            : Raylib_cs.Raylib.GetScreenHeight() / MathF.Max(camera.FovY, 1e-3f);
        bool perspective = camera.Projection == Raylib_cs.CameraProjection.Perspective;
        // A window of zero height would otherwise divide by zero here.
        var frustum = ViewFrustum.Of(camera, Raylib_cs.Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenHeight()));
        if (world.GetSystem<ParticleSystem>() is { } particles) PushParticles(particles.Emitters, renderer);
        if (world.GetSystem<RopeSystem>() is { } ropes) _ropes.Push(ropes.Ropes, renderer);
        // Each 120th call frees the tubes of destroyed ropes; until then they stay allocated.
        if (++_frames % 120 == 0) _ropes.Prune();

        var registry = world.GetSystem<RenderRegistry>();
        // Copied before the early return, so it also happens without a registry, and before the
        // shadow loop below, which reads strength and colour from it.
        renderer.Lighting.CopyFrom(registry?.Lighting);
        renderer.Lighting.CopyRegionFrom(registry?.RegionLighting);
        if (registry is null)
            return;

        var models = registry.Models;
        for (int m = 0; m < models.Count; m++)
        {
            var model = models[m];
            var world2 = model.Transform.LocalToWorld;
            var tint = model.tint;
            // A fully transparent tint hides the whole model, so its parts need no visit.
            if (tint.A <= 0f)
                continue;
            var parts = model.parts;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if (!part.visible)
                    continue;
                var colour = ColourBytes.From(part.color * tint);
                // Tested after the conversion to bytes, so an alpha that ends up as zero there is
                // dropped too.
                if (colour.A == 0)
                    continue;
                // Row vectors: the part's placement applies first, then the object's. The result
                // must be in raylib's space, because the frustum and the eye come from the raylib
                // camera.
                var placed = Handedness.ToRaylib(model.PartMatrix(i) * world2);
                if (!frustum.MaySee(placed, ShapeKinds.HalfExtents(part.shape)))
                    continue;
                int slot = ShapeKinds.Slot(part.shape);
                if (ShapeKinds.HasDetailLevels(part.shape))
                {
                    // The first three rows are the part's scaled axes, so the longest one gives
                    // its largest scale: scales of 1, 3 and 2 give 3. Comparing squares leaves a
                    // single root to take.
                    float extent = MathF.Sqrt(MathF.Max(new Vector3(placed.M11, placed.M12, placed.M13).LengthSquared(),
                        MathF.Max(new Vector3(placed.M21, placed.M22, placed.M23).LengthSquared(), new Vector3(placed.M31, placed.M32, placed.M33).LengthSquared())));
                    // The floor of 0.01 keeps the division below finite when the eye sits at the
                    // part's centre; in an orthographic view distance does not change the size.
                    float distance = perspective ? MathF.Max(Vector3.Distance(placed.Translation, eye), 0.01f) : 1f;
                    // With a 1080 pixel high screen and a 60 degree field of view, `pixelsPerUnit`
                    // is about 935. A sphere of extent 1 covers about 94 pixels at distance 10
                    // (usual mesh), 47 at 20 (low) and 234 at 4 (high).
                    slot = ShapeKinds.SlotFor(part.shape, extent * pixelsPerUnit / distance);
                }
                renderer.Shapes.Push(slot, placed, colour, Surface.Of(part.material));
                // Queued in addition to the normal push, with the same slot and matrix:
                // `DrawInSight` relies on both drawings covering exactly the same pixels at the
                // same depth.
                if (model.alwaysInSight) renderer.PushInSight(slot, placed, colour, Surface.Of(part.material));
            }
        }

        var lighting = renderer.Lighting;
        var shadows = registry.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var caster = shadows[i];
            caster.Place(caster.Transform.LocalToWorld, out var centre, out var radius, out var strength);
            // The scene's strength scales each caster's own, so zero there turns off every blob
            // shadow.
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
            if (t.billboard)
            {
                renderer.Labels.Push(Handedness.ToRaylib(t.Anchor), t.text, t.style, t.icon, t.size,
                    ColourBytes.From(t.color), ColourBytes.From(t.background));
                continue;
            }
            // Rotation comes before translation, so the text turns about its anchor. The object's
            // scale is not taken in; `size` is passed separately.
            var placement = Matrix4x4.CreateFromQuaternion(t.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Anchor);
            renderer.Labels.PushFlat(Handedness.ToRaylib(placement), t.text, t.style, t.icon, t.size,
                ColourBytes.From(t.color), ColourBytes.From(t.background));
        }
    }

    private static void PushParticles(IReadOnlyList<ParticleEmitter> emitters, SceneRenderer renderer)
    {
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var live = emitter.Particles;
            if (live.IsEmpty) continue;
            var batch = emitter.blendMode == ParticleBlendMode.Additive ? renderer.GlowParticles : renderer.Particles;
            var toWorld = emitter.SimulationToWorld;
            var mode = emitter.renderMode;
            // Looked up once per emitter, since comparing names for each particle would repeat the
            // same work.
            var mesh = MeshKind(emitter.meshKind);
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var colour = ColourBytes.From(p.Color);
                if (colour.A == 0 || p.Size <= 0f) continue;
                var at = Handedness.ToRaylib(Vector3.Transform(p.Position, toWorld));
                switch (mode)
                {
                    case ParticleRenderMode.Mesh:
                    {
                        var spin = Matrix4x4.CreateRotationY(p.Rotation * MathF.PI / 180f);
                        // Pushed with the kind's usual mesh, whatever its size on screen, and with
                        // the default matte surface.
                        renderer.Shapes.Push(mesh, Matrix4x4.CreateScale(p.Size) * spin * Matrix4x4.CreateTranslation(at), colour);
                        break;
                    }
                    case ParticleRenderMode.Stretched:
                    {
                        // A trail of discs along the velocity: long sparks without a special mesh.
                        var velocity = Handedness.ToRaylib(Vector3.TransformNormal(p.Velocity, toWorld));
                        // `TransformNormal` leaves out the translation, so an emitter's place in
                        // the world does not count as speed.
                        float speed = velocity.Length();
                        float length = p.Size * emitter.lengthScale + speed * emitter.velocityScale;
                        // A particle nearly at rest has no usable direction; zero stacks its discs
                        // on one spot instead of dividing by almost nothing.
                        var back = speed > 1e-4f ? -velocity / speed : Vector3.Zero;
                        // Discs sit about half a diameter apart, so they overlap, up to six. Size
                        // 0.2 and length 0.55 give 5.5, cut to 5 discs.
                        int steps = Math.Clamp((int)(length / MathF.Max(p.Size * 0.5f, 0.01f)), 1, 6);
                        for (int k = 0; k < steps; k++)
                        {
                            // Runs from 0 at the particle to 1 at the tail; a lone disc would
                            // otherwise compute 0 / 0. In the example above the last disc lies
                            // 0.35 behind at half size.
                            float f = steps == 1 ? 0f : k / (float)(steps - 1);
                            batch.Push(at + back * (length - p.Size) * f, p.Size * (1f - 0.5f * f), colour);
                        }
                        break;
                    }
                    default:
                        batch.Push(at, p.Size, colour);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Matching is case-sensitive, and any other name, null included, gives a sphere.
    /// </summary>
    private static ShapeKind MeshKind(string name) => name switch
    {
        "cube" or "box" => ShapeKind.Box,
        "cylinder" => ShapeKind.Cylinder,
        "capsule" => ShapeKind.Capsule,
        "cone" => ShapeKind.Cone,
        _ => ShapeKind.Sphere,
    };

    /// <summary>
    /// The renderer belongs to the caller; only the rope tubes are freed here.
    /// </summary>
    public void Dispose() => _ropes.Dispose();
}
