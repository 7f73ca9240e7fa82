/*
 * Runs the built game as a separate process, with a script of timed key presses, and checks the
 * analytics documents it posts to a local HTTP server. A test writes its script, runs the game
 * against the server's address and then reads back what the server received. The save directory is
 * the only state that passes from one run to the next within a test, and it is how an unsent
 * session reaches a later run.
 */
using System.Text.Json;
using HatchLab.Desktop.Tests.Support;
using HatchLab.Engine.Tests.Support;
using HatchLab.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The real game posting its analytics sessions to a collector on 127.0.0.1, as a player's runs would.</summary>
public sealed class AnalyticsCollectorRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid keeps one test's saves and
    /// outbox out of another's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-collector-" + Guid.NewGuid().ToString("N"));

    public AnalyticsCollectorRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Save => Path.Combine(_folder, "save");

    /// <summary>
    /// Each line is a frame number and an action, at 60 frames a second: "60 press Enter" presses
    /// at 1 s. Every call overwrites the same file, so a script must have been played before the
    /// next is written.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private AppProcess.Result Play(string origin, string script, int frames, bool throughEnvironment = false)
    {
        var args = new List<string> { "--headless", "--frames", frames.ToString(), "--save-dir", Save, "--script", script };
        // The address goes by the flag or by the variable, never both, so a run through the
        // environment shows that the variable is enough by itself.
        if (!throughEnvironment) args.AddRange(["--services-url", origin]);
        var env = throughEnvironment ? new Dictionary<string, string?> { ["HATCHLAB_SERVICES_URL"] = origin } : null;
        var result = AppProcess.Run(args, underXvfb: false, TimeSpan.FromSeconds(90), env);
        Assert.True(result.ExitCode == 0, result.Output);
        return result;
    }

    private static List<JsonElement> Sessions(LocalHttpServer collector)
    {
        // Assert.All passes on an empty list, so callers have to check the number of sessions
        // themselves.
        Assert.All(collector.Received, r => Assert.Equal(("POST", "/v6/analytics/session", "application/json"), (r.Method, r.Path, r.ContentType)));
        return collector.Received.Select(r => JsonDocument.Parse(r.Body).RootElement.Clone()).ToList();
    }

    [Fact]
    public void A_run_that_presses_play_posts_its_session_with_the_members_in_order_and_its_game()
    {
        using var collector = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "{}"));

        Play(collector.BaseUrl.TrimEnd('/'), Script("60 press Enter\n"), 1800);

        var document = Assert.Single(Sessions(collector));
        // Compares in sequence: a missing, extra or reordered member fails.
        Assert.Equal(AnalyticsDocumentShape.AppMembers, document.EnumerateObject().Select(p => p.Name));
        var session = document.GetProperty("session");
        Assert.Equal(AnalyticsDocumentShape.SessionMembers, session.EnumerateObject().Select(p => p.Name));
        var game = Assert.Single(session.GetProperty("games").EnumerateArray());
        Assert.Equal(1, game.GetProperty("level").GetInt32());
        Assert.Equal(JsonValueKind.Null, game.GetProperty("status").ValueKind);
        // Play is pressed at frame 60 of 1800, which leaves 1740 frames, or 29000 ms.
        Assert.InRange(game.GetProperty("playtime").GetInt32(), 27000, 30000);
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(60, session.GetProperty("fps").GetInt32());
        // The first Play of the run arms the interstitials but never shows one.
        Assert.False(session.GetProperty("events").TryGetProperty("interstitial_show", out _));
    }

    [Fact]
    public void A_session_posted_while_the_collector_is_down_arrives_with_the_next_run_beside_that_runs_own()
    {
        var down = "http://127.0.0.1:" + LocalHttpServer.FreePort();
        // Play insists on exit code 0, so a failed post must not fail the game either.
        Play(down, Script("60 press Enter\n"), 300);
        Assert.Single(File.ReadAllLines(Path.Combine(Save, "analytics-outbox.jsonl")));

        using var collector = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "{}"));
        Play(collector.BaseUrl.TrimEnd('/'), Script("60 press Enter\n"), 300, throughEnvironment: true);

        var keys = Sessions(collector).Select(d => d.GetProperty("session").GetProperty("key").GetString()).ToList();
        Assert.Equal(2, keys.Count);
        // Two different keys rule out one session delivered twice.
        Assert.Equal(2, keys.Distinct().Count());
        // ReadAllLines throws on a missing file, so the outbox must be emptied, not deleted.
        Assert.Empty(File.ReadAllLines(Path.Combine(Save, "analytics-outbox.jsonl")));
    }

    [Fact]
    public void Next_after_a_win_past_the_interval_shows_a_house_interstitial_and_the_next_level_starts_when_it_is_closed()
    {
        using var collector = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "{}"));
        // Level 1 and its tutorial ask for no advertisement: Play at 1 s, win at 25 s, Next at 26 s. Level 2 is won at
        // 40 s and its Next arms the pacing; level 3 is won past the shipped three minutes, and its Next shows a card,
        // which can be closed after its 5 s countdown.
        var script = Script("60 press Enter\n1500 press F5\n1560 press Enter\n2400 press F5\n2460 press Enter\n"
            + "11100 press F5\n11160 press Enter\n11300 press Enter\n11520 press Enter\n");
        // Built here because Play cannot add --dev. The card opens at frame 11160; Enter at 11300
        // falls 2.3 s into the countdown, and Enter at 11520, 6 s in, closes it. The last 180
        // frames let level 4 start.
        var args = new List<string> { "--headless", "--dev", "--frames", "11700", "--save-dir", Save, "--script", script, "--services-url", collector.BaseUrl.TrimEnd('/') };

        var result = AppProcess.Run(args, underXvfb: false, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        var session = Assert.Single(Sessions(collector)).GetProperty("session");
        Assert.Equal(1, session.GetProperty("events").GetProperty("interstitial_show").GetInt32());
        // The 4 is the proof that closing the card started the next level.
        Assert.Equal(new[] { 1, 2, 3, 4 }, session.GetProperty("games").EnumerateArray().Select(g => g.GetProperty("level").GetInt32()));
        Assert.True(session.GetProperty("time_ads").GetInt32() >= 5);
    }
}
