using System.Text.Json;
using System.Text.Json.Serialization;

namespace HatchLab.Desktop.Autoplay;

/// <summary>One finished level of a bot run; <c>fighters</c> counts the fight's lineup by kind (creature template, "Robot", "Titan").</summary>
internal sealed record LevelResult(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("result")] string Result,
    [property: JsonPropertyName("second")] double Second,
    [property: JsonPropertyName("fightSeconds")] double? FightSeconds = null,
    [property: JsonPropertyName("fighters")] IReadOnlyDictionary<string, int>? Fighters = null);

/// <summary>What a bot run did, as its JSON summary shows it. Members the run's features do not reach stay 0, empty or null.</summary>
internal sealed record AutoplayReport
{
    /// <summary>
    /// Members that measure the machine rather than the game (memory, time): a replay of the same session reaches the
    /// same report but for these.
    /// </summary>
    public static readonly string[] MeasuredMembers = ["memory", "fightFramesAllocating", "worstFightFrameMs"];

    /// <summary>The report names those members itself, so a script comparing two reports needs no list of its own.</summary>
    [JsonPropertyName("measured")] public IReadOnlyList<string> Measured => MeasuredMembers;

    [JsonPropertyName("level")] public int Level { get; init; }
    [JsonPropertyName("money")] public int Money { get; init; }
    [JsonPropertyName("unlocked")] public IReadOnlyList<string> Unlocked { get; init; } = [];
    [JsonPropertyName("coinsPickedUp")] public int CoinsPickedUp { get; init; }
    [JsonPropertyName("coinsPaid")] public int CoinsPaid { get; init; }
    /// <summary>The game clock: it stands still under a full-screen card and runs slow in slow motion.</summary>
    [JsonPropertyName("gameSeconds")] public double GameSeconds { get; init; }
    [JsonPropertyName("frames")] public int Frames { get; init; }
    [JsonPropertyName("creaturesHatched")] public int CreaturesHatched { get; init; }
    [JsonPropertyName("firstHatchSecond")] public double? FirstHatchSecond { get; init; }
    [JsonPropertyName("fightsWon")] public int FightsWon { get; init; }
    [JsonPropertyName("fightsLost")] public int FightsLost { get; init; }
    [JsonPropertyName("levels")] public IReadOnlyList<LevelResult> Levels { get; init; } = [];
    /// <summary>Each level reached: when, with how much money and how many machines.</summary>
    [JsonPropertyName("arrivals")] public IReadOnlyList<LevelArrival> Arrivals { get; init; } = [];
    [JsonPropertyName("robotsBuilt")] public int RobotsBuilt { get; init; }
    [JsonPropertyName("titansAssembled")] public int TitansAssembled { get; init; }
    /// <summary>Full-screen cards shown during the run (interstitials and rewarded cards, from any screen).</summary>
    [JsonPropertyName("adsShown")] public int AdsShown { get; init; }
    /// <summary>The game second at which each advertisement the bot sat through came up.</summary>
    [JsonPropertyName("adStarts")] public IReadOnlyList<double> AdStarts { get; init; } = [];
    /// <summary>Over the frames from each fight's launch to its result card, the share with at least half the living fighters on screen.</summary>
    [JsonPropertyName("fightOnScreenShare")] public double? FightOnScreenShare { get; init; }
    [JsonPropertyName("errors")] public int Errors { get; init; }
    /// <summary>Memory after the first minute of frames, every ten minutes after and at the end.</summary>
    [JsonPropertyName("memory")] public IReadOnlyList<MemorySample> Memory { get; init; } = [];
    /// <summary>Frame time spent under those cards.</summary>
    [JsonPropertyName("adSeconds")] public double AdSeconds { get; init; }
    /// <summary>What the bot played with: "pointer", "gamepad" or "keyboard"; empty without the bot.</summary>
    [JsonPropertyName("device")] public string Device { get; init; } = "";
    /// <summary>Pointer presses the game received in the whole run, from the bot and any device.</summary>
    [JsonPropertyName("pointerPresses")] public int PointerPresses { get; init; }
    /// <summary>Fight frames past the run's first minute whose world step allocated.</summary>
    [JsonPropertyName("fightFramesAllocating")] public int FightFramesAllocating { get; init; }
    /// <summary>The longest world step of a fight frame past the run's first minute, in milliseconds (wall time: varies run to run).</summary>
    [JsonPropertyName("worstFightFrameMs")] public double WorstFightFrameMs { get; init; }
}

/// <summary>Writes a bot run's summary as indented JSON, through a temporary file so a reader never sees half of it.</summary>
internal static class AutoplayReportWriter
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static string ToJson(AutoplayReport report) => JsonSerializer.Serialize(report, Options);

    public static void Write(string path, AutoplayReport report)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson(report) + "\n");
        File.Move(temp, full, overwrite: true);
    }
}
