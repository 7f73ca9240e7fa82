/*
 * Checks the file-backed queue of session documents that wait to be posted. The tests reopen the
 * folder or read the file itself, so they see what was saved and not only what is in memory.
 */
using HatchLab.Services.Analytics;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Services;

public class AnalyticsOutboxTests
{
    /// <summary>
    /// The smallest document used as a valid entry; the session key inside it is what identifies
    /// the entry.
    /// </summary>
    private static string Document(string key) => "{\"device_key\":\"d\",\"session\":{\"key\":\"" + key + "\",\"games\":[]}}";

    /// <summary>
    /// Adding 53 leaves s4 to s53. Each of the three adds past fifty drops one entry and logs one
    /// line.
    /// </summary>
    [Fact]
    public void Past_fifty_waiting_sessions_the_oldest_are_dropped_first_with_a_log_line()
    {
        using var folder = new TempFolder();
        using var logs = new LogCapture();
        var outbox = AnalyticsOutbox.Open(folder.Path);

        for (int i = 1; i <= 53; i++) outbox.Add("s" + i, Document("s" + i));

        var kept = AnalyticsOutbox.Open(folder.Path).Entries.Select(e => e.Key).ToList();
        Assert.Equal(Enumerable.Range(4, 50).Select(i => "s" + i), kept);
        Assert.Equal(3, logs.Sink.Lines.Count(l => l.Contains("oldest were dropped")));
    }

    [Fact]
    public void Lines_that_are_not_session_documents_are_set_aside_and_the_rest_still_load()
    {
        using var folder = new TempFolder();
        using var logs = new LogCapture();
        var path = Path.Combine(folder.Path, AnalyticsOutbox.FILE_NAME);
        // Four ways to be refused: cut-off JSON, not an object, no key, and an empty key. They
        // move to the set-aside file in their order, and the main file is rewritten with the good
        // lines.
        string[] bad = { "{\"session\":{\"key\":", "[1,2]", "{\"session\":{\"games\":[]}}", "{\"session\":{\"key\":\"\"}}" };
        File.WriteAllLines(path, new[] { Document("a"), bad[0], bad[1], Document("b"), bad[2], bad[3] });

        var outbox = AnalyticsOutbox.Open(folder.Path);

        Assert.Equal(new[] { "a", "b" }, outbox.Entries.Select(e => e.Key));
        Assert.Equal(bad, File.ReadAllLines(outbox.SetAsidePath));
        Assert.Equal(new[] { Document("a"), Document("b") }, File.ReadAllLines(path));
        Assert.Single(logs.Sink.Lines, l => l.Contains("set aside"));
    }

    [Fact]
    public void A_session_added_twice_waits_once_and_removing_it_empties_the_file()
    {
        using var folder = new TempFolder();
        var outbox = AnalyticsOutbox.Open(folder.Path);

        outbox.Add("k", Document("k"));
        outbox.Add("k", Document("k"));
        Assert.Single(AnalyticsOutbox.Open(folder.Path).Entries);

        Assert.True(outbox.Remove("k"));
        Assert.False(outbox.Remove("k"));
        Assert.Empty(AnalyticsOutbox.Open(folder.Path).Entries);
    }
}
