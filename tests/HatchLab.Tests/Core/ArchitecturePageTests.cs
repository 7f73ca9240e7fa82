using System.Text.RegularExpressions;
using HatchLab.Engine.Content;

namespace HatchLab.Tests.Core;

/// <summary>
/// docs/architecture.md stays true to the tree: every file or folder it names in backticks exists, and every type,
/// member, key or content object it names is still declared somewhere in the sources or the content. The walk-through's example machine is made up.
/// </summary>
public sealed partial class ArchitecturePageTests
{
    private const string Page = "docs/architecture.md";
    private const string ExampleMachine = "Centrifuge";
    private static readonly string[] RootFolders = ["src/", "tests/", "tools/", "content/", "docs/", "bench/"];

    private static readonly string Root = Path.GetDirectoryName(ContentLibrary.FindDefaultRoot())!;

    [GeneratedRegex(@"`([^`\n]+)`")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Z][A-Za-z0-9_]*)?$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"\b[A-Z][a-z0-9]+[A-Z][A-Za-z0-9]*\b")]
    private static partial Regex Compound();

    /// <summary>The backticked names outside the page's fenced diagrams.</summary>
    private static List<string> Names()
    {
        var prose = Regex.Replace(File.ReadAllText(Path.Combine(Root, Page)), "```.*?```", "", RegexOptions.Singleline);
        return Quoted().Matches(prose).Select(m => m.Groups[1].Value).Distinct().ToList();
    }

    /// <summary>The code of the sources and tools, and the content files (objects are named there).</summary>
    private static string Sources() => string.Join('\n',
        new[] { ("src", "*.cs"), ("tools", "*.cs"), ("content", "*.json") }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(Root, d.Item1), d.Item2, SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(File.ReadAllText));

    [Fact]
    public void Every_path_the_page_names_exists()
    {
        var missing = new List<string>();
        foreach (var name in Names().Where(n => !n.Contains(' ') && !n.StartsWith('"') && n.Contains('/') && !n.Contains(ExampleMachine, StringComparison.OrdinalIgnoreCase)))
        {
            // A path from the repository's root, or a content path as templates name them ("Prefabs/World").
            var path = RootFolders.Any(name.StartsWith) ? Path.Combine(Root, name) : Path.Combine(Root, "content", name);
            if (!File.Exists(path) && !Directory.Exists(path) && !File.Exists(path + ".json")) missing.Add(name);
        }
        Assert.True(missing.Count == 0, "the page names what is not there: " + string.Join(", ", missing));
        Assert.Contains(Names(), n => n.StartsWith("src/", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_type_member_and_key_the_page_names_is_declared()
    {
        var sources = Sources();
        var missing = new List<string>();
        // Whole names, and the compound names inside longer snippets ("cost = RestoreSavedCost()").
        var names = Names().Where(n => Identifier().IsMatch(n))
            .Concat(Names().Where(n => !Identifier().IsMatch(n) && !n.Contains('/')).SelectMany(n => Compound().Matches(n).Select(m => m.Value)))
            .Where(n => !n.Contains(ExampleMachine, StringComparison.OrdinalIgnoreCase) && !n.EndsWith(".json", StringComparison.Ordinal) && !n.EndsWith(".log", StringComparison.Ordinal))
            .Distinct();
        foreach (var name in names)
        {
            var parts = name.Split('.');
            bool found = parts.All(p => Regex.IsMatch(sources, $@"\b{Regex.Escape(p)}\b"));
            if (parts.Length == 2 && found)
                found = Regex.IsMatch(sources, $@"\b(class|struct|record|interface|enum)\s+{Regex.Escape(parts[0])}\b");
            if (!found) missing.Add(name);
        }
        Assert.True(missing.Count == 0, "the page names what the sources no longer declare: " + string.Join(", ", missing));
    }
}
