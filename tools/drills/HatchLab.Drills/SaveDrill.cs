/*
 * Runs one damaged-save case at a time: a sound pair of save files is written, one or both are
 * spoiled, and the game is run on the folder. The state and bytes of both files are taken after
 * the damage and before the run, because the game rewrites the folder. Judge then compares that
 * record with the run's output and with what the folder holds afterwards. What counts as clean,
 * damaged or corrupt comes from SaveFile's own parser, not from the kind of damage, since random
 * damage can leave a file sound.
 */
using System.Diagnostics;
using System.Text;

namespace HatchLab.Drills;

/// <summary>
/// Damages a good save folder one way per case (truncated, flipped, emptied, mistyped, replaced by a folder, a pipe or
/// a device, blocked temporary names, ...) and starts the game on it. The game must start, say what it found, and
/// carry on with the values a sound file held, keeping every damaged file aside.
/// </summary>
internal sealed class SaveDrill(GameProcess game, string work)
{
    /// <summary>
    /// RunCase takes these in turn by index, so 20 consecutive indexes cover each kind once. Each
    /// text must match a case in Mutate, which throws on one it does not know.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "truncated", "flipped bytes", "empty", "garbage", "value of another kind", "number out of range", "bad UTF-8",
        "folder in place", "pipe in place", "deleted", "link to /dev/zero", "two objects", "not an object",
        "text where an int belongs", "temporary name is a folder", "temporary name is a pipe", "huge", "nested too deep",
        "duplicate key", "byte order mark",
    ];

    public async Task<CaseResult> RunCase(int index, Random rng)
    {
        string kind = Kinds[index % Kinds.Length];
        string folder = Path.Combine(work, "saves", $"case-{index:D3}");
        SaveFile.WriteGoodPair(folder);
        string main = Path.Combine(folder, SaveFile.Main), backup = Path.Combine(folder, SaveFile.Backup);
        // Of ten equally likely values, 0 to 5 damage the main file, 6 and 7 the backup, 8 and 9
        // both. The three kinds named below ignore the value and use the main file.
        int pick = rng.Next(10);
        var targets = kind is "text where an int belongs" or "temporary name is a folder" or "temporary name is a pipe" ? [main]
            : pick < 6 ? new[] { main } : pick < 8 ? [backup] : [main, backup];
        // Paths that now hold a folder, pipe or device link. They must not be opened: reading a
        // pipe can block and /dev/zero has no end, so Read is told to answer NotAFile for them.
        var special = new HashSet<string>();
        foreach (var target in targets)
            if (Mutate(kind, target, rng)) special.Add(target);
        string name = $"{kind} ({string.Join(" + ", targets.Select(Path.GetFileName))})";

        var mainBefore = SaveFile.Read(main, special.Contains(main));
        var backupBefore = SaveFile.Read(backup, special.Contains(backup));
        // The backup counts only when the game had to look at it: a sound main file is read alone, and the next save
        // replaces the backup with it, as every save does.
        bool backupConsulted = mainBefore.State != SaveState.Clean;
        // ToList reads the bytes now, before the game can move or rewrite the files. Files that
        // still parse as clean are left out, and so are empty ones, which hold nothing to recover.
        var damagedBytes = targets.Where(t => !special.Contains(t) && File.Exists(t) && SaveFile.Read(t).State != SaveState.Clean && (t == main || backupConsulted))
            .Select(File.ReadAllBytes).Where(b => b.Length > 0).ToList();

        // The 30 seconds are repeated in Judge's hang message; change both together.
        var run = await game.RunAsync(["--headless", "--frames", "20", "--seed", "1", "--save-dir", folder], TimeSpan.FromSeconds(30));
        // Arguments are evaluated left to right, so Judge has filled detail before it is passed
        // on.
        return new CaseResult("saves", name, Judge(kind, run, folder, mainBefore, backupBefore, damagedBytes, special, out string detail), detail, run.Took);
    }

    /// <summary>
    /// The first failed check decides the verdict. The folder is examined only after a run that
    /// ended with exit code 0.
    /// </summary>
    private static Verdict Judge(string kind, RunResult run, string folder, SaveFile main, SaveFile backup, List<byte[]> damagedBytes, IReadOnlyCollection<string> specialTargets, out string detail)
    {
        detail = "";
        if (run.TimedOut) return Fail(out detail, "no answer within 30 s", Verdict.Hang);
        if (run.Crashed) return Fail(out detail, $"exit {run.ExitCode}: {Tail(run.Output)}", Verdict.Crash);
        if (run.ExitCode != 0) return Fail(out detail, $"exit {run.ExitCode}: {Tail(run.Output)}", Verdict.Unclear);

        var said = run.Lines("WARNING").Concat(run.Lines("ERROR")).Where(l => l.Contains("Preferences:", StringComparison.Ordinal)).ToList();
        // A missing main file with a sound or missing backup needs no warning. A bad backup beside
        // a clean main file needs none either.
        bool badRead = main.State is not (SaveState.Clean or SaveState.Missing)
            || (main.State == SaveState.Missing && backup.State is not (SaveState.Clean or SaveState.Missing));
        if (badRead && said.Count == 0) return Fail(out detail, "damaged save read without a word", Verdict.Silent);
        // A string is a valid value to SaveFile, so this file counts as clean and badRead stays
        // false; the kind needs its own check that the key is named.
        if (kind == "text where an int belongs" && !said.Any(l => l.Contains("关卡1", StringComparison.Ordinal)))
            return Fail(out detail, "a level saved as text was read without a word", Verdict.Silent);

        var source = SaveFile.ExpectedSource(main, backup);
        var after = SaveFile.Read(Path.Combine(folder, SaveFile.Main));
        if (after.State != SaveState.Clean) return Fail(out detail, $"the save after the run is {after.State}", Verdict.Lost);
        // The marker tells which file was used: 222 in the main file, 111 in the backup. With no
        // source, or a source that lost its marker, there is nothing to compare.
        if (source?[SaveFile.Marker] is { } marker && after[SaveFile.Marker] != marker)
            return Fail(out detail, $"marker {marker} became {after[SaveFile.Marker] ?? "nothing"}", Verdict.Lost);
        // A sound main file gives 41, so 42 is expected; a truncated one with a sound backup gives
        // 40, so 41. With no usable source, or a count that is not an int, 1 is expected.
        int launches = source?[SaveFile.LaunchCount] is { } l && l.StartsWith("i:", StringComparison.Ordinal) ? int.Parse(l[2..]) : 0;
        if (after[SaveFile.LaunchCount] != "i:" + (launches + 1))
            return Fail(out detail, $"the launch count is {after[SaveFile.LaunchCount] ?? "missing"}, not {launches + 1}: the run's save did not land", Verdict.Lost);

        // Whatever could not be used must still be somewhere in the folder, for the player or support to recover.
        var kept = Directory.GetFiles(folder).Select(f => new FileInfo(f)).Where(f => f.LinkTarget is null && f.Length > 0)
            .Select(f => File.ReadAllBytes(f.FullName)).ToList();
        // Whole contents are compared, not names, so a damaged file may have been moved to any
        // name in the folder.
        foreach (var bytes in damagedBytes)
            if (!kept.Any(k => k.AsSpan().SequenceEqual(bytes)))
                return Fail(out detail, "a damaged file was deleted or written over", Verdict.Lost);
        // These have no bytes to compare, so an entry at the path itself, or one beside it named
        // like prefs.json.corrupt-1, is enough.
        foreach (var target in specialTargets)
            if (!File.Exists(target) && !Directory.Exists(target) && Directory.GetFileSystemEntries(folder, Path.GetFileName(target) + ".corrupt-*").Length == 0)
                return Fail(out detail, $"what stood in the place of {Path.GetFileName(target)} is gone", Verdict.Lost);
        detail = said.Count > 0 ? said[0] : "clean";
        return Verdict.Ok;
    }

    /// <summary>Damages <paramref name="path"/>; returns true when it is no longer a regular file.</summary>
    private static bool Mutate(string kind, string path, Random rng)
    {
        byte[] bytes = File.ReadAllBytes(path);
        string text = Encoding.UTF8.GetString(bytes);
        switch (kind)
        {
            // Keeps between 1 and Length - 2 bytes, so the closing brace is always lost.
            case "truncated": File.WriteAllBytes(path, bytes[..rng.Next(1, bytes.Length - 1)]); return false;
            case "flipped bytes":
                // Changes one to four bytes; a digit may become another digit, which leaves the
                // file clean.
                for (int n = rng.Next(1, 5); n > 0; n--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                File.WriteAllBytes(path, bytes);
                return false;
            case "empty": File.WriteAllBytes(path, []); return false;
            case "garbage":
                var garbage = new byte[rng.Next(1, 200)];
                rng.NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                return false;
            case "value of another kind": File.WriteAllText(path, ReplaceValue(text, rng, ["null", "true", "[1, 2]", "{ \"a\": 1 }"])); return false;
            case "number out of range": File.WriteAllText(path, ReplaceValue(text, rng, ["3000000000", "1e39", "-1e99", "99999999999999999999"])); return false;
            case "bad UTF-8":
                int at = text.IndexOf("Ada", StringComparison.Ordinal);
                // 0xC3 opens a two-byte sequence that 0x28 cannot complete, so decoding the name
                // fails and the file is corrupt.
                File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(text[..at]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(text[at..])]);
                return false;
            case "folder in place":
                File.Delete(path);
                // The inner folder keeps this one from being empty, so a plain non-recursive
                // delete fails on it.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return true;
            case "pipe in place":
                File.Delete(path);
                MakeFifo(path);
                return true;
            case "deleted": File.Delete(path); return false;
            case "link to /dev/zero":
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "two objects": File.WriteAllText(path, text + "\n{ }"); return false;
            case "not an object": File.WriteAllText(path, "[" + text + "]"); return false;
            // Only the main file holds level 4; the backup has 3 and would be left unchanged.
            case "text where an int belongs": File.WriteAllText(path, text.Replace("\"关卡1\": 4", "\"关卡1\": \"7\"")); return false;
            // The save itself stays sound; the launch count in Judge shows whether the run could
            // still write it.
            case "temporary name is a folder": Directory.CreateDirectory(path + ".tmp"); return false;
            case "temporary name is a pipe": MakeFifo(path + ".tmp"); return false;
            case "huge":
                using (var stream = File.OpenWrite(path))
                {
                    stream.Write(bytes);
                    // 17 MiB of zeros pushes the file past SaveFile's 16 MiB limit, so it is
                    // corrupt by size alone.
                    stream.Write(new byte[17 * 1024 * 1024]);
                }
                return false;
            // 70 nested arrays exceed the JSON reader's default depth of 64.
            case "nested too deep": File.WriteAllText(path, text.Replace("\"Ada\"", new string('[', 70) + new string(']', 70))); return false;
            // The later null makes SaveFile drop the earlier marker and call the file damaged.
            case "duplicate key": File.WriteAllText(path, text.TrimEnd().TrimEnd('}') + $",\n  \"{SaveFile.Marker}\": null\n}}"); return false;
            case "byte order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. bytes]); return false;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>The value of one key, chosen at random, replaced by one of <paramref name="replacements"/>.</summary>
    private static string ReplaceValue(string json, Random rng, string[] replacements)
    {
        // Relies on one key per line. The trailing comma is kept so the JSON stays well formed and
        // only the value is bad: "MONEY1": 500, becomes "MONEY1": null, for example.
        var lines = json.Split('\n');
        var valueLines = Enumerable.Range(0, lines.Length).Where(i => lines[i].Contains("\":", StringComparison.Ordinal)).ToArray();
        int line = valueLines[rng.Next(valueLines.Length)];
        int colon = lines[line].IndexOf("\":", StringComparison.Ordinal) + 2;
        bool comma = lines[line].TrimEnd().EndsWith(',');
        lines[line] = lines[line][..colon] + " " + replacements[rng.Next(replacements.Length)] + (comma ? "," : "");
        return string.Join('\n', lines);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        // Waiting ensures mkfifo has finished before the game starts.
        mkfifo.WaitForExit();
    }

    internal static Verdict Fail(out string detail, string why, Verdict verdict)
    {
        detail = why;
        return verdict;
    }

    internal static string Tail(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines.TakeLast(3));
    }
}
