using System.Text.Json;
using HatchLab.Engine.Storage;

namespace HatchLab.Tests.Services;

public class ServicesRunsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_runs_on_one_save_folder_leave_the_launch_count_the_sample_and_the_first_run_time_on_disk(bool developerBuild)
    {
        using var h = new ServicesHarness(developerBuild);
        h.Boot();
        h.Restart();
        h.Now = ServicesHarness.Day0.AddMinutes(5);
        h.Boot();
        h.Store.Save();

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(h.Folder, PreferenceStore.FileName)));
        var prefs = file.RootElement;
        Assert.Equal(2, prefs.GetProperty("Qv_PLAYER_LAUNCH_COUNT").GetInt32());
        Assert.Equal("1-control", prefs.GetProperty("Qv_PLAYER_SAMPLE").GetString());
        Assert.Equal(ServicesHarness.Day0.ToUnixTimeSeconds(), prefs.GetProperty("TIMESTAMP1").GetInt64());
    }
}
