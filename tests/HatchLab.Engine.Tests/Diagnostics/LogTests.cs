/*
 * Tests the static Log, which passes each line to its registered sinks, and the file sink that
 * writes lines to disk. Sinks held in memory let the tests compare entries by level and message,
 * and LogCapture supplies such a sink for the length of a test. Because the set of sinks is shared
 * by the whole process, a test that registers its own must remove them again. The file tests write
 * straight to a FileLogSink without going through Log.
 */
using System.Text.RegularExpressions;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void Lines_reach_each_registered_sink_once_with_their_level_and_stop_after_removal()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        Log.AddSink(first);
        // Registered a second time on purpose: the exact list below would hold each line twice if
        // the duplicate counted.
        Log.AddSink(first);
        Log.AddSink(second);
        try
        {
            Log.Info("pump unlocked");
            Log.Warning("no incubator version");
            Log.Error("map missing");
            // Returns true when the sink was registered and false when it was not, so a repeated
            // removal does no harm. The cleanup below relies on that.
            Assert.True(Log.RemoveSink(second));
            Assert.False(Log.RemoveSink(second));
            Log.Info("after removal");
        }
        finally
        {
            // Runs even when an assertion above fails; a sink left behind would go on receiving
            // lines from other tests.
            Log.RemoveSink(first);
            Log.RemoveSink(second);
        }

        Assert.Equal(
            [new(LogLevel.Info, "pump unlocked"), new(LogLevel.Warning, "no incubator version"), new(LogLevel.Error, "map missing"), new(LogLevel.Info, "after removal")],
            first.Entries);
        Assert.Equal(["pump unlocked", "no incubator version", "map missing"], second.Lines);
        Assert.True(first.Contains(LogLevel.Warning, "incubator"));
        Assert.False(first.Contains(LogLevel.Error, "incubator"));
        first.Clear();
        Assert.Empty(first.Lines);
    }

    [Fact]
    public void Exception_is_logged_as_an_error_with_context_type_and_message()
    {
        using var capture = new LogCapture();
        Exception thrown;
        // Really thrown and caught, because an exception that is only constructed has no stack
        // trace. The last check finds this method's name in the logged message through that trace.
        try
        {
            throw new InvalidOperationException("socket already taken");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        Log.Exception(thrown, "Incubator");

        LogEntry entry = Assert.Single(capture.Sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        // Checks the start only, since the stack trace follows the message.
        Assert.StartsWith("Incubator: System.InvalidOperationException: socket already taken", entry.Message);
        Assert.Contains(nameof(Exception_is_logged_as_an_error_with_context_type_and_message), entry.Message);
    }

    [Fact]
    public async Task Logging_from_many_threads_while_sinks_come_and_go_loses_no_line()
    {
        using var capture = new LogCapture();
        const int threads = 8;
        const int linesPerThread = 2000;
        using var stop = new CancellationTokenSource();
        // Changes the set of sinks without pause while the writers below walk through it, to
        // provoke a clash between the two.
        var churn = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var passing = new MemoryLogSink();
                Log.AddSink(passing);
                Log.RemoveSink(passing);
            }
        });

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < linesPerThread; i++)
            {
                Log.Info("request done");
            }
        });
        stop.Cancel();
        // Waiting for the task also rethrows an exception raised while adding or removing, which
        // would otherwise go unnoticed.
        await churn;

        // The capturing sink stays registered throughout, so it must hold 8 * 2000 = 16000 entries
        // whatever the passing sinks do.
        Assert.Equal(threads * linesPerThread, capture.Sink.Entries.Count);
    }

    [Fact]
    public void File_sink_appends_flushed_lines_with_timestamp_and_level()
    {
        using var folder = new TempFolder();
        string path = folder.File("logs/game.log");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Info, "first session");
        }
        // Opens the same file again: finding two lines below shows that the first session's text
        // was kept and not overwritten.
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Error, "second session");
            // Readable while the sink is still open: every line is flushed as it is written.
            string[] lines = ReadShared(path);
            Assert.Equal(2, lines.Length);
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO first session$"), lines[0]);
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ERROR second session$"), lines[1]);
        }
    }

    [Fact]
    public void File_sink_ignores_lines_after_dispose()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        var sink = new FileLogSink(path);
        sink.Dispose();

        sink.Write(LogLevel.Info, "too late");

        // The file is opened as an existing one, so this also shows that the sink created it even
        // though no line was written.
        Assert.Empty(ReadShared(path));
    }

    private static string[] ReadShared(string path)
    {
        // Shares write access because the sink may still hold the file open for writing; a reader
        // that refused it could be denied the file.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // Dropping empty entries removes the piece after the final newline. A carriage return
        // would stay on the line and fail the patterns above.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
