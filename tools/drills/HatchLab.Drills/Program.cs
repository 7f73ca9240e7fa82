/*
 * Reads the options, gathers the cases of four drills as delegates in one list and runs them in
 * parallel. Each case writes its result to its own slot of an array, from which the summary and
 * the exit code are made. The scratch folder must exist before the drills are built, because they
 * write beneath it.
 */
using System.Diagnostics;
using System.Globalization;
using HatchLab.Drills;

// Mutates saves, content and command lines, kills the game mid-save, and counts crashes, hangs, silent successes,
// unclear answers and lost saves. Run from the repository after building the desktop app.
var options = args.ToList();
string? Option(string name, string? fallback)
{
    // An option given last, without a value, yields the fallback just like a missing one.
    int i = options.IndexOf(name);
    return i >= 0 && i + 1 < options.Count ? options[i + 1] : fallback;
}
int Number(string name, int fallback) => int.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture))!, CultureInfo.InvariantCulture);

string repo = FindRepository();
// Without --game, the most recently written of the Release and Debug builds is used.
string gameDll = Option("--game", null) ?? new[] { "Release", "Debug" }
    .Select(c => Path.Combine(repo, "src", "HatchLab.Desktop", "bin", c, "net10.0", "HatchLab.Desktop.dll")).Where(File.Exists)
    .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
    ?? throw new FileNotFoundException("Build the desktop app first (dotnet build src/HatchLab.Desktop), or name it with --game.");
int seed = Number("--seed", 1);
// Half the processors, held between 1 and 6: a single core gives 1, and 16 cores give 6.
int jobs = Number("--jobs", Math.Clamp(Environment.ProcessorCount / 2, 1, 6));
int saves = Number("--saves", 200), contents = Number("--contents", 100), kills = Number("--kills", 100);
string work = Path.Combine(Path.GetTempPath(), "hatchlab-drill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(work);
Console.WriteLine($"Drilling {gameDll} with {jobs} jobs (seed {seed}); scratch folder {work}.");

var game = new GameProcess(gameDll);
var saveDrill = new SaveDrill(game, work);
var contentDrill = new ContentDrill(game, work, Path.Combine(repo, "content"));
var killDrill = new KillDrill(game, work);
var runs = new List<Func<Task<CaseResult>>>();
// Each case draws from its own source, so one case's result never depends on the order the jobs ran in.
runs.AddRange(Enumerable.Range(0, saves).Select(i => (Func<Task<CaseResult>>)(() => saveDrill.RunCase(i, new Random(seed * 7919 + i)))));
// Each drill multiplies the seed by a different number, so equal indexes start from different
// seeds: with seed 1, case 0 uses 104729 here and 7919 for saves.
runs.AddRange(Enumerable.Range(0, contents).Select(i => (Func<Task<CaseResult>>)(() => contentDrill.RunCase(i, new Random(seed * 104729 + i)))));
runs.AddRange(new CommandLineDrill(game, work).Runs());
runs.AddRange(Enumerable.Range(0, kills).Select(i => (Func<Task<CaseResult>>)(() => killDrill.RunCase(i, new Random(seed * 1299709 + i)))));

var clock = Stopwatch.StartNew();
// Results keep the order of the list whatever order the jobs finish in, and need no lock.
var results = new CaseResult[runs.Count];
int done = 0;
await Parallel.ForEachAsync(Enumerable.Range(0, runs.Count), new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (i, _) =>
{
    // An exception that escaped would end the loop early, so it becomes an unclear result and the
    // other cases go on.
    try
    {
        results[i] = await runs[i]();
    }
    catch (Exception e)
    {
        results[i] = new CaseResult("drill", $"case {i}", Verdict.Unclear, "the drill itself failed: " + e.Message, TimeSpan.Zero);
    }
    // Jobs finish at the same time, so the atomic increment gives each its own count for the
    // progress line.
    int n = Interlocked.Increment(ref done);
    if (results[i].Verdict != Verdict.Ok) Console.WriteLine($"  {results[i].Drill} / {results[i].Case}: {results[i].Verdict}: {results[i].Detail}");
    if (n % 50 == 0) Console.WriteLine($"{n}/{runs.Count} cases, {clock.Elapsed.TotalSeconds:F0} s");
});
clock.Stop();

string summary = Summary.Markdown(results, clock.Elapsed, seed)
    + $"{Environment.NewLine}Kills that left a half-written temporary file (certainly mid-write): {KillDrill.MidWrite(results)} of {kills}.{Environment.NewLine}";
Console.WriteLine();
Console.WriteLine(summary);
if (Option("--summary", null) is { } summaryFile) File.WriteAllText(summaryFile, summary);
if (!options.Contains("--keep")) Directory.Delete(work, recursive: true);
// Any verdict other than Ok makes the exit code 1, so a calling script can tell.
return results.All(r => r.Verdict == Verdict.Ok) ? 0 : 1;

static string FindRepository()
{
    // Climbs from the current folder towards the root until it finds the solution file.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "HatchLab.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run the drill inside the repository.");
}
