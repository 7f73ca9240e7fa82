using System.Runtime.ExceptionServices;
using System.Text.Json;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.I18n;
using HatchLab.Services.Sound;

namespace HatchLab.Core;

/// <summary>
/// Reads the whole content folder once at start, before anything runs: every scene and template (maps and level
/// lists included), the configuration, the translations, the sounds and the font. A fault the game cannot run with
/// throws a <see cref="ContentException"/> naming the file and the JSON path; one it can carry on past (a silent
/// sound, an untranslated text) becomes one warning line naming the file and the item.
/// </summary>
public static class ContentCheck
{
    /// <summary>Folders whose JSON files are templates; "Scenes" holds scenes.</summary>
    public static readonly string[] TemplateFolders = ["Prefabs", "Maps", "Templates", "Fx", "Levels"];

    public const string ScenesFolder = "Scenes";
    public const string FontFile = "Fonts/HatchLab.ttf";
    public const string FontCodepoints = "Fonts/HatchLab.codepoints";
    private const string BaseLanguage = "EN";

    /// <summary>Checks the content under <paramref name="root"/>; returns the warnings, throws on the first error.</summary>
    public static List<string> Run(string root) => Check(root).Warnings;

    /// <summary>
    /// Checks the content under <paramref name="root"/> and hands over what it read, so the game starts from the same
    /// documents instead of reading them again; throws on the first error.
    /// </summary>
    public static CheckedContent Check(string root)
    {
        var library = GameContent.Open(root);
        var warnings = new List<string>();
        string first = GameContent.FirstScene(root);
        if (library.ResolveFile(first, [".json"]) is null)
            throw new ContentException("content/content.json", "$.firstScene", $"the first scene '{first}' is not in the content folder");
        var templates = LoadEverything(library, first, out var firstScene);
        if (library.ResolveFile(QvConfig.ASSET_PATH, [".json"]) is not null) library.Load<QvConfig>(QvConfig.ASSET_PATH);
        // Deeper files first: a fault in an included template is reported in its own file, not in the one including it.
        foreach (var (file, template) in templates.OrderByDescending(t => t.File.Count(c => c == '/')))
            CheckTemplate(library, file, template, templates);
        var english = CheckTranslations(library, warnings);
        foreach (var (file, template) in templates) CheckTextKeys(file, template, english, warnings);
        // The clips are decoded to be sure they play, in a library of their own: the game loads the ones it plays when it plays them.
        CheckSounds(GameContent.OpenBeside(library), warnings);
        CheckFont(library, warnings);
        return new CheckedContent(library, first, firstScene, warnings);
    }

    /// <summary>
    /// Every template and scene, in folder and name order; <paramref name="firstScene"/> is the one the game opens on.
    /// The first scene, with all it includes, is read into the game's own <paramref name="library"/> on this thread
    /// while the other files are read into libraries of their own on the thread pool: reading is mostly the runtime
    /// compiling each component type's reading for the first time, which goes faster side by side. Of several faults
    /// the one of the earliest file is thrown, as reading them one after the other would.
    /// </summary>
    private static List<(string File, GameObject Template)> LoadEverything(ContentLibrary library, string first, out GameObject firstScene)
    {
        var files = new List<(string Path, bool IsScene)>();
        foreach (var folder in TemplateFolders)
            foreach (var path in JsonAssetsUnder(library, folder)) files.Add((path, false));
        foreach (var path in JsonAssetsUnder(library, ScenesFolder)) files.Add((path, true));
        int firstIndex = files.FindIndex(f => f.IsScene && f.Path == first);

        var read = new GameObject?[files.Count];
        var ranges = ReadingRanges(library, files);
        var faults = new (int Index, ExceptionDispatchInfo Fault)?[ranges.Count + 1];
        GameObject? opening = null;
        var beside = ranges.Select(_ => GameContent.OpenBeside(library)).ToArray();
        Parallel.For(0, ranges.Count + 1, job =>
        {
            if (job == 0)
            {
                // A first scene kept outside the scenes folder is read all the same; its faults come after every file's.
                int at = firstIndex >= 0 ? firstIndex : files.Count;
                try { opening = library.LoadScene(first); }
                catch (Exception e) { faults[0] = (at, ExceptionDispatchInfo.Capture(e)); }
                return;
            }
            var (from, to) = ranges[job - 1];
            for (int i = from; i < to; i++)
            {
                if (i == firstIndex) continue;
                try
                {
                    read[i] = files[i].IsScene ? beside[job - 1].LoadScene(files[i].Path) : beside[job - 1].LoadTemplate(files[i].Path)!;
                }
                catch (Exception e)
                {
                    faults[job] = (i, ExceptionDispatchInfo.Capture(e));
                    return;
                }
            }
        });
        var earliest = faults.Where(f => f is not null).MinBy(f => f!.Value.Index);
        earliest?.Fault.Throw();

        firstScene = opening!;
        if (firstIndex >= 0) read[firstIndex] = opening;
        var loaded = new List<(string, GameObject)>(files.Count);
        for (int i = 0; i < files.Count; i++) loaded.Add((Label(files[i].Path), read[i]!));
        return loaded;
    }

    /// <summary>The files split into runs of neighbours (which often include the same templates) of about the same size in bytes.</summary>
    private static List<(int From, int To)> ReadingRanges(ContentLibrary library, List<(string Path, bool IsScene)> files)
    {
        int parts = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
        var sizes = files.Select(f => new FileInfo(Path.Combine(library.Root, f.Path + ".json")).Length).ToArray();
        long share = Math.Max(1, sizes.Sum() / parts);
        var ranges = new List<(int, int)>(parts);
        int from = 0;
        long taken = 0;
        for (int i = 0; i < files.Count; i++)
        {
            taken += sizes[i];
            if (taken < share && i < files.Count - 1) continue;
            ranges.Add((from, i + 1));
            from = i + 1;
            taken = 0;
        }
        return ranges;
    }

    private static IEnumerable<string> JsonAssetsUnder(ContentLibrary library, string folder)
    {
        var dir = Path.Combine(library.Root, folder);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(f => Path.GetRelativePath(library.Root, f).Replace('\\', '/')[..^".json".Length]);
    }

    private static string Label(string assetPath) => "content/" + assetPath + ".json";

    private static void CheckTemplate(ContentLibrary library, string file, GameObject template, List<(string File, GameObject Template)> all)
    {
        foreach (var fighter in template.GetComponentsInChildren<Fighter>(includeInactive: true))
            if (fighter.life <= 0)
                throw new ContentException(file, ObjectPath(fighter.GameObject), $"{fighter.GetType().Name} '{fighter.GameObject.Name}' has life {fighter.life}; a fighter needs some");
        foreach (var resources in template.GetComponentsInChildren<ResourcesManager>(includeInactive: true))
            CheckLevels(library, file, resources);
        foreach (var tour in template.GetComponentsInChildren<UI.TutoTools>(includeInactive: true))
            CheckTutorial(file, tour);
    }

    private static void CheckTutorial(string file, UI.TutoTools tour)
    {
        string where = ObjectPath(tour.GameObject) + ".TutoTools.steps";
        if (tour.steps.Count == 0) throw new ContentException(file, where, "the tutorial has no steps");
        for (int i = 0; i < tour.steps.Count; i++)
        {
            var step = tour.steps[i];
            if (step is null) throw new ContentException(file, $"{where}[{i}]", "names no step");
            if (step.tutoTools != tour)
                throw new ContentException(file, $"{where}[{i}]", $"step '{step.GameObject.Name}' reports to another tutorial");
        }
    }

    private static void CheckLevels(ContentLibrary library, string file, ResourcesManager resources)
    {
        string where = ObjectPath(resources.GameObject) + ".ResourcesManager";
        if (resources.numberMaps < 1)
            throw new ContentException(file, where + ".numberMaps", $"numberMaps is {resources.numberMaps}; it counts the map templates and the game needs one at least");
        for (int i = 0; i < resources.numberMaps; i++)
        {
            string map = ResourcesManager.PATH_MAP + ResourcesManager.MAP_NAME + i;
            if (library.ResolveFile(map, [".json"]) is null)
                throw new ContentException(file, where + ".numberMaps", $"numberMaps is {resources.numberMaps} but there is no {map}.json");
        }
        if (resources.ignoreFirstMapRandom < 0 || (resources.numberMaps > 0 && resources.ignoreFirstMapRandom >= resources.numberMaps))
            throw new ContentException(file, where + ".ignoreFirstMapRandom", $"ignoreFirstMapRandom is {resources.ignoreFirstMapRandom}; it must name one of the {resources.numberMaps} maps");
        for (int level = 1; level <= ResourcesManager.LAST_LISTED_LEVEL; level++)
        {
            var list = resources.EnemyListOf(level)!;
            string field = $"{where}.enemyListLevel{level}";
            if (list.Count == 0) throw new ContentException(file, field, $"level {level} has no enemies");
            for (int i = 0; i < list.Count; i++)
                if (list[i] is null) throw new ContentException(file, $"{field}[{i}]", "names no enemy");
        }
    }

    /// <summary>The English table (game and base texts); warns of every text another language lacks.</summary>
    private static HashSet<string> CheckTranslations(ContentLibrary library, List<string> warnings)
    {
        foreach (var path in library.ListFolder(I18nResourcesManager.PATH_I18N, [".json"]))
        {
            string code = Path.GetFileName(path);
            if (code != BaseLanguage && library.ResolveFile(I18nResourcesManager.PATH_I18N_BASE + code, [".json"]) is null)
                warnings.Add($"content/{I18nResourcesManager.PATH_I18N_BASE}{code}.json is missing: the services' texts (settings, privacy, consent) show in English for {code}.");
        }
        var english = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { I18nResourcesManager.PATH_I18N, I18nResourcesManager.PATH_I18N_BASE.TrimEnd('/') })
        {
            var tables = new SortedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var path in library.ListFolder(folder, [".json"]))
                tables[Path.GetFileName(path)] = ReadTable(library, path);
            if (!tables.TryGetValue(BaseLanguage, out var reference)) continue;
            english.UnionWith(reference.Keys);
            foreach (var (code, table) in tables)
                foreach (var key in reference.Keys)
                    if (!table.ContainsKey(key))
                        warnings.Add($"content/{folder}/{code}.json: no text for \"{key}\"; the key itself is shown.");
        }
        return english;
    }

    private static Dictionary<string, string> ReadTable(ContentLibrary library, string path)
    {
        string file = Label(path);
        var text = File.ReadAllText(library.ResolveFile(path, [".json"])!);
        using var doc = ContentJson.Parse(text, file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "a translation table is a JSON object of texts");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (ContentNotes.IsNote(entry.Name)) continue;
            if (entry.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, "$." + entry.Name, "expected a text (a string)");
            table[entry.Name] = entry.Value.GetString()!;
        }
        return table;
    }

    private static void CheckTextKeys(string file, GameObject template, HashSet<string> english, List<string> warnings)
    {
        if (english.Count == 0) return;
        foreach (var element in template.GetComponentsInChildren<I18nElement>(includeInactive: true))
        {
            if (element.GetComponent<Text>() is not { } text || english.Contains(text.text)) continue;
            warnings.Add($"{file}: the text key \"{text.text}\" of '{ObjectPath(element.GameObject)}' has no English text; the key itself is shown.");
        }
    }

    /// <summary>Warns of every sound the sound tool's list names that is missing, and of every clip the game loads that cannot play.</summary>
    private static void CheckSounds(ContentLibrary library, List<string> warnings)
    {
        var presets = library.ResolveFile("Sounds/presets", [".json"]);
        using var doc = presets is null ? null : ContentJson.Parse(File.ReadAllText(presets), "content/Sounds/presets.json");
        foreach (var (list, folder) in new[] { ("effects", SoundResourcesManager.PATH_EFFECTS), ("musics", SoundResourcesManager.PATH_MUSICS) })
        {
            if (doc is not null && doc.RootElement.TryGetProperty(list, out var sounds) && sounds.ValueKind == JsonValueKind.Array)
                foreach (var sound in sounds.EnumerateArray())
                {
                    if (!sound.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } name) continue;
                    if (library.ResolveFile(folder + "/" + name, [".wav"]) is null)
                        warnings.Add($"content/{folder}/{name}.wav is missing: the sound \"{name}\" stays silent.");
                }
            foreach (var path in library.ListFolder(folder, AudioClipLoader.Extensions))
                if (library.Load<AudioClip>(path) is { Problem: { } problem } clip)
                    warnings.Add($"content/{path}.wav cannot be played ({problem}): the sound \"{clip.Name}\" stays silent.");
        }
    }

    private static void CheckFont(ContentLibrary library, List<string> warnings)
    {
        var font = library.ResolveFile(FontFile, []);
        if (font is null || library.ResolveFile(FontCodepoints, []) is null)
        {
            warnings.Add($"content/{FontFile} or its code point list is missing: texts are drawn in the plain built-in font.");
            return;
        }
        if (HatchLab.Engine.Content.FontFile.Problem(File.ReadAllBytes(font)) is { } problem)
            throw new ContentException("content/" + FontFile, "$", $"not a usable font: {problem}");
    }

    private static string ObjectPath(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
