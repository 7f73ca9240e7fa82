using System.Numerics;
using CreatureFighter = HatchLab.Combat.Creature;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.UI;
using HatchLab.Lab;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>
/// A game scene (<see cref="SpineScene"/>) with an arena: a fight manager with one layout of ten creature and ten
/// enemy positions, a queue of <c>slots</c> slots, effects that are empty objects named after their effect, and a
/// damage label template. Fighters are built in code with a life bar and no navigation, so tests place them by hand.
/// The game is started and playing.
/// </summary>
internal sealed class FightScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Each name becomes both the key and the name of an empty template, which is what lets Effects
    /// count spawned copies by name.
    /// </summary>
    public static readonly string[] EffectNames =
    [
        "Poof", "RedHitImpact", "SlashRed", "JumpImpact", "SimpleHit", "Laser", "LifePower", "ForcePower", "ForcePowerExplosion",
        "SpeedPower", "ForceLifePower", "ForceLifePowerExplosion", "ForceSpeedPower", "ForceSpeedPowerExplosion",
        "SpeedLifePower", "SpeedLifePowerExplosion", "PlaceboDinoPower",
    ];

    public SpineScene Spine { get; }
    public FightManager Manager { get; }
    public Laboratory Queue { get; }
    public FightZone Zone { get; }
    public World World => Spine.World;
    public Game Game => Spine.Game;

    /// <summary>
    /// The seed is passed on to the spine scene and has a fixed default, so a test runs with the
    /// same seed each time unless it asks for another.
    /// </summary>
    public FightScene(int slots = 9, int savedLevel = 1, int seed = 7)
    {
        Spine = new SpineScene(savedLevel: savedLevel, seed: seed);
        var fx = new GameObject("FxTools").AddComponent<FxTools>();
        fx.prefabs = EffectNames.Select(n => new FxTools.Dictionary { name = n, prefab = GameObject.CreateTemplate(n) }).ToArray();
        Spine.Game.fxTool = fx;

        var label = GameObject.CreateTemplate("FloatingTextDamage");
        label.AddComponent<WorldText>();
        Spine.Resources.floatingTextDamagePref = label;
        var coin = GameObject.CreateTemplate("Money");
        Spine.Resources.moneyPref = coin.AddComponent<HatchLab.Players.Money>();

        var queue = new GameObject("Queue");
        // Kept inactive while the slots are added, so the laboratory first becomes active with its
        // full list. The arena below is assembled the same way.
        queue.SetActive(false);
        Queue = queue.AddComponent<Laboratory>();
        for (int i = 0; i < slots; i++) Queue.stackList.Add(Marker($"Slot{i}", new Vector3(-5, 0, i), queue.Transform));
        queue.SetActive(true);

        var arena = new GameObject("Arena");
        arena.SetActive(false);
        var layout = new GameObject("Layout0");
        layout.Transform.SetParent(arena.Transform, false);
        Zone = layout.AddComponent<FightZone>();
        // Creature positions lie at x = 0 and enemy positions at x = 10, both two units apart
        // along z.
        for (int i = 0; i < 10; i++)
        {
            Zone.playerTargets.Add(Marker($"P{i}", new Vector3(0, 0, i * 2), layout.Transform));
            Zone.enemyTargets.Add(Marker($"E{i}", new Vector3(10, 0, i * 2), layout.Transform));
        }
        Manager = arena.AddComponent<FightManager>();
        Manager.fightZones.Add(Zone);
        // Launch and the tests read this value back instead of assuming a second, so a test may
        // change it before launching.
        Manager.timeBeforeStartFight = 1f;
        arena.SetActive(true);

        // The manager and the queue must be in place before the game is started and set playing
        // below. The extra step then runs one frame, so tests begin in a settled scene.
        Spine.MapManager.fightManager = Manager;
        Spine.MapManager.laboratory = Queue;
        Spine.Started();
        Spine.Play();
        Spine.Step();
    }

    private static Transform Marker(string name, Vector3 at, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // Sets the world position after parenting, so the given point holds wherever the parent
        // stands.
        go.Transform.Position = at;
        return go.Transform;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames, so the time run is not shorter than asked: 0.02 seconds is 1.2
    /// frames and runs 2. Tests therefore keep a margin of a few frames around a deadline.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A creature template-like object; started on the next frame.</summary>
    public Creature Creature(Vector3 at, int force = 10, int life = 100, int speed = 4, bool auto = true, SkillType? skill = null)
    {
        var c = Body<Creature>(at, force, life, speed);
        c.isAutoGoToFight = auto;
        if (skill is { } type)
        {
            c.skillManager = c.GameObject.AddComponent<SkillManager>();
            c.skillManager.skillType = type;
        }
        c.GameObject.SetActive(true);
        return c;
    }

    /// <summary>An enemy with a two-part body whose freeze look is all ice blue.</summary>
    public Enemy Enemy(Vector3 at, int force = 10, int life = 100, int speed = 4)
    {
        var e = Body<Enemy>(at, force, life, speed);
        var model = e.visual!.AddComponent<ShapeModel>();
        model.AddPart(ShapeKind.Box, Vector3.Zero, Vector3.One, new HatchLab.Engine.Mathematics.Color(0.5f, 0.2f, 0.6f));
        model.AddPart(ShapeKind.Sphere, Vector3.UnitY, Vector3.One, new HatchLab.Engine.Mathematics.Color(0.9f, 0.8f, 0.7f));
        e.skinnedMeshRenderer = model;
        e.initialMaterial = new FighterSkin { name = "Normal" };
        e.disabledMaterial = new FighterSkin { name = "Frozen", uniformColor = Ice };
        e.GameObject.SetActive(true);
        return e;
    }

    /// <summary>
    /// Shared with the tests, which compare part colours with this exact value.
    /// </summary>
    public static readonly HatchLab.Engine.Mathematics.Color Ice = new(0.6f, 0.85f, 1f);

    /// <summary>A fighter of kind <typeparamref name="T"/> with a driven visual and a life bar, still switched off.</summary>
    private static T Body<T>(Vector3 at, int force, int life, int speed) where T : Fighter, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.Position = at;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(go.Transform, false);
        var animator = visual.AddComponent<Animator>();
        var driver = go.AddComponent<ThirdPersonCharacter>();
        driver.m_Animator = animator;
        var bar = new GameObject("Life");
        bar.Transform.SetParent(go.Transform, false);
        var slider = bar.AddComponent<Slider>();
        var text = bar.AddComponent<Text>();
        var fighter = go.AddComponent<T>();
        fighter.thirdPersonCharacter = driver;
        fighter.sliderLife = slider;
        fighter.tLifeQuantity = text;
        fighter.visual = visual;
        (fighter.force, fighter.life, fighter.speed) = (force, life, speed);
        fighter.distanceToFight = 1.5f;
        return fighter;
    }

    /// <summary>Live effect objects named <paramref name="name"/> in the game's "Trash" container.</summary>
    public int Effects(string name)
    {
        // Matches by prefix, so that copies with something added to their name still count. Asking
        // for ForcePower therefore also counts ForcePowerExplosion. Objects already destroyed but
        // still in the container are left out.
        int n = 0;
        var trash = Game.trash!;
        for (int i = 0; i < trash.ChildCount; i++)
            if (trash.GetChild(i).Name.StartsWith(name, StringComparison.Ordinal) && !trash.GetChild(i).GameObject.IsDestroyed) n++;
        return n;
    }

    /// <summary>Coins out in the world: put-away ones wait inactive for the next drops.</summary>
    public int Coins() => World.Roots.Count(r => r.Name.StartsWith("Money", StringComparison.Ordinal) && !r.IsDestroyed && r.ActiveSelf);

    /// <summary>Lets new creatures walk to the queue (a second after they start), launches the fight and waits out the start delay.</summary>
    public void Launch()
    {
        // The type goes by its alias because Creature means the method inside this class. The
        // extra 0.05 seconds is three frames of margin, so creatures are queued before the fight
        // is initialized.
        StepSeconds(CreatureFighter.QUEUE_DELAY + 0.05f);
        Manager.InitializeFight();
        StepSeconds(Manager.timeBeforeStartFight + 0.05f);
    }

    /// <summary>
    /// The spine scene owns the world and the game, so disposing of it takes everything built here
    /// with it.
    /// </summary>
    public void Dispose() => Spine.Dispose();
}
