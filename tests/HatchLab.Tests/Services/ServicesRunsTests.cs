/*
 * Checks what outlives one run or one scene: the values left in the save folder after two runs,
 * and the services object when a second scene places it again. The first test boots through the
 * harness twice and reads the preference file as raw JSON, which pins the key names and value
 * types on disk and not only what the store returns. The second builds its own content folder with
 * two scene files and loads them one after the other into the harness world, with a frame stepped
 * after each load.
 */
using System.Text.Json;
using HatchLab.Engine.Content;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;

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
        // The clock moves before the second boot, so a first-run time written again then would be
        // 300 seconds past Day0 and fail the last check.
        h.Now = ServicesHarness.Day0.AddMinutes(5);
        h.Boot();
        // The file is read from disk below, and the save inside Restart ran before the second
        // boot, so the second run needs a save of its own.
        h.Store.Save();

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(h.Folder, PreferenceStore.FileName)));
        var prefs = file.RootElement;
        Assert.Equal(2, prefs.GetProperty("Qv_PLAYER_LAUNCH_COUNT").GetInt32());
        Assert.Equal("1-control", prefs.GetProperty("Qv_PLAYER_SAMPLE").GetString());
        Assert.Equal(ServicesHarness.Day0.ToUnixTimeSeconds(), prefs.GetProperty("TIMESTAMP1").GetInt64());
    }

    [Fact]
    public void A_scene_file_that_places_the_services_template_boots_them_and_the_next_scene_keeps_them()
    {
        using var h = new ServicesHarness();
        // A private content folder: the shipped template and configuration beside two scene files.
        var root = Path.Combine(h.Folder, "content");
        foreach (var file in new[] { "Config/QvConfigData.json", "Prefabs/Services.json", "Prefabs/SettingsPanel.json" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.Copy(Path.Combine(ContentLibrary.FindDefaultRoot(), file), Path.Combine(root, file));
        }
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "content.json"), "{}");
        File.WriteAllText(Path.Combine(root, "Scenes/First.json"), """{ "objects": [ { "template": "Prefabs/Services", "name": "Services" } ] }""");
        File.WriteAllText(Path.Combine(root, "Scenes/Second.json"), """{ "objects": [ { "template": "Prefabs/Services" }, { "name": "Level" } ] }""");
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(QvManager).Assembly);
        // This library is separate from the harness's own and needs its own registry and
        // configuration reader, both in place before a scene is loaded from it.
        var library = new ContentLibrary(root, registry);
        QvConfigReader.Register(library);

        h.World.LoadScene(library.LoadScene("Scenes/First"));
        h.World.Step(0.02f);
        var qv = QvManager.instance!;
        Assert.Equal("Services", qv.GameObject.Name);
        Assert.NotNull(qv.noInternetManager!.overlay);

        h.World.LoadScene(library.LoadScene("Scenes/Second"));
        h.World.Step(0.02f);

        Assert.Same(qv, QvManager.instance);
        // Both scenes place the template, yet one services root remains and comes first: the
        // earlier object was kept and the later copy is gone. The count of 1 below shows that the
        // copy did not register as another launch.
        Assert.Equal(new[] { "Services", "Level" }, h.World.Roots.Select(r => r.Name));
        Assert.Equal(1, qv.GetPlayerLaunchCount());
    }
}
