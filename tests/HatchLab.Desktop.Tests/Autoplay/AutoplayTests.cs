using System.Numerics;
using System.Text.Json;
using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Tests.Support;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Desktop.Tests.Autoplay;

/// <summary>The play bot: how it turns a destination into a stick, and a whole run of the real game played by it.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-bot-" + Guid.NewGuid().ToString("N"));

    public AutoplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// With yaw 90 the rig looks along +X, so a destination at x 5 is straight ahead and gives (0,
    /// 1). With yaw 180 the +Z destination lies behind it and gives (0, -1). The last row is 0.1
    /// away, close enough to count as arrived, so the stick rests.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Sticks => new()
    {
        // rig yaw, destination x, z (from the origin), expected stick x, y
        { 0f, 0f, 5f, 0f, 1f },
        { 0f, -5f, 0f, -1f, 0f },
        { 90f, 5f, 0f, 0f, 1f },
        { 180f, 0f, 5f, 0f, -1f },
        { 0f, 0.1f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_stick_points_the_way_to_go_as_the_camera_sees_it(float yaw, float x, float z, float sx, float sy)
    {
        World.Create();
        var rig = new GameObject("Rig").Transform;
        // A tilted rig: only its heading may turn the stick.
        rig.Rotation = Mathx.Euler(35f, yaw, 0f);

        // The destination is 0.7 higher than the start, and that must not count: in the last row
        // the flat distance is 0.1, but the full one would be about 0.71.
        var stick = AutoplayBot.StickToward(Vector3.Zero, new Vector3(x, 0.7f, z), rig);

        Assert.Equal(sx, stick.X, 3);
        Assert.Equal(sy, stick.Y, 3);
        // What the worker's stick reader makes of it heads for the destination.
        if (stick != Vector2.Zero)
            Assert.Equal(MathF.Atan2(x, z) * Mathx.Rad2Deg, HatchLab.Players.JoystickSetter.Heading(stick, rig), 1);
    }

    [Fact]
    public void Close_to_the_destination_the_stick_eases_off_but_stays_past_the_dead_zone()
    {
        var far = AutoplayBot.StickToward(Vector3.Zero, new Vector3(0f, 0f, 3f), null).Length();
        var near = AutoplayBot.StickToward(Vector3.Zero, new Vector3(0f, 0f, 0.4f), null).Length();

        Assert.Equal(1f, far, 3);
        // The upper bound proves that the stick eases off, the lower one that it still moves the
        // worker; a weaker stick could stop short of the destination.
        Assert.InRange(near, 0.5f, 0.9f);
    }

    [Fact]
    public void From_a_fresh_save_the_bot_gathers_the_coins_buys_the_force_pump_and_the_first_incubator_hatches_and_reports_it()
    {
        var save = Path.Combine(_folder, "save");
        var report = Path.Combine(_folder, "out", "r.json");

        var result = AppProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "1800", "--save-dir", save, "--report", report, "--verbose"],
            underXvfb: false, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(save, "prefs.json")))!;
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.Equal(1, prefs["PUMP_FORCE1"].GetInt32());
        int picked = r.GetProperty("coinsPickedUp").GetInt32();
        int paid = r.GetProperty("coinsPaid").GetInt32();
        Assert.True(picked > 0 && paid > 0, json.RootElement.ToString());
        Assert.Equal(picked - paid, prefs["MONEY1"].GetInt32());
        Assert.Equal(picked - paid, r.GetProperty("money").GetInt32());
        Assert.Contains("PUMP_FORCE1", r.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, r.GetProperty("level").GetInt32());
        Assert.Equal(1800, r.GetProperty("frames").GetInt32());
        Assert.Equal(30.0, r.GetProperty("gameSeconds").GetDouble(), 1);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        // The first creature within 90 s of pressing Play, standing in a queue slot at the end.
        Assert.Equal(1, prefs["INCUBATOR_V11"].GetInt32());
        Assert.True(r.GetProperty("creaturesHatched").GetInt32() >= 1, json.RootElement.ToString());
        Assert.InRange(r.GetProperty("firstHatchSecond").GetDouble(), 1, 90);
        Assert.Matches(@"Laboratory queue at the end of the run: [1-3] of 3 slots taken", result.Output);
        Assert.Equal(JsonValueKind.Array, r.GetProperty("levels").ValueKind);
        foreach (var member in new[] { "fightsWon", "fightsLost", "robotsBuilt", "titansAssembled", "adsShown" })
            Assert.Equal(0, r.GetProperty(member).GetInt32());
    }

    [Theory]
    [InlineData(21600, 2)]
    [InlineData(36000, 5)]
    public void From_a_fresh_save_the_bot_follows_the_tutorial_hatches_fights_and_moves_on_level_after_level(int frames, int atLeastLevel)
    {
        var save = Path.Combine(_folder, "save");
        var report = Path.Combine(_folder, "r.json");

        var result = AppProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--save-dir", save, "--report", report], underXvfb: false, TimeSpan.FromSeconds(300));

        Assert.True(result.ExitCode == 0, result.Output);
        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(save, "prefs.json")))!;
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        int level = r.GetProperty("level").GetInt32();
        Assert.True(level >= atLeastLevel, r.ToString());
        Assert.Equal(level, prefs["关卡1"].GetInt32());
        Assert.Equal(1, prefs["TUTORIAL1"].GetInt32());
        Assert.InRange(r.GetProperty("firstHatchSecond").GetDouble(), 1, 90);
        Assert.True(r.GetProperty("fightsWon").GetInt32() >= level - 1, r.ToString());
        var levels = r.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(r.GetProperty("fightsWon").GetInt32() + r.GetProperty("fightsLost").GetInt32(), levels.Count);
        var firstWin = levels.First(l => l.GetProperty("result").GetString() == "WIN");
        Assert.Equal(1, firstWin.GetProperty("level").GetInt32());
        Assert.InRange(firstWin.GetProperty("second").GetDouble(), 1, 180);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        // After the tutorial's first fight the queue (three slots until it is upgraded) is full before every fight,
        // never one creature while two grow.
        foreach (var fight in levels.Where(l => l.GetProperty("level").GetInt32() >= 2))
            Assert.True(fight.GetProperty("fighters").EnumerateObject().Sum(p => p.Value.GetInt32()) >= 3, fight.ToString());
        // Each arrival names what the cheapest machine on sale still costs: the Force pump's 50 coins at the start.
        var arrivals = r.GetProperty("arrivals").EnumerateArray().ToList();
        Assert.Equal(50, arrivals[0].GetProperty("cheapestForSale").GetInt32());
        Assert.Equal(r.GetProperty("adsShown").GetInt32(), r.GetProperty("adStarts").GetArrayLength());
    }

    [Fact]
    public void A_bot_that_cannot_pay_for_the_robot_room_s_pump_hatches_and_fights_with_what_it_has()
    {
        // Where a run once stood still for good: the robot room and its builder bought, the coins spent on two pumps
        // of the room that are 4 and 896 coins short, nothing in the queue.
        var (_, r) = PlayFrom("""
            {"MONEY1": 0, "TUTORIAL1": 1, "\u5173\u53611": 14, "PUMP_FORCE1": 1, "PUMP_SPEED1": 1, "PUMP_LIFE1": 1,
             "PUMP_DINO1": 1, "PUMP_MONSTER1": 1, "INCUBATOR_V11": 1, "INCUBATOR_V21": 1, "LABORATORY_ROBOTS1": 1,
             "INCUBATOR_ROBOT1": 1, "ELECTRIC_PUMP_FORCE_COST1": 4, "ELECTRIC_PUMP_SPEED_COST1": 896}
            """, seed: 5, frames: 36000);

        Assert.True(r.GetProperty("creaturesHatched").GetInt32() >= 3, r.ToString());
        Assert.True(r.GetProperty("fightsWon").GetInt32() + r.GetProperty("fightsLost").GetInt32() >= 2, r.ToString());
        // Money earned meanwhile finishes the pump and the robots come.
        Assert.True(r.GetProperty("robotsBuilt").GetInt32() >= 1, r.ToString());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void With_money_to_spare_the_bot_opens_both_side_rooms_and_sends_robots_and_a_titan_into_a_fight()
    {
        var save = Path.Combine(_folder, "save");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "prefs.json"), "{\"MONEY1\": 100000, \"TUTORIAL1\": 1, \"\\u5173\\u53611\": 12}");
        var report = Path.Combine(_folder, "r.json");

        var result = AppProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "36000", "--save-dir", save, "--report", report],
            underXvfb: false, TimeSpan.FromSeconds(300));

        Assert.True(result.ExitCode == 0, result.Output);
        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(save, "prefs.json")))!;
        // Every machine of both rooms, the Speed and Life pumps too.
        foreach (var machine in new[] { "LABORATORY_ROBOTS1", "LABORATORY_TITANS1", "ELECTRIC_PUMP_SPEED1", "ELECTRIC_PUMP_LIFE1", "TESLA_PUMP_SPEED1", "TESLA_PUMP_LIFE1" })
            Assert.True(prefs.TryGetValue(machine, out var bought) && bought.GetInt32() == 1, machine);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.True(r.GetProperty("robotsBuilt").GetInt32() >= 1, r.ToString());
        Assert.True(r.GetProperty("titansAssembled").GetInt32() >= 1, r.ToString());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        // Robots and the titan are in the queue when the fight starts, not standing aside.
        var lineups = r.GetProperty("levels").EnumerateArray()
            .Select(l => l.GetProperty("fighters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32())).ToList();
        Assert.Contains(lineups, l => l.ContainsKey(LevelLog.ROBOT) && l.ContainsKey(LevelLog.TITAN));
        // Hatching goes on beside them: creatures fight with the robots.
        Assert.Contains(lineups, l => l.ContainsKey(LevelLog.ROBOT) && l.Keys.Any(k => k is not (LevelLog.ROBOT or LevelLog.TITAN)));
        var arrivals = r.GetProperty("arrivals").EnumerateArray().ToList();
        Assert.Equal(0, arrivals[0].GetProperty("robotsBuilt").GetInt32());
        Assert.True(arrivals[^1].GetProperty("titansAssembled").GetInt32() >= 1, r.ToString());
    }

    [Fact]
    public void With_the_robot_room_s_Speed_and_Life_pumps_bought_the_robots_get_their_body_from_Life_and_the_rest_from_Force()
    {
        // The room's display robot starts in its plain parts: every part is built once, the body from Life; Speed legs
        // would make a weaker robot.
        var (output, r) = PlayFrom("""
            {"MONEY1": 3000, "TUTORIAL1": 1, "\u5173\u53611": 16, "PUMP_FORCE1": 1, "PUMP_SPEED1": 1, "PUMP_LIFE1": 1,
             "PUMP_DINO1": 1, "PUMP_MONSTER1": 1, "INCUBATOR_V11": 1, "INCUBATOR_V21": 1, "LABORATORY_ROBOTS1": 1,
             "INCUBATOR_ROBOT1": 1, "ELECTRIC_PUMP_FORCE1": 1, "ELECTRIC_PUMP_SPEED1": 1, "ELECTRIC_PUMP_LIFE1": 1}
            """, seed: 1, frames: 12000);

        var builds = output.Split('\n').Where(l => l.Contains("Robot builder: ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("Robot builder: ", StringComparison.Ordinal) + "Robot builder: ".Length)..].Trim()).ToList();
        Assert.Equal(["legs building (Force).", "body building (Life).", "arms building (Force).", "head building (Force)."], builds);
        // Robots made from those parts went into a fight.
        Assert.True(r.GetProperty("robotsBuilt").GetInt32() >= 1, r.ToString());
        Assert.Contains(r.GetProperty("levels").EnumerateArray(), l => l.GetProperty("fighters").TryGetProperty(LevelLog.ROBOT, out _));
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    /// <summary>The bot from a save holding <paramref name="prefs"/>: every line the run logged, and its report.</summary>
    private (string Output, JsonElement Report) PlayFrom(string prefs, int seed, int frames)
    {
        var save = Path.Combine(_folder, "save");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "prefs.json"), prefs);
        var report = Path.Combine(_folder, "r.json");
        var result = AppProcess.Run(["--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", save, "--report", report, "--verbose"],
            underXvfb: false, TimeSpan.FromSeconds(300));
        Assert.True(result.ExitCode == 0, result.Output);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return (result.Output, json.RootElement.Clone());
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        // A regular file stands where the report's folder should be, so the folder cannot be
        // created. The five frames themselves run normally, and the failed report alone turns the
        // exit code to 1.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");

        var result = AppProcess.Run(["--headless", "--frames", "5", "--save-dir", Path.Combine(_folder, "save"), "--report", Path.Combine(blocker, "r.json")],
            underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("report could not be written", result.Output);
    }
}
