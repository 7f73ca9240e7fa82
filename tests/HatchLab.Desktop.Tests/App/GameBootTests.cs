/*
 * Starts the game's boot inside the test process with an empty scene and checks that pausing it
 * writes changed preferences to disk.
 */
using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The boot's own duties around the loop, run in-process on an empty world.</summary>
public sealed class GameBootTests : IDisposable
{
    private readonly string _save = Path.Combine(Path.GetTempPath(), "hatchlab-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor only picks the path, so the folder may not exist if the boot failed
        // early.
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }

    [Fact]
    public void Going_to_the_background_saves_a_change_at_once_without_waiting_for_the_save_delay()
    {
        using (var boot = GameBoot.Start(new LaunchOptions { SaveDir = _save, Seed = 1 }, logToConsole: false, scene: _ => { }))
        {
            // An hour's delay rules out the timed save, leaving the pause as the cause.
            boot.Prefs.SaveDelay = 3600;
            boot.Prefs.SetInt("coins", 12);
            boot.Prefs.Tick(0);
            Assert.True(boot.Prefs.IsDirty);

            boot.SetPaused(true);

            Assert.False(boot.Prefs.IsDirty);
            // A second store reads the value back from disk, not from memory.
            Assert.Equal(12, new PreferenceStore(_save).GetInt("coins"));
            boot.SetPaused(false);
        }
    }
}
