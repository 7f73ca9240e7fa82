/*
 * Measures one frame of a small laboratory assembled in code rather than loaded from content.
 * Setup wires the laboratory, map and game first, then the incubators, steps once, connects a pump
 * to each socket, bakes the navigation mesh and only then spawns the creatures that walk on it.
 * Its warm-up runs the same Frame method that is measured, so the reset of fetus growth is already
 * in force there. The incubator list is the state Frame needs besides the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.UI;
using HatchLab.Lab;

namespace HatchLab.Bench;

/// <summary>
/// The hatching laboratory in its steady state: two incubators growing a fetus each (two plugged pumps, two screens
/// with their bars, bubbles) and six creatures that walked to their queue slots and stand there, their agents still
/// following the slot, stepped at 60 Hz. The fetuses are held
/// below full growth, so every measured frame is a growing frame; a hatch is an event, not a steady frame.
/// </summary>
[MemoryDiagnoser]
public class HatchingFrameBench
{
    private const float FrameTime = 1f / 60f;

    private World _world = null!;
    private readonly List<Incubator> _incubators = new();

    [GlobalSetup]
    public void Setup()
    {
        // The registry is static, so entries left by an earlier scene in the same process are
        // dropped before this one registers its own.
        QvBehaviour.ClearRegistry();
        // A fixed seed makes the random draws repeat from run to run.
        Rand.Seed(7);
        _world = World.Create();
        var lab = new GameObject("Laboratory").AddComponent<Laboratory>();
        var fetus = GameObject.CreateTemplate("Fetus").AddComponent<Fetus>();
        // One template serves both kinds, so whichever the laboratory picks, the same fetus is
        // grown.
        lab.fetusHumanPref = fetus;
        lab.fetusDinoPref = fetus;
        var slots = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var slot = new GameObject("Slot" + i).Transform;
            slot.Position = new Vector3(i, 0, 5);
            slots.Add(slot);
        }
        lab.SetStackList(slots);
        var map = new GameObject("MapManager").AddComponent<MapManager>();
        map.laboratory = lab;
        var gameObject = new GameObject("Game");
        // The Game object is never activated here: it only carries the map and the effects tool
        // that other behaviours reach through the static GAME.
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.currentMapManager = map;
        game.fxTool = new GameObject("Fx").AddComponent<FxTools>();
        QvBehaviour.GAME = game;

        for (int i = 0; i < 2; i++) _incubators.Add(Incubator(i));
        // One frame passes between creating the incubators and plugging in the pumps, so the new
        // objects have been stepped once before they are connected.
        _world.Step(FrameTime);
        foreach (var incubator in _incubators)
            for (int s = 0; s < incubator.incubatorConnectors.Length; s++)
            {
                // Each socket gets its own new pump, four in all; the socket index selects the
                // faculty, so every incubator receives one Force and one Life.
                var tool = Pump(s).pumpTool!;
                // Both calls must get the same tool, and preparation comes before the connection
                // is marked as made.
                incubator.incubatorConnectors[s].PrepareConnection(tool);
                incubator.incubatorConnectors[s].SetConnected(tool);
            }

        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height where
        // creatures spawn and slots stand. It must exist before the bake, which needs a surface to
        // build the mesh from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(30, 1, 30);
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });
        var template = GameObject.CreateTemplate("Creature");
        var creature = template.AddComponent<Creature>();
        creature.life = 100;
        creature.speed = 4;
        var agent = template.AddComponent<NavMeshAgent>();
        creature.thirdPersonCharacter = template.AddComponent<ThirdPersonCharacter>();
        creature.ia = template.AddComponent<IA>();
        creature.ia.navMeshAgent = agent;
        creature.ia.thirdPersonCharacter = creature.thirdPersonCharacter;
        // Creature i starts at (i, 0, 0) while the slots lie at z = 5, so each has to walk at
        // least five units to reach the queue.
        for (int i = 0; i < 6; i++) EngineObject.Instantiate(creature, new Vector3(i, 0, 0), Quaternion.Identity);
        // Warm up: the creatures join the queue, the fetuses start and every buffer reaches its working size.
        for (int i = 0; i < 600; i++) Frame();
        // Logs the queue length and both growth values, so a scene that failed to settle is
        // visible beside the timings.
        Console.WriteLine($"// {lab.creatures.Count} creatures queued, fetuses at {_incubators[0].fetusProgression} and {_incubators[1].fetusProgression}");
    }

    private static Incubator Incubator(int index)
    {
        var go = new GameObject("Incubator" + index);
        // Kept inactive while sockets, screens and bubbles are attached, so that activation at the
        // end finds the incubator fully wired.
        go.SetActive(false);
        var incubator = go.AddComponent<Incubator>();
        incubator.incubatorVersion = 2;
        incubator.fetusTarget = go.Transform;
        incubator.spawner = go.Transform;
        var bubbles = new GameObject("Bubbles");
        bubbles.Transform.SetParent(go.Transform, false);
        incubator.fxsBubble.Add(bubbles);
        incubator.incubatorConnectors = new IncubatorConnector[2];
        for (int s = 0; s < 2; s++)
        {
            var socket = new GameObject("Socket" + s).AddComponent<IncubatorConnector>();
            socket.Transform.SetParent(go.Transform, false);
            socket.incubator = incubator;
            incubator.incubatorConnectors[s] = socket;
            var screen = new GameObject("Screen" + s).AddComponent<IncubatorScreen>();
            screen.Transform.SetParent(go.Transform, false);
            screen.sSlideProgression = screen.GameObject.AddComponent<Slider>();
            screen.sSlideProgression.maxValue = 100;
            screen.iFill = screen.GameObject.AddComponent<Image>();
            incubator.incubatorScreens.Add(screen);
        }
        go.SetActive(true);
        return incubator;
    }

    private static Pump Pump(int index)
    {
        var go = new GameObject("Pump" + index);
        // The same pattern as the incubator: fields are filled first, and the pump is activated
        // last.
        go.SetActive(false);
        var pump = go.AddComponent<Pump>();
        pump.facultyType = index == 0 ? FacultyType.Force : FacultyType.Life;
        // A step every few frames: the fetus grows all the time.
        pump.fluidSpeed = 6;
        pump.pumpToolTarget = go.Transform;
        // The tool is a separate root object, linked to its pump by references in both directions
        // and not by parenting.
        pump.pumpTool = new GameObject("Tool").AddComponent<PumpTool>();
        pump.pumpTool.pump = pump;
        go.SetActive(true);
        return pump;
    }

    [Benchmark]
    public void Frame()
    {
        // The check runs before the step: a fetus at 90.5 restarts from 1, while one at exactly 90
        // grows for another frame. Writing the value directly avoids a hatch, which would replace
        // the steady work being measured.
        foreach (var incubator in _incubators)
            if (incubator.fetusProgression > 90f) incubator.fetusProgression = 1f;
        _world.Step(FrameTime);
    }
}
