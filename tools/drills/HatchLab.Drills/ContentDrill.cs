/*
 * Checks how the game answers damaged content: each case copies the shipped content into a folder
 * of its own, damages one file of the copy and runs the game on the result. RunCase takes the kind
 * of damage from the case index, Mutate applies it and returns the text the answer must hold, and
 * Judge turns exit and output into a verdict. JSON edits share one path: Values or Objects lists
 * the candidates, the random generator chooses one, and EditJson writes the file back. Cases share
 * no state in memory, only the work folder, where each index has its own paths.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HatchLab.Drills;

/// <summary>
/// Breaks one content file per case (a value of the wrong type, a number past a float's range, an unknown field, a
/// cut or emptied file, a deleted asset, a path out of the folder, a broken font, a fighter without life, a bad map
/// count, an empty enemy list, a missing translation, a key written twice, a file linked from outside the folder, a
/// position past the world's range, a sound that cannot play, a missing base translation table) and starts the game
/// on the copy. The game must refuse to start
/// naming the file, or carry on with a warning or error line naming it.
/// </summary>
internal sealed class ContentDrill(GameProcess game, string work, string shippedContent)
{
    /// <summary>
    /// Each entry must equal a case label in Mutate, which throws on an unknown one. There are 19
    /// kinds, so index 19 starts again at the first kind, with new random choices within it.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "value of the wrong type", "number out of range", "unknown field", "cut short", "emptied", "sound deleted",
        "template deleted", "sprite outside the folder", "font broken", "fighter without life", "negative map count",
        "empty enemy list", "translation missing", "key written twice", "linked from outside the folder",
        "position past the world's range", "no map counted", "sound that cannot play", "base translation missing",
    ];

    /// <summary>
    /// Lets the edits parse files with comments and trailing commas. Neither survives an edit,
    /// because the tree is written back as plain JSON; notes stored under "//" keys do survive.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The index must be zero or above, since a negative one gives a negative remainder and falls
    /// outside Kinds. The same index and generator state pick the same damage on the same content.
    /// </summary>
    public async Task<CaseResult> RunCase(int index, Random rng)
    {
        string kind = Kinds[index % Kinds.Length];
        string root = Path.Combine(work, "content", $"case-{index:D3}");
        // The copy has to be complete before Mutate runs, which both lists and changes files in
        // it. The shipped folder is only read.
        Copy(shippedContent, root);
        var (file, expect) = Mutate(kind, root, rng);
        string name = $"{kind}: {file}";
        // The save folder resolves to a sibling of the case folder, such as content/save-007
        // beside content/case-007, so saves never land in the content under test. The time limit
        // is also written out in Judge's hang message; change both together.
        var run = await game.RunAsync(["--headless", "--frames", "5", "--seed", "1", "--content", root, "--save-dir", Path.Combine(root, "..", $"save-{index:D3}")],
            TimeSpan.FromSeconds(30));
        return new CaseResult("content", name, Judge(run, expect, out string detail), detail, run.Took);
    }

    /// <summary>
    /// Order matters: a hang or crash is decided before the output is searched, so a line naming
    /// the file cannot excuse either. After that a named line counts whatever the exit code,
    /// because refusing to start and carrying on with a warning are both accepted.
    /// </summary>
    private static Verdict Judge(RunResult run, string expect, out string detail)
    {
        if (run.TimedOut) return SaveDrill.Fail(out detail, "no answer within 30 s", Verdict.Hang);
        if (run.Crashed) return SaveDrill.Fail(out detail, $"exit {run.ExitCode}: {SaveDrill.Tail(run.Output)}", Verdict.Crash);
        var lines = run.Output.Split('\n');
        // The expected text and the marker must stand on the same line. "cannot start" may appear
        // anywhere in it, while WARNING and ERROR count only at its beginning.
        var named = lines.FirstOrDefault(l => l.Contains(expect, StringComparison.Ordinal)
            && (l.Contains("cannot start", StringComparison.Ordinal) || l.StartsWith("WARNING ", StringComparison.Ordinal) || l.StartsWith("ERROR ", StringComparison.Ordinal)));
        detail = named ?? SaveDrill.Tail(run.Output);
        // With no line naming the damage, a normal exit means the game ignored it (Silent), and
        // any other exit code means it stopped without saying why (Unclear).
        if (named is null) return run.ExitCode == 0 ? Verdict.Silent : Verdict.Unclear;
        // Searches the whole output for the prefix of a .NET stack frame, not just the named line.
        // The message is built from the old detail before Fail assigns the new one.
        if (run.Output.Contains("   at ", StringComparison.Ordinal)) return SaveDrill.Fail(out detail, "a stack trace reached the player: " + detail, Verdict.Unclear);
        return Verdict.Ok;
    }

    /// <summary>Breaks the copy at <paramref name="root"/>; returns the file changed and the text the game's answer must hold.</summary>
    private static (string File, string Expect) Mutate(string kind, string root, Random rng)
    {
        switch (kind)
        {
            case "value of the wrong type":
            {
                string file = PickJson(root, rng);
                // The new value always differs in JSON type: a string becomes a number, a number
                // or boolean becomes a string, and an object or array becomes a number.
                EditJson(root, file, node => Replace(Pick(Values(node), rng), v => v switch
                {
                    JsonValue s when s.GetValueKind() == JsonValueKind.String => JsonValue.Create(12345),
                    JsonValue => JsonValue.Create("drill"),
                    _ => JsonValue.Create(12345),
                }));
                return (file, file);
            }
            case "number out of range":
            {
                string file = PickJson(root, rng, f => Values(Load(root, f)).Any(IsNumber));
                // 1e39 is valid JSON and fits a double, but lies beyond the largest float, about
                // 3.4e38.
                EditJson(root, file, node => Replace(Pick(Values(node).Where(IsNumber).ToList(), rng), _ => JsonValue.Create(rng.Next(2) == 0 ? 1e39 : -1e39)));
                return (file, file);
            }
            case "unknown field":
            {
                // The prefix I18n also covers I18nBase, so neither translation folder is used
                // here.
                string file = PickJson(root, rng, f => !f.StartsWith("I18n", StringComparison.Ordinal));
                EditJson(root, file, node =>
                {
                    var objects = Objects(node).ToList();
                    objects[rng.Next(objects.Count)]["drillUnknownField"] = 1;
                });
                return (file, file);
            }
            case "cut short":
            {
                string file = PickJson(root, rng);
                string path = Path.Combine(root, file);
                var text = File.ReadAllText(path);
                // Keeps at least one character and less than half the text: a file of 1,000
                // characters keeps 1 to 499. The text needs at least two characters, or the range
                // is invalid.
                File.WriteAllText(path, text[..rng.Next(1, text.Length / 2)]);
                return (file, file);
            }
            case "emptied":
            {
                string file = PickJson(root, rng);
                File.WriteAllText(Path.Combine(root, file), "");
                return (file, file);
            }
            case "sound deleted":
            {
                string file = Pick(Files(root, "Sounds", "*.wav"), rng);
                File.Delete(Path.Combine(root, file));
                return (file, file);
            }
            case "template deleted":
            {
                string file = Pick(Files(root, "Templates", "*.json").Concat(Files(root, "Fx", "*.json")).Concat(Files(root, "Maps", "*.json")).ToList(), rng);
                File.Delete(Path.Combine(root, file));
                // Expects the path without its extension, so "Templates/A.json" is satisfied by a
                // line with "Templates/A", with or without the ending.
                return (file, file[..^".json".Length]);
            }
            case "sprite outside the folder":
            {
                const string file = "Prefabs/SettingsPanel.json";
                var path = Path.Combine(root, file);
                // Tries a relative path that climbs out and an absolute one. Replace changes
                // nothing when the quoted text is absent, so this case depends on the panel
                // holding exactly that sprite path.
                File.WriteAllText(path, File.ReadAllText(path).Replace("\"Sprites/I18n/EN\"", rng.Next(2) == 0 ? "\"../../x\"" : "\"/etc/passwd\""));
                return (file, file);
            }
            case "font broken":
            {
                const string file = "Fonts/HatchLab.ttf";
                var path = Path.Combine(root, file);
                var bytes = File.ReadAllBytes(path);
                // Either a truncated font of 12 to 3,999 bytes, which needs a source at least that
                // long, or seven bytes that are no font at all.
                File.WriteAllBytes(path, rng.Next(2) == 0 ? bytes[..rng.Next(12, 4000)] : [.. "garbage"u8]);
                return (file, file);
            }
            case "fighter without life":
            {
                string file = Pick(Files(root, "Templates", "*.json").Where(f => File.ReadAllText(Path.Combine(root, f)).Contains("\"life\"")).ToList(), rng);
                var path = Path.Combine(root, file);
                // Edits the text, not the tree, so comments and layout stay. Every matching "life"
                // number in the file is replaced, not just the first.
                File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "\"life\": *[0-9.]+", rng.Next(2) == 0 ? "\"life\": 0" : "\"life\": -5"));
                return (file, file);
            }
            case "negative map count":
            {
                const string file = "Levels/ResourcesManager.json";
                var path = Path.Combine(root, file);
                // Despite the kind's name, half the draws write 99 instead of a negative count.
                File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "\"numberMaps\": *[0-9]+", rng.Next(2) == 0 ? "\"numberMaps\": -1" : "\"numberMaps\": 99"));
                return (file, file);
            }
            case "empty enemy list":
            {
                const string file = "Levels/ResourcesManager.json";
                // The upper bound is exclusive, so levels 1 to 30 are drawn.
                int level = rng.Next(1, 31);
                EditJson(root, file, node => node["components"]![0]!["enemyListLevel" + level] = new JsonArray());
                return (file, file);
            }
            case "translation missing":
            {
                string folder = rng.Next(2) == 0 ? "I18n" : "I18nBase";
                string file = Pick(Files(root, folder, "*.json").Where(f => !f.EndsWith("/EN.json", StringComparison.Ordinal)).ToList(), rng);
                // Filled in by the lambda below, which EditJson runs before it returns, so the
                // expected text already holds the removed key.
                string key = "";
                EditJson(root, file, node =>
                {
                    var keys = node.AsObject().Select(p => p.Key).Where(k => !k.StartsWith("//", StringComparison.Ordinal)).ToList();
                    key = keys[rng.Next(keys.Count)];
                    node.AsObject().Remove(key);
                });
                // Stricter than most kinds: the answer must name the missing key as well as the
                // file, in exactly this wording.
                return (file, $"{file}: no text for \"{key}\"");
            }
            case "key written twice":
            {
                string file = PickJson(root, rng);
                string path = Path.Combine(root, file);
                var first = Load(root, file).AsObject().First(p => !p.Key.StartsWith("//", StringComparison.Ordinal));
                string text = File.ReadAllText(path);
                // Works on the text because a JsonObject cannot hold a key twice. {"a": 1} becomes
                // { "a": 1,"a": 1}: both values agree, so the repetition is the only thing wrong.
                File.WriteAllText(path, text.Insert(text.IndexOf('{') + 1, $" {JsonSerializer.Serialize(first.Key)}: {first.Value?.ToJsonString() ?? "null"},"));
                return (file, file);
            }
            case "linked from outside the folder":
            {
                // Out of the copy, beside it: the link stays readable, the file is just not the game's to read.
                string file = Pick(Files(root, "", "*.json").Concat(Files(root, "Sounds", "*.wav"))
                    .Where(f => f != "Sounds/presets.json").ToList(), rng);
                string inside = Path.Combine(root, file);
                // Built from the work path and also used as the link's target. A relative target
                // is resolved from the link's own folder, so the work path should be absolute.
                string outside = Path.Combine(root + "-outside", file);
                Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
                // The move comes first because the link takes over the file's old name.
                File.Move(inside, outside);
                File.CreateSymbolicLink(inside, outside);
                return (file, file);
            }
            case "position past the world's range":
            {
                string file = PickJson(root, rng, f => Objects(Load(root, f)).Any(o => o["position"] is JsonArray));
                EditJson(root, file, node =>
                {
                    var placed = Objects(node).Where(o => o["position"] is JsonArray).ToList();
                    // Both heights fit a float, so this tests the limit on positions and not the
                    // number range covered above.
                    placed[rng.Next(placed.Count)]["position"] = new JsonArray(0, rng.Next(2) == 0 ? 250000 : -1e7, 0);
                });
                return (file, file);
            }
            case "no map counted":
            {
                const string file = "Levels/ResourcesManager.json";
                var path = Path.Combine(root, file);
                File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "\"numberMaps\": *[0-9]+", "\"numberMaps\": 0"));
                return (file, file);
            }
            case "sound that cannot play":
            {
                string file = Pick(Files(root, "Sounds", "*.wav"), rng);
                var path = Path.Combine(root, file);
                var bytes = File.ReadAllBytes(path);
                // Skips the four-byte chunk name and four-byte size to reach the chunk's body.
                // With "fmt " at byte 12 the body starts at 20, which puts the encoding at 20 and
                // the bits per sample at 34 and 35. The sound must contain that chunk, as a
                // missing one is not detected.
                int format = bytes.AsSpan().IndexOf("fmt "u8) + 8;
                switch (rng.Next(3))
                {
                    case 0: bytes[format] = 0x55; break; // an MPEG stream: not an encoding the decoder reads
                    case 1: bytes[format + 14] = 0; bytes[format + 15] = 0; break; // 0 bits per sample
                    default: bytes = bytes[..(bytes.Length / 2)]; break; // the data cut short
                }
                File.WriteAllBytes(path, bytes);
                return (file, file);
            }
            case "base translation missing":
            {
                string file = Pick(Files(root, "I18nBase", "*.json").Where(f => !f.EndsWith("/EN.json", StringComparison.Ordinal)).ToList(), rng);
                File.Delete(Path.Combine(root, file));
                return (file, file);
            }
            // Reached when Kinds gains an entry without a case here.
            default: throw new ArgumentException(kind);
        }
    }

    // The sound presets feed the sound tool, not the game, so they are left out.
    private static string PickJson(string root, Random rng, Func<string, bool>? filter = null) =>
        Pick(Files(root, "", "*.json").Where(f => f != "Sounds/presets.json" && (filter?.Invoke(f) ?? true)).ToList(), rng);

    /// <summary>
    /// Sorting by ordinal makes a draw independent of the order in which the file system lists
    /// files. Forward slashes let the path comparisons in Mutate and the expected texts work on
    /// every platform. An empty folder name searches the whole copy.
    /// </summary>
    private static List<string> Files(string root, string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(root, folder), pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// An empty list throws, because Next(0) returns 0 and there is no item 0; a filter that
    /// matches nothing therefore ends the case with an exception.
    /// </summary>
    private static T Pick<T>(IReadOnlyList<T> items, Random rng) => items[rng.Next(items.Count)];

    private static JsonNode Load(string root, string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(root, file)), documentOptions: ReadOptions)!;

    /// <summary>
    /// The edit must change the tree in place, since the node loaded here is the one written back.
    /// </summary>
    private static void EditJson(string root, string file, Action<JsonNode> edit)
    {
        var node = Load(root, file);
        edit(node);
        File.WriteAllText(Path.Combine(root, file), node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static bool IsNumber(JsonNode node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>Every value below <paramref name="node"/> that is not a note, with the means to replace it.</summary>
    private static List<JsonNode> Values(JsonNode node)
    {
        var found = new List<JsonNode>();
        // Walks depth first, listing a container before its contents: {"a": [1, null]} gives the
        // array, then 1. The starting node is left out, as it has no parent in which to replace
        // it.
        void Walk(JsonNode n)
        {
            if (n is JsonObject o)
            {
                foreach (var (key, child) in o)
                {
                    // Skipping a note skips everything beneath it too. A JSON null appears as a C#
                    // null, with no node to hand to Replace.
                    if (key.StartsWith("//", StringComparison.Ordinal) || child is null) continue;
                    found.Add(child);
                    Walk(child);
                }
            }
            else if (n is JsonArray a)
            {
                foreach (var child in a)
                {
                    if (child is null) continue;
                    found.Add(child);
                    Walk(child);
                }
            }
        }
        Walk(node);
        return found;
    }

    /// <summary>
    /// Adds the root, which Values leaves out, so a file whose root is an object always offers at
    /// least one.
    /// </summary>
    private static IEnumerable<JsonObject> Objects(JsonNode node) =>
        new[] { node }.Concat(Values(node)).OfType<JsonObject>();

    /// <summary>
    /// Finds the value's slot through its parent; a root has none and stays unchanged. The function
    /// must return a new node, because a JsonNode that already has a parent cannot be attached
    /// again.
    /// </summary>
    private static void Replace(JsonNode value, Func<JsonNode, JsonNode> with)
    {
        var replacement = with(value);
        switch (value.Parent)
        {
            case JsonObject o: o[value.GetPropertyName()] = replacement; break;
            case JsonArray a: a[value.GetElementIndex()] = replacement; break;
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Does not overwrite, so a case folder left from an earlier run makes this throw
            // instead of mixing old damage with new.
            File.Copy(file, target);
        }
    }
}
