namespace HatchLab.Drills;

/// <summary>
/// Kills the game (SIGKILL, as a power cut or a crash would) while it saves: the script opens the settings panel and
/// flips the sound setting every fourth frame, so the preferences are written about every half second of play, which
/// a headless run packs into milliseconds. The next start must find a sound save that still holds the player's
/// progress.
/// </summary>
internal sealed class KillDrill(GameProcess game, string work)
{
    private string Script
    {
        get
        {
            string path = Path.Combine(work, "kill-toggles.txt");
            lock (this)
            {
                if (!File.Exists(path))
                {
                    var lines = new List<string> { "30 click 1150 65" };
                    for (int f = 40; f < 400_000; f += 4) lines.Add($"{f} click 640 200");
                    File.WriteAllLines(path, lines);
                }
            }
            return path;
        }
    }

    public async Task<CaseResult> RunCase(int index, Random rng)
    {
        string folder = Path.Combine(work, "kills", $"case-{index:D3}");
        SaveFile.WriteGoodPair(folder);
        var delay = TimeSpan.FromMilliseconds(rng.Next(500, 2500));
        var killed = await game.RunAsync(["--headless", "--frames", "400000", "--seed", "1", "--save-dir", folder, "--script", Script],
            TimeSpan.FromSeconds(60), killAfter: delay);
        bool halfWritten = Directory.GetFileSystemEntries(folder, "prefs.json.tmp*").Length > 0;
        string name = $"kill after {delay.TotalMilliseconds:F0} ms{(halfWritten ? " (mid-write)" : "")}";
        if (!killed.Killed)
            return new CaseResult("kills", name, killed.Crashed ? Verdict.Crash : Verdict.Unclear, "the game ended before the kill: " + SaveDrill.Tail(killed.Output), killed.Took);

        var next = await game.RunAsync(["--headless", "--frames", "5", "--seed", "1", "--save-dir", folder], TimeSpan.FromSeconds(30));
        Verdict verdict;
        string detail;
        var after = SaveFile.Read(Path.Combine(folder, SaveFile.Main));
        if (next.TimedOut) (verdict, detail) = (Verdict.Hang, "the next start did not answer");
        else if (next.Crashed || next.ExitCode != 0) (verdict, detail) = (Verdict.Crash, SaveDrill.Tail(next.Output));
        else if (next.Lines("ERROR").Any(l => l.Contains("Preferences:", StringComparison.Ordinal)))
            (verdict, detail) = (Verdict.Lost, next.Lines("ERROR").First());
        else if (after.State != SaveState.Clean || after[SaveFile.Marker] is null)
            (verdict, detail) = (Verdict.Lost, $"the save after the restart is {after.State} and its marker {after[SaveFile.Marker] ?? "gone"}");
        else (verdict, detail) = (Verdict.Ok, $"marker {after[SaveFile.Marker]}, sound {after["SOUNDEFFECT1"] ?? "unset"}");
        return new CaseResult("kills", name, verdict, detail, killed.Took + next.Took);
    }

    /// <summary>How many kills left a temporary file behind: those certainly landed in the middle of a write.</summary>
    public static int MidWrite(IEnumerable<CaseResult> results) => results.Count(r => r.Drill == "kills" && r.Case.Contains("(mid-write)"));
}
