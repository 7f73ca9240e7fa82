/*
 * Exercises FxTools, which finds effect prefabs by name, places copies under the game's trash
 * transform and reuses copies that have finished. Registry builds a small instance from hand-made
 * templates for the lookup, size, colour and refusal rules, while ShippedRegistry loads the real
 * Prefabs/FxTools, so its tests depend on the shipped content. The constructor sets the static
 * GAME and its trash first, because placing an effect needs both. Tests on shipped effects step
 * the world by hand to let emitters run and end.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Particles;

namespace HatchLab.Tests.Effects;

public class FxToolsTests
{
    /// <summary>Every effect name gameplay asks for.</summary>
    public static readonly TheoryData<string> EffectNames = new()
    {
        "Poof", "RedHitImpact", "SlashRed", "JumpImpact", "SimpleHit", "Laser", "LifePower", "ForcePower",
        "ForcePowerExplosion", "SpeedPower", "ForceLifePower", "ForceLifePowerExplosion", "ForceSpeedPower",
        "ForceSpeedPowerExplosion", "SpeedLifePower", "SpeedLifePowerExplosion", "PlaceboDinoPower",
    };

    private readonly World _world;
    private readonly Transform _trash;

    public FxToolsTests()
    {
        // The registry is static and would carry objects over from an earlier test, so it is
        // emptied before the new world exists.
        QvBehaviour.ClearRegistry();
        _world = World.Create();
        // The game object stays inactive: only its effects container is wanted, not its state machine.
        var holder = new GameObject("Game");
        holder.SetActive(false);
        var game = holder.AddComponent<Game>();
        QvBehaviour.GAME = game;
        _trash = new GameObject(Game.TRASH_NAME).Transform;
        game.trash = _trash;
    }

    private static FxTools ShippedRegistry()
    {
        var registry = new ComponentRegistry();
        // The component types have to be known before the template is loaded, or the prefab's
        // components could not be resolved.
        registry.RegisterAssembly(typeof(FxTools).Assembly);
        var library = new ContentLibrary(ContentLibrary.FindDefaultRoot(), registry);
        var instance = EngineObject.Instantiate(library.LoadTemplate("Prefabs/FxTools")!);
        return instance.GetComponent<FxTools>()!;
    }

    /// <summary>
    /// The template has no emitter unless the caller adds one, which is enough for tests on lookup
    /// and placement.
    /// </summary>
    private static GameObject EffectTemplate(string name, float scale = 1f)
    {
        var template = GameObject.CreateTemplate(name);
        template.Transform.LocalScale = new Vector3(scale);
        return template;
    }

    private static FxTools Registry(params (string name, GameObject prefab)[] entries)
    {
        var fx = new GameObject("FxTools").AddComponent<FxTools>();
        // Keeps the entries in the order given, which decides the winner when a name occurs twice.
        fx.prefabs = entries.Select(e => new FxTools.Dictionary { name = e.name, prefab = e.prefab }).ToArray();
        return fx;
    }

    [Fact]
    public void A_placed_effect_sits_in_the_trash_at_its_position_with_the_asked_size_whatever_its_template_scale()
    {
        var fx = Registry(("Poof", EffectTemplate("PoofTemplate", scale: 5f)));
        var at = new Vector3(3f, 1f, -2f);

        var placed = fx.PlayNGetVfx("Poof", at, Quaternion.Identity, 2f);

        Assert.NotNull(placed);
        Assert.Same(_trash, placed.Transform.Parent);
        Assert.True(Vector3.Distance(at, placed.Transform.Position) < 1e-5f);
        // The asked size replaces the template's scale: 5 in the template and 2 asked gives 2, not
        // 10.
        Assert.Equal(new Vector3(2f), placed.Transform.LocalScale);
    }

    [Fact]
    public void The_first_entry_of_a_name_wins_and_names_are_compared_exactly()
    {
        var first = EffectTemplate("First");
        var fx = Registry(("Poof", first), ("Poof", EffectTemplate("Second")), ("poof", EffectTemplate("Lower")));

        Assert.Same(first, fx.GetPrefab("Poof"));
        // The placed copy carries its template's name, which reveals the prefab it was made from.
        Assert.Equal("First", fx.PlayNGetVfx("Poof", Vector3.Zero, Quaternion.Identity, 1f)!.Name);
    }

    [Fact]
    public void A_missing_name_places_nothing()
    {
        var fx = Registry(("Poof", EffectTemplate("Poof")));

        // An unknown name gives null instead of an exception, so callers have to expect null.
        Assert.Null(fx.PlayNGetVfx("Smoke", Vector3.Zero, Quaternion.Identity, 1f));
        Assert.Equal(0, _trash.ChildCount);
    }

    [Fact]
    public void Recolouring_keeps_white_starts_and_every_alpha_but_recolours_the_gradients()
    {
        var effect = new GameObject("Fx");
        var white = effect.AddComponent<ParticleEmitter>();
        white.startColor = new Color(1f, 1f, 1f, 0.5f);
        // The colour and alpha keys sit at different times, so the checks below can tell whether
        // either set was moved or mixed up.
        white.colorOverLifetime = new ColorGradient([new(Color.Red, 0f), new(Color.Blue, 0.7f)], [new(1f, 0f), new(0.2f, 1f)]);
        var tinted = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        tinted.Transform.SetParent(effect.Transform, false);
        tinted.startColor = new Color(0.2f, 0.3f, 0.4f, 0.8f);
        var fx = Registry();
        // The alpha of 0.1 occurs nowhere in the effect, so it would stand out if recolouring
        // copied it.
        var green = new Color(0f, 1f, 0f, 0.1f);

        fx.SetColorAll(effect, green);

        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), white.startColor);
        // Each colour key takes the new red, green and blue but keeps its own time and its alpha
        // of 1.
        Assert.Equal([(new Color(0f, 1f, 0f, 1f), 0f), (new Color(0f, 1f, 0f, 1f), 0.7f)], white.colorOverLifetime.colorKeys.Select(k => (k.color, k.time)));
        Assert.Equal([(1f, 0f), (0.2f, 1f)], white.colorOverLifetime.alphaKeys.Select(k => (k.alpha, k.time)));
        // A start colour that is not white is replaced, even on a child emitter, and keeps its
        // alpha of 0.8.
        Assert.Equal(new Color(0f, 1f, 0f, 0.8f), tinted.startColor);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_name_is_a_shipped_template_that_plays_ends_by_itself_and_is_placed_again_by_the_next_request(string name)
    {
        var fx = ShippedRegistry();

        var placed = fx.PlayNGetVfx(name, new Vector3(0f, 2f, 0f), Quaternion.Identity, 1f);

        Assert.NotNull(placed);
        var emitters = placed.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        // The emitter has to be on the root object. If there is none, the expression is null,
        // which fails the assertion too.
        Assert.True(placed.GetComponent<ParticleEmitter>()?.destroyOnFinish, $"{name} has no self-ending emitter at its root");
        int mostParticles = 0;
        // Runs for at most 300 frames of 1/60 s, which is 5 s, and stops as soon as the effect is
        // put away.
        for (int frame = 0; frame < 300 && placed.ActiveSelf; frame++)
        {
            _world.Step(1f / 60f);
            if (placed.ActiveSelf) mostParticles = Math.Max(mostParticles, emitters.Sum(e => e.ParticleCount));
        }
        Assert.True(mostParticles > 0, $"{name} showed no particle");
        Assert.False(placed.ActiveSelf, $"{name} was still playing after 5 s");

        // The finished effect is put away, and the next request places it again, playing, where it is asked for.
        var again = fx.PlayNGetVfx(name, new Vector3(4f, 0f, 1f), Quaternion.Identity, 2f);
        // Despite the name destroyOnFinish, a finished effect placed by FxTools is only
        // deactivated, and the same object is handed out again.
        Assert.Same(placed, again);
        Assert.True(again!.ActiveInHierarchy);
        Assert.Equal((new Vector3(4f, 0f, 1f), new Vector3(2f)), (again.Transform.Position, again.Transform.LocalScale));
        _world.Step(1f / 60f);
        // An emitter may need more than one frame to show its first particle, so being alive
        // counts as playing.
        Assert.True(emitters.Sum(e => e.ParticleCount) > 0 || emitters.Any(e => e.IsAlive()), $"{name} did not play again");
    }

    [Fact]
    public void Prewarmed_copies_wait_put_away_without_drawing_and_serve_the_next_requests_before_any_new_copy()
    {
        var fx = ShippedRegistry();
        Engine.Randomness.Rand.Seed(3);
        float expected = Engine.Randomness.Rand.Value;
        // Seeding again rewinds the shared random source. The draw checked below equals the
        // recorded one only if prewarming and the step drew nothing.
        Engine.Randomness.Rand.Seed(3);

        fx.Prewarm("SpeedPower", 3);
        // Prewarm fills up to the number asked and does not add to it: 3 and then 2 leave 3
        // copies, not 5.
        fx.Prewarm("SpeedPower", 2);
        _world.Step(1f / 60f);

        // Put away means silent: no particle, no draw from the shared random source, nothing in sight. They wait
        // under the registry, so a level's reset, which sweeps the trash, keeps them.
        var waiting = Enumerable.Range(0, fx.Transform.ChildCount).Select(i => fx.Transform.GetChild(i).GameObject).ToList();
        Assert.Equal(3, waiting.Count);
        Assert.All(waiting, copy => Assert.False(copy.ActiveSelf));
        Assert.Equal(expected, Engine.Randomness.Rand.Value);
        // Stands in for a level's reset. The new trash must be assigned before the next request,
        // since that is where effects are placed.
        _world.DestroyImmediate(_trash.GameObject);
        var trash = new GameObject(Game.TRASH_NAME).Transform;
        QvBehaviour.GAME!.trash = trash;

        // Four requests meet three waiting copies, so the fourth has to be a new one.
        var placed = Enumerable.Range(0, 4).Select(_ => fx.PlayNGetVfx("SpeedPower", Vector3.Zero, Quaternion.Identity, 1f)!).ToList();
        // Compared as sets, because the order in which waiting copies are handed out is not part
        // of the rule.
        Assert.Equal(waiting.ToHashSet(), placed.Take(3).ToHashSet());
        Assert.DoesNotContain(placed[3], waiting);
        Assert.All(placed, copy => Assert.True(copy.ActiveInHierarchy));
        Assert.All(placed, copy => Assert.Same(trash, copy.Transform.Parent));
    }

    [Fact]
    public void Prewarming_an_effect_that_does_not_end_by_itself_or_an_unknown_name_makes_nothing()
    {
        var lasting = EffectTemplate("Lasting");
        // This emitter is not told to end by itself. Bare has no emitter at all and Missing has no
        // entry, so the three calls cover three different reasons to refuse.
        lasting.AddComponent<ParticleEmitter>();
        var fx = Registry(("Lasting", lasting), ("Bare", EffectTemplate("Bare")));

        fx.Prewarm("Lasting", 4);
        fx.Prewarm("Bare", 4);
        fx.Prewarm("Missing", 4);

        Assert.Equal(0, _trash.ChildCount);
    }
}
