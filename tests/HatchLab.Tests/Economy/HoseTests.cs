/*
 * Drives a laboratory scene by teleporting the worker and stepping the simulation, then checks who
 * holds a tool, how its hose behaves and which sounds played. A tool's parent tells its state: the
 * pump's pumpToolTarget at home, the worker's pumpToolTarget while carried, and the connector's
 * transform while plugged. Tests usually call Take to touch a tool and Walk to reach a socket or
 * pad, so contact starts the change, while SetDisconnected on a connector or tool sends it home.
 * Sounds pile up in the scene, so tests that count them compare with an earlier count.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Economy;

/// <summary>The hose tools of bought pumps: carried by the worker, plugged into sockets, sent home, and their hum.</summary>
public sealed class HoseTests : IDisposable
{
    /// <summary>
    /// The flags are stored through the scene's set-up callback, so these three pumps count as
    /// bought. PumpLife gets no flag, and the locked-pad test relies on that.
    /// </summary>
    private readonly LabScene _lab = new(s =>
    {
        s.SetInt("PUMP_FORCE1", 1);
        s.SetInt("PUMP_SPEED1", 1);
        s.SetInt("ELECTRIC_PUMP_FORCE1", 1);
    });

    public void Dispose() => _lab.Dispose();

    private PumpTool Take(string pumpName)
    {
        var tool = _lab.Pump(pumpName).pumpTool!;
        // Puts the worker on the floor at the tool's spot; the single step that follows lets the
        // contact take effect. The tool is returned whether or not it was picked up, so callers
        // check that themselves.
        _lab.Teleport(tool.Transform.Position with { Y = 0f });
        _lab.Step();
        return tool;
    }

    /// <summary>
    /// Places the worker at the goal at once. The steps afterwards are time for contacts to
    /// register and for a tool to finish moving.
    /// </summary>
    private void Walk(Vector3 to, int steps = 30)
    {
        _lab.Teleport(to);
        _lab.Step(steps);
    }

    /// <summary>An incubator that notes what its sockets tell it.</summary>
    private sealed class JournalIncubator : Incubator
    {
        public List<string> Journal { get; } = new();
        /// <summary>
        /// Neither override calls its base, so a plug leaves journal entries in call order and does
        /// nothing else to the incubator.
        /// </summary>
        public override void SetIncubatorScreenColor(Pump pump) => Journal.Add("screen " + pump.facultyType);
        public override void AddConnector() => Journal.Add("connector");
    }

    [Fact]
    public void The_worker_carries_a_tool_off_and_the_hose_stretches_behind_it()
    {
        var pump = _lab.Pump("PumpForce");
        var rope = pump.hoseRope!;
        // Read before the tool is taken, because the target length grows with the distance.
        float restingLength = rope.TargetLength;

        var tool = Take("PumpForce");

        Assert.Same(tool, _lab.Worker.pumpTool);
        Assert.Same(_lab.Worker.pumpToolTarget, tool.Transform.Parent);
        Assert.True(rope.solverEnabled);
        Assert.Contains(Character.GET_PUMP_SOUND, _lab.Sounds);

        Walk(new Vector3(-2f, 0f, 0f));
        float distance = Vector3.Distance(pump.Transform.Position, tool.Transform.Position);
        // The stretch follows the distance in a straight line: a tool 4 away gives 0.8 * 4 + 0.5 =
        // 3.7.
        Assert.Equal(0.8f * distance + 0.5f, rope.stretchScale, 3);
        Assert.True(rope.TargetLength > restingLength + 4f);
        // The simulated hose may lag behind the straight line to the tool, but by less than 0.5.
        Assert.True(rope.CurrentLength > distance - 0.5f, $"the hose is {rope.CurrentLength} long for a tool {distance} away");
    }

    /// <summary>
    /// Offsets from the pump's centre in x and z: two corners, the middle of one edge and a point
    /// near each side, so the whole pad has to react and not just the nozzle.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(0.8f, -0.8f)]
    [InlineData(0f, -0.85f)]
    [InlineData(-0.85f, 0.3f)]
    [InlineData(0.85f, 0.3f)]
    public void Stepping_anywhere_on_a_bought_pump_s_pad_takes_its_hose(float dx, float dz)
    {
        var pump = _lab.Pump("PumpForce");

        Walk(pump.Transform.Position + new Vector3(dx, 0f, dz), 3);

        Assert.Same(pump.pumpTool, _lab.Worker.CarriedTool);
    }

    [Fact]
    public void A_locked_pump_s_pad_gives_no_hose_and_another_pump_s_pad_swaps_the_one_carried()
    {
        var locked = _lab.Pump("PumpLife");
        // Stays longer than the visits to bought pumps below, so a hose handed over late would
        // show as well.
        Walk(locked.Transform.Position + new Vector3(0f, 0f, -0.8f), 10);
        Assert.Null(_lab.Worker.CarriedTool);

        var force = _lab.Pump("PumpForce");
        Walk(force.Transform.Position + new Vector3(0f, 0f, -0.8f), 3);
        Assert.Same(force.pumpTool, _lab.Worker.CarriedTool);
        Walk(new Vector3(-5f, 0f, 2f), 3);

        var speed = _lab.Pump("PumpSpeed");
        Walk(speed.Transform.Position + new Vector3(0f, 0f, -0.8f), 3);
        Assert.Same(speed.pumpTool, _lab.Worker.CarriedTool);
        // The parent changes as soon as the tool is swapped out, so this holds even while the tool
        // is still moving home.
        Assert.Same(force.pumpToolTarget, force.pumpTool!.Transform.Parent);
    }

    [Fact]
    public void Only_stepping_onto_the_pad_takes_the_hose_never_a_plugged_one_nor_one_sent_home_to_a_worker_waiting_there()
    {
        var pump = _lab.Pump("PumpForce");
        var tool = Take("PumpForce");
        var connector = _lab.NewConnector(new Vector3(-2f, 0.5f, 0f));
        Walk(connector.Transform.Position with { Y = 0f }, 3);
        Assert.True(tool.isConnected);

        // A corner of the pad, out of the nozzle's own reach.
        var onPad = pump.Transform.Position + new Vector3(0.8f, 0f, -0.8f);
        // The worker comes onto the pad while the tool is plugged, and that entry must not pull it
        // out of the socket.
        Walk(onPad, 40);
        Assert.Null(_lab.Worker.CarriedTool);

        connector.SetDisconnected();
        _lab.Step(60);
        Assert.Null(_lab.Worker.CarriedTool);     // home now, but the worker was already standing there

        // Walking off and back on makes a new entry, and the entry is what hands the tool over.
        Walk(new Vector3(-5f, 0f, 2f), 3);
        Walk(onPad, 3);
        Assert.Same(tool, _lab.Worker.CarriedTool);
    }

    [Fact]
    public void Plugging_tells_the_socket_listeners_first_then_the_machine_then_the_tool_moves_in_and_the_fluid_flows()
    {
        var incubator = new GameObject("Incubator").AddComponent<JournalIncubator>();
        var connector = _lab.NewConnector(new Vector3(-2f, 0.5f, 0f), incubator);
        var tool = Take("PumpForce");
        // Both listeners are attached after the tool is taken and before the socket is reached, so
        // the journal holds the plugging alone.
        tool.pumpingAction += () => incubator.Journal.Add("pumping");
        connector.onPumpChanged.AddListener(() => incubator.Journal.Add($"pump changed, speed {connector.speed}"));

        Walk(connector.Transform.Position with { Y = 0f });

        // The order is part of the contract. The speed of 0 shows that listeners run before the
        // connector takes over the pump's fluidSpeed, which is checked to have arrived two lines
        // further on.
        Assert.Equal(["screen Force", "pump changed, speed 0", "connector", "pumping"], incubator.Journal);
        Assert.Same(_lab.Pump("PumpForce"), connector.pump);
        Assert.Equal(_lab.Pump("PumpForce").fluidSpeed, connector.speed);
        Assert.True(tool.isConnected);
        Assert.Null(_lab.Worker.pumpTool);
        Assert.Same(connector.Transform, tool.Transform.Parent);
        Assert.True(Vector3.Distance(tool.Transform.Position, connector.Transform.Position) < 0.01f);
        Assert.Equal(Pump.DELIVERING_FLOW, _lab.Pump("PumpForce").hoseRope!.flowSpeed);
        Assert.Contains(PumpTool.PLUG_SOUND, _lab.Sounds);
    }

    [Fact]
    public void A_full_socket_refuses_a_second_tool_and_a_plugged_tool_cannot_be_taken()
    {
        var connector = _lab.NewConnector(new Vector3(-2f, 0.5f, 0f));
        Take("PumpForce");
        Walk(connector.Transform.Position with { Y = 0f });
        int changes = 0;
        // Attached after the first tool is in, so the counter sees only what the refused second
        // tool causes.
        connector.onPumpChanged.AddListener(() => changes++);

        var second = Take("PumpSpeed");
        Walk(connector.Transform.Position with { Y = 0f });

        Assert.Same(_lab.Pump("PumpForce"), connector.pump);
        Assert.Same(second, _lab.Worker.pumpTool);
        Assert.Equal(0, changes);
        // Setting the pump it already holds raises nothing either.
        connector.pump = connector.pump;
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Touching_another_free_tool_sends_the_carried_one_home_and_carries_the_new_one()
    {
        var first = Take("PumpForce");
        Walk(new Vector3(-3f, 0f, 2f));
        // Earlier moves may already have played this sound, so the check below looks for one more
        // than this count.
        int unplugs = _lab.Sounds.Count(s => s == PumpTool.UNPLUG_SOUND);

        var second = Take("PumpSpeed");

        Assert.Same(second, _lab.Worker.pumpTool);
        Assert.Same(_lab.Pump("PumpForce").pumpToolTarget, first.Transform.Parent);
        Assert.Equal(unplugs + 1, _lab.Sounds.Count(s => s == PumpTool.UNPLUG_SOUND));
        // The new parent is set at once, but the tool needs these steps to travel until its local
        // position is close to zero.
        _lab.Step(30);
        Assert.True(first.Transform.LocalPosition.Length() < 0.01f, "the first tool did not land at home");
    }

    [Fact]
    public void Sending_a_tool_home_twice_unplugs_it_once()
    {
        var connector = _lab.NewConnector(new Vector3(-2f, 0.5f, 0f));
        var tool = Take("PumpForce");
        Walk(connector.Transform.Position with { Y = 0f });
        int stops = 0;
        tool.stopPumping += () => stops++;
        int unplugs = _lab.Sounds.Count(s => s == PumpTool.UNPLUG_SOUND);

        connector.SetDisconnected();
        // The connector has already sent the tool home, so this second request, made before any
        // step has run, must find nothing left to undo.
        tool.SetDisconnected();
        _lab.Step();

        Assert.Equal(1, stops);
        Assert.Equal(unplugs + 1, _lab.Sounds.Count(s => s == PumpTool.UNPLUG_SOUND));
        Assert.Null(connector.pump);
        Assert.False(tool.isConnected);
        Assert.Equal(0f, _lab.Pump("PumpForce").hoseRope!.flowSpeed);
    }

    /// <summary>
    /// Columns are whether the worker takes the tool again and whether the solver is still on at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_hose_stops_being_simulated_two_seconds_after_landing_unless_taken_again(bool takenAgain, bool solverOn)
    {
        var tool = Take("PumpForce");
        Walk(new Vector3(-4f, 0f, 3f));
        tool.SetDisconnected();
        // The jump home takes 0.5 s; the trigger is back 0.5 s after the unplug.
        _lab.Step(40);
        if (takenAgain) Take("PumpForce");
        // Long enough for the shut-off set by the first landing to come due. If the tool has been
        // taken again meanwhile, that shut-off must leave the hose simulated.
        _lab.Step(110);

        Assert.Equal(solverOn, tool.ropeSolver!.solverEnabled);
    }

    [Fact]
    public void An_electric_pump_hums_quietly_then_loudly_while_plugged_then_quietly_again()
    {
        var pump = _lab.Pump("ElectricPumpForce");
        var hum = pump.GetComponent<ElectricityPump>()!;
        var sound = QvBehaviour.QVMANAGER!.soundManager!;
        // The channel name joins the loop's name with this pump's key, so the source looked up
        // below is the one this pump hums through.
        string channel = ElectricityPump.ZAP_LOOP + hum.Key;
        var connector = _lab.NewConnector(pump.Transform.Position + new Vector3(2f, 0.5f, -2f));

        Assert.Equal((0.01f, 0.5f, 25f, true), Settings(sound.GetEffectAudioSource(channel)!));
        // Leaving the laboratory empties the worker's hands, so the worker is in the side room before taking the tool.
        Walk(connector.Transform.Position with { Y = 0f }, steps: 5);
        _lab.Teleport(pump.pumpTool!.Transform.Position with { Y = 0f });
        _lab.Step();
        Walk(connector.Transform.Position with { Y = 0f });
        Assert.Equal((0.1f, 1f, 50f, true), Settings(sound.GetEffectAudioSource(channel)!));
        connector.SetDisconnected();
        // Volume and pitch fall back to their quiet values on unplugging, but maxDistance stays at
        // 50 and does not return to the initial 25.
        Assert.Equal((0.01f, 0.5f, 50f, true), Settings(sound.GetEffectAudioSource(channel)!));
    }

    /// <summary>
    /// Order is volume, pitch, maxDistance and loop, so a single assertion compares all four.
    /// </summary>
    private static (float, float, float, bool) Settings(HatchLab.Engine.Audio.AudioSource s) => (s.volume, s.pitch, s.maxDistance, s.loop);
}
