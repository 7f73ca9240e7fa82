/*
 * Tests a Laboratory in a small scene built by HatcheryScene, in two parts. The first part hatches
 * creatures and follows how they fill the fight queue, overflow into the trash list and are
 * cleaned away, along with the button and gate that react to it. The second moves a worker between
 * trigger zones and checks what happens to hoses and menu panels. Nothing is called on entering or
 * leaving a zone: the worker's position is set, then the scene is stepped so the physics reports
 * the change.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Tests.Support;
using HatchLab.UI;

namespace HatchLab.Tests.Lab;

/// <summary>
/// Each test starts with an empty queue of three slots, a closed gate and an inactive button, all
/// wired in the constructor.
/// </summary>
public sealed class LaboratoryTests : IDisposable
{
    private readonly HatcheryScene _scene = new(slots: 3);
    private readonly WorldButton _button;
    private readonly Gate _gate;

    public LaboratoryTests()
    {
        _button = new GameObject("FightButton").AddComponent<WorldButton>();
        _gate = new GameObject("Gate").AddComponent<Gate>();
        _gate.door = new GameObject("Door").Transform;
        _scene.Lab.worldButton = _button;
        _scene.Lab.gate = _gate;
        // The IA goes on the template before anything is hatched, so every clone made from it has
        // one to receive its target.
        var template = _scene.Resources.ForceHuman!;
        template.ia = template.GameObject.AddComponent<IA>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Creatures hatched now; after a second each has asked the laboratory for a slot.</summary>
    private List<Creature> Hatch(int count)
    {
        var list = new List<Creature>();
        for (int i = 0; i < count; i++) list.Add(EngineObject.Instantiate(_scene.Resources.ForceHuman!, Vector3.Zero, Quaternion.Identity));
        // 70 steps at 60 a second is a little over the one second a creature waits before asking.
        _scene.Step(70);
        return list;
    }

    [Fact]
    public void Creatures_take_the_slots_in_order_and_the_one_that_finds_them_full_stands_aside()
    {
        Assert.False(_button.isActive);
        var creatures = Hatch(4);

        // Four creatures meet three slots: numbers 0 to 2 are queued in hatching order and number
        // 3 goes to the trash list without a target.
        Assert.Equal(creatures.Take(3), _scene.Lab.creatures);
        for (int i = 0; i < 3; i++) Assert.Same(_scene.Lab.stackList[i], creatures[i].ia!.target);
        Assert.Equal(new[] { creatures[3] }, _scene.Lab.trashCreatures);
        Assert.Null(creatures[3].ia!.target);
        Assert.True(_button.isActive);
        // A null slot is how a full queue is reported.
        Assert.Null(_scene.Lab.GetStackTransform());
    }

    [Fact]
    public void Cleaning_empties_both_lists_destroys_only_the_creatures_put_aside_resets_the_button_and_closes_the_gate()
    {
        var creatures = Hatch(4);
        // Kept from before the cleaning, to show that the same list object is emptied and not
        // replaced; other holders of the list then see it empty too.
        var fightList = _scene.Lab.creatures;
        _gate.Open();
        _scene.Step(30);
        // The door opens by sinking, and half a second is enough to bring it below -2.
        Assert.True(_gate.door!.Position.Y < -2f);

        _scene.Lab.CleanLaboratory();
        _scene.Step(30);

        Assert.Empty(fightList);
        Assert.Same(fightList, _scene.Lab.creatures);
        Assert.Empty(_scene.Lab.trashCreatures);
        Assert.True(creatures[3].IsDestroyed);
        // The queued three leave the list but stay alive; only the one set aside is destroyed.
        Assert.All(creatures.Take(3), c => Assert.False(c.IsDestroyed));
        Assert.False(_button.isActive);
        Assert.Equal(0f, _gate.door.Position.Y, 3);

        // A new hatch gets slot 0 again, so the cleaning really restarted the count.
        var next = Hatch(1).Single();
        Assert.Same(_scene.Lab.stackList[0], next.ia!.target);
    }

    [Fact]
    public void A_longer_slot_list_gives_the_next_creature_the_slot_at_the_index_of_the_queue_count()
    {
        Hatch(2);
        var longer = HatcheryScene.Slots("Wide", 6);
        _scene.Lab.SetStackList(longer);

        var next = Hatch(1).Single();

        Assert.Same(longer, _scene.Lab.stackList);
        // Two creatures are queued already, so the next takes index 2, now looked up in the new
        // list.
        Assert.Same(longer[2], next.ia!.target);
    }

    [Fact]
    public void Removing_the_last_queued_creature_resets_the_button()
    {
        var creatures = Hatch(2);
        _scene.Lab.RemoveCreature(creatures[0]);
        // One creature is still queued, so the button stays active until the second removal.
        Assert.True(_button.isActive);
        _scene.Lab.RemoveCreature(creatures[1]);
        Assert.False(_button.isActive);
    }
}

/// <summary>The worker walking in and out of the laboratory's zones, through the physics step's trigger reports.</summary>
public sealed class LaboratoryZoneTests : IDisposable
{
    private readonly HatcheryScene _scene = new();
    private readonly Character _worker;
    private readonly MenuGame _hud;

    public LaboratoryZoneTests()
    {
        // The tag and a collider are set because the zones recognise the worker through the
        // physics.
        var worker = new GameObject("Worker") { Tag = "Character" };
        worker.Transform.Position = new Vector3(0, 0.5f, 0);
        worker.AddComponent<SphereCollider>().radius = 0.4f;
        _worker = worker.AddComponent<Character>();
        // The player object is switched off before Player is added, so it serves only as a holder
        // for the character reference.
        var player = new GameObject("Player");
        player.SetActive(false);
        QvBehaviour.PLAYER = player.AddComponent<Player>();
        QvBehaviour.PLAYER.character = _worker;

        // The HUD is never started here: only its panels matter.
        var hud = new GameObject("Hud");
        hud.SetActive(false);
        _hud = hud.AddComponent<MenuGame>();
        _hud.uIComputeur = new GameObject("Computer panel");
        _hud.uIAssistanteUpgradeContainer = new GameObject("Assistant panel");
        _hud.uIUpgradePrepareFightZone = new GameObject("Upgrade panel");
        _scene.Game.menuGame = _hud;

        var room = _scene.Lab.GameObject.AddComponent<BoxCollider>();
        room.size = new Vector3(10, 4, 10);
        room.isTrigger = true;
        // The worker begins inside the room; this step lets the physics record that, so a later
        // walk out counts as leaving.
        _scene.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Places the worker at once, with no path in between, so zones lying on the way are not
    /// entered.
    /// </summary>
    private void WalkTo(float x, float z)
    {
        _worker.Transform.Position = new Vector3(x, 0.5f, z);
        // Long enough for a closing panel to finish shrinking away.
        _scene.Step(25);
    }

    /// <summary>
    /// Builds a trigger 1.5 wide: at x = 3 it spans 2.25 to 3.75, so a worker of radius 0.4
    /// standing at 0 is clear of it.
    /// </summary>
    private static T Zone<T>(float x, float z) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = new Vector3(x, 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.5f, 1, 1.5f);
        box.isTrigger = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Walking_out_with_a_hose_sends_every_hose_of_the_room_home_and_empties_the_hands()
    {
        var carried = _scene.AddPump(FacultyType.Force);
        var plugged = _scene.AddPump(FacultyType.Speed);
        // Both pumps are listed in the laboratory, which is what makes their hoses belong to this
        // room.
        _scene.Lab.pumps.AddRange([carried, plugged]);
        var incubator = _scene.AddIncubator(version: 1, sockets: 1);
        HatcheryScene.Plug(incubator, 0, plugged);
        // Carrying takes two things: the worker's reference and the hose's parent. Both are set by
        // hand here, and both are checked after the walk.
        _worker.pumpTool = carried.pumpTool;
        carried.pumpTool!.Transform.SetParent(_worker.Transform, true);

        WalkTo(20, 0);

        Assert.Null(_worker.pumpTool);
        Assert.Same(carried.pumpToolTarget, carried.pumpTool.Transform.Parent);
        Assert.Same(plugged.pumpToolTarget, plugged.pumpTool!.Transform.Parent);
        // The socket keeps its pump, so a growing fetus goes on growing.
        Assert.Same(plugged, incubator.incubatorConnectors[0].pump);
    }

    // The socket kept the pump while its hose flew home; the same hose plugged beside it is still one pump.
    [Theory]
    [InlineData(DnaType.Dino, "BasicDino")]
    [InlineData(DnaType.Monster, "BasicMonster")]
    public void A_hose_plugged_again_beside_the_socket_it_left_on_the_way_out_still_hatches_its_creature(DnaType dna, string hatched)
    {
        using var log = new LogCapture();
        var pump = _scene.AddPump(FacultyType.Placebo, dna, fluidSpeed: 0);
        _scene.Lab.pumps.Add(pump);
        var incubator = _scene.AddIncubator(version: 2, sockets: 2);
        // Socket 0 keeps this pump after the walk out, so plugging it into socket 1 leaves both
        // sockets holding the same pump. The Basic creature proves it was counted once.
        HatcheryScene.Plug(incubator, 0, pump);
        WalkTo(20, 0);
        WalkTo(0, 0);

        Assert.True(_worker.TakePumpTool(pump.pumpTool!));
        _worker.ProcessConnectPumpToIncubator(incubator.incubatorConnectors[1]);
        _scene.Step(120);

        var creature = Assert.Single(_scene.Live<Creature>());
        // Instances carry a "(Clone)" suffix, which is cut off to get back to the template's name.
        Assert.Equal(hatched, creature.GameObject.Name.Replace("(Clone)", "").Trim());
        Assert.False(log.Sink.Contains(LogLevel.Warning, "make no creature"));
        // Hatching has to free both sockets, including the one the hose had left.
        Assert.All(incubator.incubatorConnectors, c => Assert.Null(c.pump));
    }

    [Fact]
    public void A_hose_of_another_room_stays_in_the_hands_of_a_worker_walking_out()
    {
        // This pump is not added to the laboratory's list, the one difference from the test of a
        // hose sent home.
        var electric = _scene.AddPump(FacultyType.Force);
        _worker.pumpTool = electric.pumpTool;
        electric.pumpTool!.Transform.SetParent(_worker.Transform, true);

        WalkTo(20, 0);

        Assert.Same(electric.pumpTool, _worker.pumpTool);
        Assert.Same(_worker.Transform, electric.pumpTool.Transform.Parent);
    }

    [Fact]
    public void The_computer_and_the_assistant_open_their_panels_in_turn_and_leaving_either_closes_all()
    {
        var computer = Zone<Computeur>(3, 0);
        var assistant = Zone<PnjAssistante>(-3, 0);
        assistant.level = 4;
        _scene.Step();

        // The worker passes through the middle between the two zones, so the computer's panel
        // closes before the assistant's opens.
        WalkTo(3, 0);
        Assert.True(_hud.uIComputeur!.ActiveSelf);
        Assert.True(_hud.isComputeurDisplayed);

        WalkTo(0, 0);
        WalkTo(-3, 0);
        Assert.False(_hud.uIComputeur.ActiveSelf);
        Assert.True(_hud.uIAssistanteUpgradeContainer!.ActiveSelf);
        // The assistant was set to level 4, and the panel offers 400 for it.
        Assert.Equal(400, _hud.cashToGive);

        WalkTo(0, 3);
        Assert.False(_hud.uIAssistanteUpgradeContainer.ActiveSelf);
        Assert.False(_hud.uIComputeur.ActiveSelf);
        Assert.False(_hud.isComputeurDisplayed);
        Assert.True(computer.IsActiveAndEnabled);
    }
}
