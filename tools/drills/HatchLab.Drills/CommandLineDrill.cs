/*
 * Checks how the game answers odd command lines. Cases builds the table of arguments with the exit
 * code and text expected, Runs turns each row into a delegate that starts the game when called,
 * and Judge turns the result into a verdict. The delegates may run in parallel, so each script
 * gets a folder of its own.
 */
namespace HatchLab.Drills;

/// <summary>
/// Thirty command lines a new user or a broken shell script might type: empty values, bad numbers, unknown options,
/// scripts with impossible times, coordinates or keys, and folders that cannot be used. Each must get its exit code
/// and a message naming the option, the file and line, or the folder.
/// </summary>
internal sealed class CommandLineDrill(GameProcess game, string work)
{
    /// <summary>
    /// Expect must appear in the output with exact case. A null Script means that Runs adds no
    /// --script option.
    /// </summary>
    private sealed record Case(string Name, string[] Args, int Exit, string Expect, string? Script = null);

    private List<Case> Cases()
    {
        string save = Path.Combine(work, "cli-save");
        string file = Path.Combine(work, "cli-a-file");
        // A plain file standing where a folder is wanted; two of the cases below point the game at
        // it or beneath it.
        File.WriteAllText(file, "not a folder");
        string[] run = ["--headless", "--frames", "5", "--save-dir", save];
        var cases = new List<Case>();
        // For --frames the option appears twice, first with 5 and then empty, and the empty one
        // must still be refused.
        foreach (var option in new[] { "--save-dir", "--content", "--log-file", "--script", "--screenshot", "--seed", "--window", "--screenshot-at", "--frames" })
            cases.Add(new($"empty {option}", ["--headless", "--frames", "5", option, ""], 2, option));
        cases.Add(new("zero frames", ["--headless", "--frames", "0"], 2, "--frames"));
        cases.Add(new("negative frames", ["--headless", "--frames", "-3"], 2, "--frames"));
        cases.Add(new("frames in words", ["--headless", "--frames", "ten"], 2, "--frames"));
        cases.Add(new("seed past 32 bits", ["--headless", "--seed", "99999999999"], 2, "--seed"));
        cases.Add(new("window of nothing", ["--window", "0x0"], 2, "--window"));
        cases.Add(new("window too wide", ["--window", "99999x10"], 2, "--window"));
        cases.Add(new("unknown option", ["--headless", "--fly"], 2, "--fly"));
        cases.Add(new("screenshot not a PNG", ["--screenshot", "a.bmp"], 2, "--screenshot"));
        cases.Add(new("headless screenshot", ["--headless", "--screenshot", "a.png"], 2, "--screenshot"));
        cases.Add(new("script time NaN", run, 2, "drill.txt:1", "NaNs key-down W"));
        cases.Add(new("script time infinite", run, 2, "drill.txt:2", "1 key-down W\nInfinitys key-up W"));
        cases.Add(new("script coordinate NaN", run, 2, "drill.txt:1", "5 click NaN 40"));
        // 1e39 parses as a number but lies past the largest float, about 3.4e38.
        cases.Add(new("script coordinate 1e39", run, 2, "drill.txt:1", "5 pointer-move 1e39 4"));
        cases.Add(new("script unknown key", run, 2, "drill.txt:3", "# keys\n\n5 press Q"));
        cases.Add(new("script unknown action", run, 2, "drill.txt:1", "5 jump"));
        cases.Add(new("script missing", [.. run, "--script", Path.Combine(work, "none.txt")], 2, "--script"));
        cases.Add(new("script is a folder", [.. run, "--script", work], 2, "--script"));
        // From here a path that cannot be used must give exit code 1, while bad options and
        // scripts give 2.
        cases.Add(new("content is a file", ["--headless", "--frames", "5", "--save-dir", save, "--content", file], 1, file));
        cases.Add(new("save folder under a file", ["--headless", "--frames", "5", "--save-dir", Path.Combine(file, "save")], 1, "save folder"));
        cases.Add(new("log file is a folder", [.. run, "--log-file", work], 1, "log file"));
        cases.Add(new("script past the last frame", run, 0, "drill.txt:2", "1 key-down W\n900 key-up W"));
        return cases;
    }

    public IEnumerable<Func<Task<CaseResult>>> Runs()
    {
        int n = 0;
        foreach (var c in Cases())
        {
            // Copied because the delegate runs later, when n has already moved on.
            int index = n++;
            yield return async () =>
            {
                var args = c.Args.ToList();
                if (c.Script is not null)
                {
                    string dir = Path.Combine(work, "cli-scripts", index.ToString("D2"));
                    Directory.CreateDirectory(dir);
                    string path = Path.Combine(dir, "drill.txt");
                    File.WriteAllText(path, c.Script);
                    args.AddRange(["--script", path]);
                }
                // A null value makes RunAsync remove DISPLAY from the child's environment.
                var run = await game.RunAsync(args, TimeSpan.FromSeconds(30), environment: new Dictionary<string, string?> { ["DISPLAY"] = null });
                return new CaseResult("command lines", c.Name, Judge(c, run, out string detail), detail, run.Took);
            };
        }
    }

    private static Verdict Judge(Case c, RunResult run, out string detail)
    {
        detail = SaveDrill.Tail(run.Output);
        // Timeouts come first, since Crashed is false for a run that timed out.
        if (run.TimedOut) return Verdict.Hang;
        if (run.Crashed) return Verdict.Crash;
        bool named = run.Output.Contains(c.Expect, StringComparison.Ordinal);
        // A successful run needs both the expected text and a WARNING; exit code 0 without them
        // counts as silent.
        if (c.Exit == 0)
            return run.ExitCode == 0 && named && run.Output.Contains("WARNING", StringComparison.Ordinal) ? Verdict.Ok : run.ExitCode == 0 ? Verdict.Silent : Verdict.Unclear;
        if (run.ExitCode == 0) return Verdict.Silent;
        // Three spaces and "at" mark a stack trace line, which spoils an otherwise correct
        // refusal.
        return run.ExitCode == c.Exit && named && !run.Output.Contains("   at ", StringComparison.Ordinal) ? Verdict.Ok : Verdict.Unclear;
    }
}
