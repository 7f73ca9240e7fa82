using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>Fights in the shipped scene: the real templates walk the real arena on the fixed clock.</summary>
public sealed class ArenaFightTests : IDisposable
{
    private const float Frame = ShippedGame.Frame;
    private readonly ShippedGame _game = new(seed: 11);

    public void Dispose() => _game.Dispose();

    private void Step(int frames) => _game.Step(frames);

    private static FightManager Manager => QvBehaviour.GAME!.currentMapManager.fightManager!;

    [Fact]
    public void Three_hatched_creatures_march_through_the_gate_and_win_level_one_and_a_crash_midway_loses_nothing()
    {
        var game = QvBehaviour.GAME!;
        LaunchFlags.Development = true;
        Assert.True(DevCommands.Request(DevCommand.StartFight));
        Step(1);
        Assert.Equal(Game.States.Playing, game.state);

        int frames = 0;
        while (!Manager.IsFighting && frames++ < 60 * 10) Step(1);
        Assert.True(Manager.IsFighting);
        Assert.Equal(3, Manager.creatures.Count);
        Assert.Single(Manager.enemies);
        var door = QvBehaviour.GAME!.currentMapManager.laboratory!.gate!.door!;
        Assert.True(door.Position.Y < -1f, $"the gate's door is at {door.Position.Y}");

        // A process killed now finds the level it was playing and the money it had.
        Prefs.Store.Save();
        var reopened = new PreferenceStore(_game.SavePath);
        Assert.Equal(1, reopened.GetInt("关卡1", 1));
        Assert.Equal(QvBehaviour.DATAMANAGER!.GetMoney(), reopened.GetInt("MONEY1", 0));

        while (game.state == Game.States.Playing && frames++ < 60 * 90) Step(1);
        Assert.Equal(Game.States.Win, game.state);
        Assert.Equal(2, QvBehaviour.DATAMANAGER.GetLevel());
        Assert.True(Manager.creatures.Count > 0);
        Assert.InRange(frames * Frame, 5f, 60f);

        // Next cleans the arena and the queue and shuts the gate.
        Step(1);
        Assert.True(game.menuWin.bNext.Click());
        Step(30);
        Assert.Empty(Manager.creatures);
        Assert.Empty(Manager.enemies);
        Assert.True(door.Position.Y > -0.1f, $"the gate's door is at {door.Position.Y}");
    }
}
