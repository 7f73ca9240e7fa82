/*
 * Assembles enough of the laboratory for tests to drive pumps, sockets, incubators and fetuses
 * without loading game content. The constructor resets static state, points preferences at a temp
 * folder, creates the managers, templates and laboratory, and publishes the game through
 * QvBehaviour.GAME. A test then adds machines with AddPump and AddIncubator, joins them with Plug,
 * advances time with Step and inspects the outcome through Live and LivePoofs. The registry and
 * the preferences are static, so two of these scenes cannot usefully be alive at once.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;
using HatchLab.Lab;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Support;

/// <summary>
/// A laboratory built in code: the save, the resources with one template per recipe result (each named after its
/// field), the laboratory with its fetus templates and queue slots, a "Poof" effect, and helpers that add pumps and
/// incubators and plug hoses the way the worker does. Frames are 1/60 s.
/// </summary>
internal sealed class HatcheryScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Each name must also be a public field of ResourcesManager that accepts a Creature, because
    /// the constructor looks the field up by this string; a name without a field ends in a null
    /// reference there.
    /// </summary>
    public static readonly string[] RecipeNames =
    [
        "ForceHuman", "SpeedHuman", "LifeHuman", "SpeedForceHuman", "SpeedLifeHuman", "ForceLifeHuman",
        "ForceDino", "SpeedDino", "LifeDino", "BasicDino",
        "ForceMonster", "SpeedMonster", "LifeMonster", "BasicMonster", "DinoMonster",
    ];

    private readonly TempFolder _folder = new();

    public World World { get; }
    public DataManager Data { get; }
    public ResourcesManager Resources { get; }
    public Game Game { get; }
    public MapManager Map { get; }
    public Laboratory Lab { get; }
    public Fetus HumanFetus { get; }
    public Fetus DinoFetus { get; }
    public GameObject Poof { get; }

    public HatcheryScene(bool tutorialFinished = false, int slots = 3, int? stackLevel = null)
    {
        // Behaviours register in static state, so entries left by an earlier scene have to go
        // before the first object of this one is created.
        QvBehaviour.ClearRegistry();
        QvManager.instance = null;
        Rand.Seed(3);
        World = World.Create();
        // The store is installed and filled before DataManager exists, so the tutorial flag and
        // stack level are already saved values when the managers start. With stackLevel null the
        // key is not written at all, which differs from saving 0.
        Prefs.Use(new PreferenceStore(System.IO.Path.Combine(_folder.Path, "save")));
        if (tutorialFinished) Prefs.SetInt("TUTORIAL1", 1);
        if (stackLevel is { } level) Prefs.SetInt("STACKLEVEL1", level);

        Data = new GameObject("DataManager").AddComponent<DataManager>();
        // The recipe fields are filled while the object is still inactive, so the component has
        // its templates by the time it wakes.
        Resources = SpineScene.Inactive<ResourcesManager>("ResourcesManager", r =>
        {
            foreach (var name in RecipeNames)
            {
                var template = GameObject.CreateTemplate(name);
                var creature = template.AddComponent<Creature>();
                creature.life = 10;
                // Reflection keeps the template's name and the field it sits in identical, so a
                // test can tell from a creature's name which recipe was chosen.
                typeof(ResourcesManager).GetField(name)!.SetValue(r, creature);
            }
        });

        Poof = GameObject.CreateTemplate("Poof");
        var fx = new GameObject("Fx").AddComponent<FxTools>();
        fx.prefabs = [new FxTools.Dictionary { name = "Poof", prefab = Poof }];

        HumanFetus = FetusTemplate("FetusHuman");
        DinoFetus = FetusTemplate("FetusDino");
        Lab = new GameObject("Laboratory").AddComponent<Laboratory>();
        Lab.fetusHumanPref = HumanFetus;
        Lab.fetusDinoPref = DinoFetus;
        Lab.SetStackList(Slots("Slot", slots));

        Map = new GameObject("MapManager").AddComponent<MapManager>();
        Map.laboratory = Lab;
        // The game object stays inactive: only its directory and effects are needed, not its state machine.
        var gameObject = new GameObject("Game");
        gameObject.SetActive(false);
        Game = gameObject.AddComponent<Game>();
        Game.currentMapManager = Map;
        Game.fxTool = fx;
        // Set by hand, so code that reaches the game through this static finds the one built here
        // although its object is never activated.
        QvBehaviour.GAME = Game;
    }

    /// <summary>
    /// Slots stand in a row one unit apart at z = 5: a count of 3 gives x = 0, 1 and 2. The
    /// distinct positions show which slot something went to; a count of 0 gives an empty list.
    /// </summary>
    public static List<Transform> Slots(string prefix, int count)
    {
        var list = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var slot = new GameObject(prefix + i).Transform;
            slot.Position = new Vector3(i, 0, 5);
            list.Add(slot);
        }
        return list;
    }

    private static Fetus FetusTemplate(string name)
    {
        var fetus = GameObject.CreateTemplate(name).AddComponent<Fetus>();
        // Three different values, so a scale check that mixes up the axes or assumes a uniform
        // scale fails.
        fetus.maxScale = new Vector3(2f, 4f, 6f);
        return fetus;
    }

    /// <summary>A bought pump of one fluid with its hose tool resting at home.</summary>
    public Pump AddPump(FacultyType faculty, DnaType dna = DnaType.Placebo, int fluidSpeed = 1)
    {
        return SpineScene.Inactive<Pump>("Pump" + faculty + dna, p =>
        {
            p.facultyType = faculty;
            p.dnaType = dna;
            p.fluidSpeed = fluidSpeed;
            // The tool hangs under the home transform, which is also the pump's tool target, so
            // the hose starts at rest. Pump and tool point at each other, and both links are set
            // before the pump wakes.
            var home = new GameObject("ToolHome").Transform;
            home.SetParent(p.Transform, false);
            p.pumpToolTarget = home;
            var tool = new GameObject("Tool").AddComponent<PumpTool>();
            tool.Transform.SetParent(home, false);
            tool.pump = p;
            p.pumpTool = tool;
        });
    }

    /// <summary>
    /// An incubator of <paramref name="version"/> with its sockets and, unless told otherwise, one screen per socket;
    /// a frame runs so that it has started (and listens to its sockets) before anything is plugged.
    /// </summary>
    public Incubator AddIncubator(int version, int sockets, int cost = 0, int? screens = null)
    {
        var incubator = SpineScene.Inactive<Incubator>("Incubator" + version, inc =>
        {
            inc.incubatorVersion = version;
            inc.cost = cost;
            var target = new GameObject("FetusTarget").Transform;
            target.SetParent(inc.Transform, false);
            // The fetus target sits one unit above the incubator and the spawner two units along
            // negative z, so the two places cannot be confused in a position check.
            target.LocalPosition = new Vector3(0, 1, 0);
            inc.fetusTarget = target;
            var spawner = new GameObject("Spawner").Transform;
            spawner.SetParent(inc.Transform, false);
            spawner.LocalPosition = new Vector3(0, 0, -2);
            inc.spawner = spawner;
            var bubbles = new GameObject("Bubbles");
            bubbles.Transform.SetParent(inc.Transform, false);
            inc.fxsBubble.Add(bubbles);
            var machine = new GameObject("Machine");
            machine.Transform.SetParent(inc.Transform, false);
            // Sockets and screens are parented to this object, so switching it on or off as one of
            // the incubator's elements takes them along.
            inc.elements.Add(machine);
            var sign = new GameObject("BuySign");
            sign.Transform.SetParent(inc.Transform, false);
            inc.buyCanvas = sign.Transform;
            inc.incubatorConnectors = new IncubatorConnector[sockets];
            for (int i = 0; i < sockets; i++)
            {
                var socket = new GameObject("Socket" + i).AddComponent<IncubatorConnector>();
                socket.Transform.SetParent(machine.Transform, false);
                socket.incubator = inc;
                inc.incubatorConnectors[i] = socket;
            }
            // A null screens value means one per socket; passing a smaller number, such as 1 for 2
            // sockets, builds an incubator with fewer screens than sockets.
            for (int i = 0; i < (screens ?? sockets); i++) inc.incubatorScreens.Add(Screen(machine.Transform, i));
        });
        Step();
        return incubator;
    }

    /// <summary>
    /// Builds a screen whose slider runs up to 100 and whose five logos are separate child objects,
    /// so a test can check the active state of each logo by itself.
    /// </summary>
    private static IncubatorScreen Screen(Transform parent, int index)
    {
        var go = new GameObject("Screen" + index);
        go.Transform.SetParent(parent, false);
        var screen = go.AddComponent<IncubatorScreen>();
        screen.sSlideProgression = go.AddComponent<Engine.UI.Slider>();
        screen.sSlideProgression.maxValue = 100;
        screen.iFill = new GameObject("Fill").AddComponent<Engine.UI.Image>();
        screen.iFill.Transform.SetParent(go.Transform, false);
        screen.forceFacultyTypeLogo = Child(go, "Force");
        screen.speedFacultyTypeLogo = Child(go, "Speed");
        screen.lifeFacultyTypeLogo = Child(go, "Life");
        screen.dinoDnaTypeLogo = Child(go, "Dino");
        screen.monsterDnaTypeLogo = Child(go, "Monster");
        return screen;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>Plugs the pump's hose into socket <paramref name="index"/> as the worker does: prepare, then connect.</summary>
    public static void Plug(Incubator incubator, int index, Pump pump)
    {
        // The index must be below the socket count given to AddIncubator, and the pump needs its
        // tool, as those from AddPump have.
        var socket = incubator.incubatorConnectors[index];
        socket.PrepareConnection(pump.pumpTool!);
        socket.SetConnected(pump.pumpTool!);
    }

    public void Step(int frames = 1)
    {
        // The hatchery runs at 60 frames a second, so Step(60) advances it by one second.
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Live objects (anywhere in the scene) carrying <typeparamref name="T"/>.</summary>
    public List<T> Live<T>() where T : class
    {
        var all = new List<T>();
        // One buffer serves all roots. This relies on the lookup replacing the list's contents; if
        // it appended, components of earlier roots would be added to the result again.
        var some = new List<T>();
        foreach (var root in World.Roots)
        {
            if (root.IsDestroyed) continue;
            root.GetComponentsInChildren(some, includeInactive: true);
            all.AddRange(some);
        }
        return all;
    }

    /// <summary>
    /// The prefix match also counts copies whose name carries a suffix. Only root objects are
    /// examined, so an effect parented to something else is not counted.
    /// </summary>
    public int LivePoofs() => World.Roots.Count(r => !r.IsDestroyed && r.Name.StartsWith("Poof", StringComparison.Ordinal));

    public void Dispose()
    {
        // The store is detached before its folder is deleted, so preferences no longer point at a
        // path that is about to vanish.
        Prefs.Use(null);
        QvBehaviour.ClearRegistry();
        _folder.Dispose();
    }
}
