/*
 * Launches the game headless with its play bot on an empty save folder and checks the result from
 * three sides: the report the run writes, its console output and the saved preferences. The seed
 * is fixed, and the files are read only after the process has exited successfully.
 */
using System.Text.Json;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The play bot on a fresh save: it earns, buys, plugs and hatches through the player's input alone.</summary>
public sealed class HatchingRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-hatch-" + Guid.NewGuid().ToString("N"));

    public HatchingRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void From_a_fresh_save_the_bot_hatches_a_creature_within_90_seconds_of_play_and_queues_it()
    {
        var save = Path.Combine(_folder, "save");
        var report = Path.Combine(_folder, "r.json");
        var result = AppProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "3600", "--save-dir", save, "--report", report],
            underXvfb: false, TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, result.Output);

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(r.GetProperty("creaturesHatched").GetInt32() >= 1, result.Output);
        // The lower bound also rejects a zero or negative time.
        Assert.InRange(r.GetProperty("firstHatchSecond").GetDouble(), 1, 90);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.Contains("INCUBATOR_V11", r.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
        // At least one slot must be taken, so a creature that hatched but never reached the queue
        // fails here.
        Assert.Matches(@"Laboratory queue at the end of the run: [1-3] of 3 slots taken", result.Output);

        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(save, "prefs.json")))!;
        // A fresh save has no money, so the saved balance must equal coins picked up less coins
        // paid: 50 picked up and 30 paid must leave 20.
        Assert.Equal(r.GetProperty("coinsPickedUp").GetInt32() - r.GetProperty("coinsPaid").GetInt32(), prefs["MONEY1"].GetInt32());
        Assert.Equal(1, prefs["INCUBATOR_V11"].GetInt32());
    }
}
