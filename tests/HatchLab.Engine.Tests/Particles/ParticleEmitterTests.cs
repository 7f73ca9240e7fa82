/*
 * Checks particle emitters in a world that moves only when a test steps it, so emission, ageing
 * and clean-up can be compared with times worked out by hand. An emitter test first calls
 * NewWorld, which seeds the random numbers and creates the world, then builds emitters with
 * Emitter and advances them with Run or single steps. That order matters because game objects are
 * made without naming a world, and because random draws come from shared state. Unless a test
 * overrides them, its figures rest on the settings in Emitter: no steady rate, ten-second
 * lifetimes and one unlooped cycle of a second. The gradient tests need no world and evaluate
 * gradients directly.
 */
using System.Numerics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Randomness;

namespace HatchLab.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    private static World NewWorld()
    {
        // The fixed seed makes drawn lifetimes, speeds and directions repeat from run to run.
        // Seeding here, with the world, also lets one test build two identical worlds in a row.
        Rand.Seed(1234);
        return World.Create();
    }

    /// <summary>An emitter made as an effect template would be: settings first, then woken.</summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup, string name = "Fx", Transform? parent = null)
    {
        var go = new GameObject(name);
        // The object stays inactive until the settings are in place. Added to an active object,
        // the emitter could wake and start playing with its default settings before setup had run.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var e = go.AddComponent<ParticleEmitter>();
        // With no steady rate, a count is the sum of the bursts that fired. The ten-second
        // lifetime outlasts the runs that count bursts, so expiry does not disturb the sums.
        e.rateOverTime = 0f;
        e.startLifetime = new FloatRange(10f);
        e.startSpeed = new FloatRange(1f);
        e.loop = false;
        e.duration = 1f;
        setup(e);
        go.SetActive(true);
        return e;
    }

    private static void Run(World w, float seconds, float step = 0.02f)
    {
        // Rounding matters because the float quotient can land just beside a whole number;
        // truncating 29.99 would lose a frame. For example, 0.6 s at 0.02 s a step gives 30
        // frames.
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) w.Step(step);
    }

    /// <summary>
    /// A cycle lasts 1 s and yields 5 particles at 0 s and 3 at 0.5 s. Unlooped, the count stops at
    /// 8 however long the run. Looped, 1.1 s gives 8 + 5 = 13, and 2.6 s gives three full sets, 24,
    /// since the third cycle's second burst falls at 2.5 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.02f, 5)]
    [InlineData(false, 0.6f, 8)]
    [InlineData(false, 3f, 8)]
    [InlineData(true, 1.1f, 13)]
    [InlineData(true, 2.6f, 24)]
    public void Bursts_fire_once_per_cycle(bool loop, float seconds, int expected)
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.loop = loop;
            x.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });
        Run(w, seconds);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void A_single_long_frame_crossing_burst_times_fires_them_all()
    {
        var w = NewWorld();
        var e = Emitter(x => x.bursts = [new ParticleBurst(0.1f, 2), new ParticleBurst(0.2f, 3), new ParticleBurst(1f, 4)]);
        // The clock limits how much time one step may cover, so the limit is raised above 2 s;
        // otherwise the step could be cut short and miss the later bursts.
        w.Clock.MaximumDeltaTime = 5f;
        w.Step(2f);
        // 2 + 3 + 4 = 9. The last burst sits exactly at the 1 s duration, so the end of the cycle
        // counts as part of it, and the emitter has still stopped emitting by the end of the same
        // frame.
        Assert.Equal(9, e.ParticleCount);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Rate_over_time_emits_steadily_and_max_particles_caps_it()
    {
        var w = NewWorld();
        var steady = Emitter(x => x.rateOverTime = 50f);
        var capped = Emitter(x =>
        {
            x.rateOverTime = 50f;
            x.maxParticles = 20;
        });
        Run(w, 0.5f);
        // 50 a second for 0.5 s is 25; 24 is allowed because summing float time steps can leave
        // the last particle a hair short of due. The capped emitter would reach the same number
        // but stops at its 20.
        Assert.InRange(steady.ParticleCount, 24, 25);
        Assert.Equal(20, capped.ParticleCount);
        Assert.Equal(20, capped.Capacity);
    }

    [Fact]
    public void Particles_expire_at_their_drawn_lifetime_and_the_effect_is_then_dead()
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.duration = 0.1f;
            x.startLifetime = new FloatRange(0.5f, 1f);
            x.bursts = [new ParticleBurst(0f, 20)];
        });
        // 0.44 s is past the 0.1 s duration but short of the shortest lifetime, 0.5 s. The emitter
        // has finished emitting, yet counts as alive because its particles are.
        Run(w, 0.44f);
        Assert.Equal(20, e.ParticleCount);
        Assert.True(e.IsAlive());
        foreach (var p in e.Particles) Assert.InRange(p.Lifetime, 0.5f, 1f);

        // The total is now 1.14 s, beyond the longest possible lifetime of 1 s, so no draw from
        // the range can leave a particle behind.
        Run(w, 0.7f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive());
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_life()
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.startColor = new Color(1f, 1f, 1f, 0.5f);
            x.colorOverLifetime = new ColorGradient(
                [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            x.sizeOverLifetime = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 0f));
            x.startSize = new FloatRange(2f);
            x.startLifetime = new FloatRange(1f);
            x.bursts = [new ParticleBurst(0f, 1)];
        });
        // A particle is not aged in the frame that emits it. After this step its age is 0, so the
        // colour is exactly the gradient's first key, with the start alpha 0.5 multiplied in.
        w.Step(0.02f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), e.Particles[0].Color);

        // 25 more frames of 0.02 s bring the age to 0.5 of a 1 s life. Red and blue are mixed half
        // and half, alpha is 0.5 from the start colour times 0.5 from the gradient, 0.25, and size
        // is 2 × 0.5 = 1.
        Run(w, 0.5f);
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0f, p.Color.G, 3);
        Assert.Equal(0.5f, p.Color.B, 3);
        Assert.Equal(0.25f, p.Color.A, 3);
        Assert.Equal(1f, p.Size, 3);
    }

    [Fact]
    public void Recolouring_a_playing_effect_tints_its_live_particles_from_the_next_frame()
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.colorOverLifetime = new ColorGradient([new GradientColorKey(Color.Red, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            x.sizeOverLifetime = new Curve(new CurveKey(0f, 1f));
            x.bursts = [new ParticleBurst(0f, 3)];
        });
        Run(w, 0.1f);
        Assert.Equal(1f, e.Particles[0].Color.R);

        // Recoloured returns a new gradient, so this swaps the object the emitter reads. Particles
        // already in flight must take the new colour, not keep one fixed at birth.
        e.colorOverLifetime = e.colorOverLifetime.Recoloured(Color.Blue);
        w.Step(0.02f);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal((0f, 0f, 1f), (p.Color.R, p.Color.G, p.Color.B)));

        // Keys edited in place count too.
        e.colorOverLifetime.colorKeys[0] = new GradientColorKey(Color.Green, 0f);
        // No property of the emitter is assigned here, only an array element, so the emitter has
        // no setter call to react to and must pick the new key up while stepping.
        e.sizeOverLifetime.keys[0] = new CurveKey(0f, 3f);
        w.Step(0.02f);
        Assert.Equal(1f, e.Particles[0].Color.G);
        Assert.Equal(3f, e.Particles[0].Size, 4);
    }

    /// <summary>
    /// Each row is a label, a gradient, a time and the expected colour. In the unordered row, time
    /// 0.25 lies a quarter of the way from red at 0 to blue at 1, giving 0.75 red and 0.25 blue;
    /// alpha falls from 1 to 0 over the same span, giving 0.75. Without colour keys the colour is
    /// white, and a lone alpha key holds at any time.
    /// </summary>
    public static TheoryData<string, ColorGradient, float, Color> Gradients => new()
    {
        { "empty is white", new ColorGradient(), 0.3f, Color.White },
        { "held before the first key", ColorGradient.Between(Color.Red, Color.Blue), -1f, Color.Red },
        { "held after the last key", ColorGradient.Between(Color.Red, Color.Blue), 2f, Color.Blue },
        { "keys out of order", new ColorGradient([new(Color.Blue, 1f), new(Color.Red, 0f)], [new(0f, 1f), new(1f, 0f)]), 0.25f, new Color(0.75f, 0f, 0.25f, 0.75f) },
        { "alpha keys only", new ColorGradient([], [new(0.4f, 0f)]), 0.9f, new Color(1f, 1f, 1f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Gradients))]
    public void Gradients_blend_between_keys(string label, ColorGradient gradient, float t, Color expected)
    {
        var c = gradient.Evaluate(t);
        // The four channel differences are added up and held under one small tolerance, since
        // blending is float arithmetic. The label names the failing row in the message.
        Assert.True(Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) + Math.Abs(c.A - expected.A) < 1e-4f, $"{label}: {c}");
    }

    [Fact]
    public void Recolouring_a_gradient_keeps_its_alpha_keys_and_key_times()
    {
        var g = new ColorGradient([new(Color.Red, 0f), new(Color.Green, 0.7f)], [new(1f, 0f), new(0f, 1f)]);
        // The 0.2 alpha of the new colour must not leak into the fade: the alpha keys stay equal
        // to the source's. They are also a separate array, so a later edit to one gradient's keys
        // cannot change the other.
        var r = g.Recoloured(new Color(0f, 0f, 1f, 0.2f));
        Assert.Equal([0f, 0.7f], r.colorKeys.Select(k => k.time));
        Assert.All(r.colorKeys, k => Assert.Equal((0f, 0f, 1f), (k.color.R, k.color.G, k.color.B)));
        Assert.Equal(g.alphaKeys, r.alphaKeys);
        Assert.NotSame(g.alphaKeys, r.alphaKeys);
        Assert.Equal(Color.Red, g.Evaluate(0f));
    }

    [Fact]
    public void A_self_destroying_effect_waits_for_its_last_particle_and_for_the_emitters_below_it()
    {
        var w = NewWorld();
        var root = Emitter(x =>
        {
            x.destroyOnFinish = true;
            x.duration = 0.2f;
            x.startLifetime = new FloatRange(0.3f);
            x.bursts = [new ParticleBurst(0f, 3)];
        });
        // The child sits under the root and its particles live 0.8 s against the root's 0.3 s, so
        // it alone keeps the effect going. The plain emitter copies the root's timing without
        // asking to be destroyed, as a control.
        var child = Emitter(x =>
        {
            x.duration = 0.2f;
            x.startLifetime = new FloatRange(0.8f);
            x.bursts = [new ParticleBurst(0f, 2)];
        }, "Sparks", root.Transform);
        var plain = Emitter(x =>
        {
            x.duration = 0.2f;
            x.startLifetime = new FloatRange(0.3f);
            x.bursts = [new ParticleBurst(0f, 3)];
        });

        Run(w, 0.5f);
        // At 0.5 s the root's own particles are gone, which is what withChildren: false asks
        // about, but the child's are still flying and hold the root back. By 0.9 s they have
        // expired too, and destroying the root takes the child with it.
        Assert.False(root.IsAlive(withChildren: false));
        Assert.False(root.GameObject.IsDestroyed);

        Run(w, 0.4f);
        Assert.True(root.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.False(plain.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_effect_that_never_played_is_not_destroyed()
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.playOnAwake = false;
            x.destroyOnFinish = true;
        });
        // Having no particles is not enough to count as finished: an emitter that has yet to play
        // looks just as empty, and a waiting effect would vanish before its use.
        Run(w, 0.5f);
        Assert.False(e.GameObject.IsDestroyed);
        e.Play();
        e.Emit(1);
        // Stop ends emission but leaves the emitted particle, which has ten seconds to live, so
        // the object survives. Clear removes it, and the next step finds a played, empty effect
        // and destroys it.
        e.Stop();
        Run(w, 0.1f);
        Assert.False(e.GameObject.IsDestroyed);
        e.Clear();
        w.Step(0.02f);
        Assert.True(e.GameObject.IsDestroyed);
    }

    [Fact]
    public void Scale_sizes_the_effect_and_the_simulation_space_decides_whether_particles_follow_it()
    {
        var w = NewWorld();
        ParticleEmitter Make(SimulationSpace space) => Emitter(x =>
        {
            x.simulationSpace = space;
            // Point shape and zero speed keep the particle exactly where it was emitted, so any
            // later movement comes from the emitter's transform alone.
            x.shape = EmitterShape.Point;
            x.startSpeed = new FloatRange(0f);
            x.startSize = new FloatRange(0.5f);
            x.Transform.LocalScale = new Vector3(2f);
            x.Transform.Position = new Vector3(1, 0, 0);
            x.bursts = [new ParticleBurst(0f, 1)];
        });
        var local = Make(SimulationSpace.Local);
        var world = Make(SimulationSpace.World);
        w.Step(0.02f);
        // The emitters move from x = 1 to x = 5 after emitting. The local particle is carried
        // along to 5, while the world one stays at 1. The size is 0.5 × the scale of 2, so 1.
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        w.Step(0.02f);

        Assert.Equal(1f, local.Particles[0].Size, 5);
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.Particles[0]));
        Assert.Equal(new Vector3(1, 0, 0), world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void Gravity_pulls_in_world_terms_even_on_a_turned_local_emitter()
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.shape = EmitterShape.Point;
            x.startSpeed = new FloatRange(0f);
            x.gravityModifier = 1f;
            // A quarter turn about X lays the emitter's own Y axis along world Z. Gravity applied
            // in local space would therefore show up as drift in Z, which the last check forbids.
            x.Transform.EulerAngles = new Vector3(90, 0, 0);
            x.bursts = [new ParticleBurst(0f, 1)];
        });
        Run(w, 0.5f);
        var p = e.WorldPosition(e.Particles[0]);
        Assert.True(p.Y < -0.9f && MathF.Abs(p.X) < 1e-3f && MathF.Abs(p.Z) < 1e-3f, p.ToString());
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        // Each call reseeds through NewWorld and starts a fresh emitter, so nothing carries over.
        // Cone directions and the speed range both use random draws, and the arrays must match
        // exactly and in order.
        Vector3[] Snapshot()
        {
            var w = NewWorld();
            var e = Emitter(x =>
            {
                x.shape = EmitterShape.Cone;
                x.startSpeed = new FloatRange(1f, 3f);
                x.rateOverTime = 30f;
            });
            Run(w, 0.3f);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Snapshot();
        Assert.NotEmpty(a);
        Assert.Equal(a, Snapshot());
    }

    public static TheoryData<EmitterShape> Shapes => new() { EmitterShape.Point, EmitterShape.Sphere, EmitterShape.Hemisphere, EmitterShape.Cone, EmitterShape.Box };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_start_particles_inside_them_flying_the_way_they_open(EmitterShape shape)
    {
        var w = NewWorld();
        var e = Emitter(x =>
        {
            x.shape = shape;
            x.shapeRadius = 0.5f;
            x.shapeAngle = 30f;
            x.shapeBoxSize = new Vector3(1f, 0.2f, 1f);
            x.bursts = [new ParticleBurst(0f, 200)];
        });
        // One step only: particles have age 0 and have not moved yet, so their positions are still
        // the starting points that the shape gave them.
        w.Step(0.02f);
        foreach (var p in e.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case EmitterShape.Point:
                    Assert.Equal(Vector3.Zero, p.Position);
                    break;
                case EmitterShape.Sphere:
                case EmitterShape.Hemisphere:
                    Assert.True(p.Position.Length() <= 0.5f + 1e-4f);
                    // The half sphere opens towards +Y, so both the starting point and the
                    // direction of flight must lie in the upper half.
                    if (shape == EmitterShape.Hemisphere) Assert.True(p.Position.Y >= 0 && dir.Y >= 0);
                    break;
                case EmitterShape.Cone:
                    // Cone particles start on the flat base at Y = 0 and fly within 30° of
                    // straight up; the small margin covers rounding in the angle.
                    Assert.Equal(0f, p.Position.Y);
                    Assert.True(Mathx.Angle(dir, Vector3.UnitY) <= 30f + 1e-3f);
                    break;
                default:
                    // The limits are half the box size: 1 / 2 = 0.5 across and 0.2 / 2 = 0.1 in
                    // height. Box particles fly straight up with no spread.
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 0.1f);
                    Assert.Equal(Vector3.UnitY, dir);
                    break;
            }
        }
    }

    [Fact]
    public void A_template_copy_has_its_own_gradient_and_start_colour()
    {
        NewWorld();
        var template = GameObject.CreateTemplate("Poof");
        var e = template.AddComponent<ParticleEmitter>();
        e.colorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
        var copy = EngineObject.Instantiate(template).GetComponent<ParticleEmitter>()!;

        copy.startColor = Color.Red;
        copy.colorOverLifetime = copy.colorOverLifetime.Recoloured(Color.Green);

        // The template must keep its white start colour and gradient after the copy is changed, or
        // later copies would inherit the tint. The copy plays because playOnAwake was left at its
        // default.
        Assert.Equal(Color.White, e.startColor);
        Assert.Equal(Color.White, e.colorOverLifetime.Evaluate(0f));
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void A_pooled_effect_plays_for_the_first_time_without_allocating()
    {
        var w = NewWorld();
        void Tinted(ParticleEmitter x)
        {
            x.playOnAwake = false;
            x.bursts = [new ParticleBurst(0f, 20)];
            x.startLifetime = new FloatRange(0.5f);
            x.colorOverLifetime = new ColorGradient([new GradientColorKey(Color.Red, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            x.sizeOverLifetime = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 0f));
        }
        // One copy plays first, so only the second copy's own first play is measured.
        var first = Emitter(Tinted, "First");
        first.Play();
        // One second outlasts the 0.5 s lifetime, so emitting, ageing and expiry have each run
        // once, and one-time costs such as compiling those methods fall outside the measurement.
        Run(w, 1f);
        var copy = Emitter(Tinted, "Copy");
        // The copy is stepped before it plays, so the work of waking up is also done before the
        // count starts.
        Run(w, 0.1f);

        // The counter covers this thread alone, and the difference must be exactly zero. Anything
        // placed between the two readings that allocates, even an assertion, would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.Play();
        Run(w, 0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, copy.ParticleCount);
        // The gradient keeps red throughout, so a difference from pure red can only come from the
        // alpha having started to fade.
        Assert.NotEqual(Color.Red, copy.Particles[0].Color);
    }

    [Fact]
    public void Emitters_step_in_the_order_they_were_enabled_whichever_leave_between()
    {
        var w = NewWorld();
        var emitters = Enumerable.Range(0, 5).Select(i => Emitter(_ => { }, "Fx" + i)).ToList();
        var system = w.GetSystem<ParticleSystem>()!;
        // Taking two from the middle shows that removal keeps the order of the rest; filling a gap
        // with the last entry would put Fx4 before Fx2.
        emitters[1].GameObject.SetActive(false);
        emitters[3].GameObject.SetActive(false);
        // Listed again, an emitter goes to the end; leaving twice or coming back twice changes nothing more.
        emitters[1].GameObject.SetActive(true);
        emitters[3].Enabled = false;
        Assert.Equal(4, system.EmitterCount);
        w.Step(0.02f);
        Assert.Equal(new[] { "Fx0", "Fx2", "Fx4", "Fx1" }, system.Emitters.Select(e => e.GameObject.Name));
        // The list is read again without a step in between, so a removal must show at once, not
        // only after the next frame.
        emitters[0].GameObject.SetActive(false);
        Assert.Equal(new[] { "Fx2", "Fx4", "Fx1" }, system.Emitters.Select(e => e.GameObject.Name));
    }
}
