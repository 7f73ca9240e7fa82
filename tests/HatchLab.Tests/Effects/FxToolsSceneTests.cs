/*
 * Runs the effect tools inside the real main scene instead of a hand-built one. The test clears
 * the static registries, loads the content, binds preferences to a temporary folder and steps the
 * world once, so that `GAME` exists. Effects placed through the game must then land under its
 * trash and be destroyed by a reset.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Effects;

public sealed class FxToolsSceneTests : IDisposable
{
    private readonly TempFolder _save = new();

    public void Dispose()
    {
        // The static preference store lets go of the folder before the folder is deleted.
        Prefs.Use(null);
        _save.Dispose();
    }

    [Fact]
    public void The_scene_game_places_effects_in_its_trash_and_a_reset_sweeps_them_away()
    {
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Game).Assembly);
        var content = new ContentLibrary(ContentLibrary.FindDefaultRoot(), registry);
        QvConfigReader.Register(content);
        Assets.Library = content;
        Prefs.Use(new PreferenceStore(_save.Path));
        var world = World.Create();
        world.LoadScene(content.LoadScene("Scenes/Main"));
        world.Step(0.02f);
        var game = QvBehaviour.GAME!;

        var poof = game.fxTool.PlayNGetVfx("Poof", new Vector3(1f, 0f, 1f), Quaternion.Identity, 1f)!;
        var freeze = game.fxTool.PlayNGetVfx("SpeedPower", new Vector3(0f, 2f, 0f), Quaternion.Identity, 1f)!;
        Assert.Same(game.trash, poof.Transform.Parent);
        Assert.Same(game.trash, freeze.Transform.Parent);

        game.ClearTrash();
        // Destruction and the child count are checked only after one more frame.
        world.Step(0.02f);

        Assert.True(poof.IsDestroyed);
        Assert.True(freeze.IsDestroyed);
        Assert.Equal(0, game.trash!.ChildCount);
    }
}
