namespace HatchLab.Drills;

internal enum Verdict
{
    /// <summary>The game answered as it should: refused with a clear reason, warned, or carried on with nothing lost.</summary>
    Ok,
    Crash,
    Hang,
    /// <summary>Bad input accepted without a word.</summary>
    Silent,
    /// <summary>An answer came, but not the one expected (another exit code, or no mention of the option or file).</summary>
    Unclear,
    /// <summary>The player's progress is gone after the run.</summary>
    Lost,
}

internal sealed record CaseResult(string Drill, string Case, Verdict Verdict, string Detail, TimeSpan Took);

/// <summary>Totals per drill, as the console and the reliability notes show them.</summary>
internal static class Summary
{
    public static string Markdown(IReadOnlyList<CaseResult> results, TimeSpan total, int seed)
    {
        var w = new System.Text.StringBuilder();
        w.AppendLine($"Seed {seed}, {results.Count} cases in {total.TotalSeconds:F0} s.");
        w.AppendLine();
        w.AppendLine("| Drill | Cases | Ok | Crashes | Hangs | Silent successes | Unclear answers | Lost saves |");
        w.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var group in results.GroupBy(r => r.Drill))
        {
            int Count(Verdict v) => group.Count(r => r.Verdict == v);
            w.AppendLine($"| {group.Key} | {group.Count()} | {Count(Verdict.Ok)} | {Count(Verdict.Crash)} | {Count(Verdict.Hang)} | {Count(Verdict.Silent)} | {Count(Verdict.Unclear)} | {Count(Verdict.Lost)} |");
        }
        var faults = results.Where(r => r.Verdict != Verdict.Ok).ToList();
        if (faults.Count > 0)
        {
            w.AppendLine();
            w.AppendLine("Faults:");
            foreach (var f in faults) w.AppendLine($"- {f.Drill} / {f.Case}: {f.Verdict}: {f.Detail}");
        }
        return w.ToString();
    }
}
