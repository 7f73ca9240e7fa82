using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Assembly;

/// <summary>The lab scene plus what the side rooms need: a worker holding coins, a robot builder and a titan room.</summary>
internal static class AssemblyScene
{
    /// <summary>A worker registered as the player; it takes its money from the save when it starts, so set coins after a frame.</summary>
    public static Character Worker()
    {
        var go = new GameObject("Worker");
        go.SetActive(false);
        var character = go.AddComponent<Character>();
        var player = go.AddComponent<Player>();
        player.character = character;
        go.SetActive(true);
        return character;
    }

    /// <summary>A bought robot builder with its version 3 socket holder, nozzle and display robot.</summary>
    public static RobotBuilder RobotBuilder(HatcheryScene scene, float cost = 0f, bool bought = true)
    {
        if (bought) HatchLab.Engine.Storage.Prefs.SetInt("INCUBATOR_ROBOT1", 1);
        var incubator = scene.AddIncubator(version: 3, sockets: 5, cost: 1, screens: 0);
        var go = incubator.GameObject;
        go.SetActive(false);
        var builder = go.AddComponent<RobotBuilder>();
        builder.cost = cost;
        builder.robot = RobotFixture.Create(() => { }, 5, 5, 5, 5, 5);
        var buse = new GameObject("Buse");
        buse.SetActive(false);
        builder.buse = buse.AddComponent<Buse>();
        builder.buse.fxBuse = new GameObject("Spray");
        buse.SetActive(true);
        var sign = new GameObject("Sign");
        builder.buyCanvas = sign.Transform;
        builder.tCost = sign.AddComponent<Engine.Rendering.WorldText>();
        go.SetActive(true);
        scene.Step();
        return builder;
    }
}
