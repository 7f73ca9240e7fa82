/*
 * Turns a JSON table of robot part stats into one flat integer array and answers lookups by part,
 * version and stat. Read is the way in: it parses the text, has ReadVersion check and copy each
 * version's block, then confirms that no version is absent before it hands the table out. Force,
 * Speed and Life go through Get, which shares the Index formula with the loader, so writes and
 * reads agree on the layout. After loading, nothing here changes the array.
 */
using System.Text.Json;
using HatchLab.Engine.Content;

namespace HatchLab.Assembly;

/// <summary>The parts of a robot that carry stats, in the order of the stat table.</summary>
public enum RobotPart
{
    /// <summary>
    /// These numbers are offsets within a version's block and positions in PartKeys, so the enum,
    /// PartKeys and PARTS must change together.
    /// </summary>
    Arms = 0,
    Body = 1,
    Face = 2,
    Head = 3,
    Legs = 4,
    Wings = 5,
    Gun = 6,
}

/// <summary>
/// Force, Speed and Life of every part in versions 1 to 6: 6 × 7 × 3 values, read from one content file. Every value
/// must be there and be a whole number; anything else stops the load with the file and the JSON path.
/// </summary>
public sealed class RobotStats : IJsonAsset<RobotStats>
{
    public const int VERSIONS = 6;
    public const int PARTS = 7;
    private static readonly string[] PartKeys = ["arms", "body", "face", "head", "legs", "wings", "gun"];
    private static readonly string[] StatNames = ["Force", "Speed", "Life"];

    private readonly int[] _values = new int[VERSIONS * PARTS * 3];

    public int Force(RobotPart part, int version) => Get(part, version, 0);
    public int Speed(RobotPart part, int version) => Get(part, version, 1);
    public int Life(RobotPart part, int version) => Get(part, version, 2);

    private int Get(RobotPart part, int version, int stat)
    {
        // Version 0 would give a negative index and version 7 would start at 126, just past the
        // end; the check names the bad version instead.
        if (version is < 1 or > VERSIONS) throw new ArgumentOutOfRangeException(nameof(version), version, "robot part versions are 1 to 6");
        return _values[Index(part, version, stat)];
    }

    /// <summary>
    /// Legs (4) in version 2, Speed (1): ((2 - 1) * 7 + 4) * 3 + 1 = 34. The highest index is 125,
    /// for Gun, version 6, Life.
    /// </summary>
    private static int Index(RobotPart part, int version, int stat) => ((version - 1) * PARTS + (int)part) * 3 + stat;

    /// <summary>Reads <c>{ "V1": { "arms": [force, speed, life], ... "gun": [...] }, ... "V6": {...} }</c>; "//" keys are notes.</summary>
    public static RobotStats Read(string json, string fileLabel)
    {
        using (var doc = ContentJson.Parse(json, fileLabel))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(fileLabel, "$", "expected an object of versions V1 to V6");
            var table = new RobotStats();
            foreach (var p in root.EnumerateObject())
            {
                if (ContentNotes.IsNote(p.Name)) continue;
                if (VersionOf(p.Name) is not { } v) throw new ContentException(fileLabel, "$." + p.Name, $"unknown field '{p.Name}' (expected V1 to V6)");
                table.ReadVersion(p.Value, v, fileLabel, "$." + p.Name);
            }
            // Without this pass an absent version would read as zeros, since its cells are never
            // written.
            for (int v = 1; v <= VERSIONS; v++)
                if (!root.TryGetProperty("V" + v, out _)) throw new ContentException(fileLabel, "$.V" + v, "missing version");
            return table;
        }
    }

    /// <summary>
    /// "V3" gives 3; "v3", "V0" and "V10" give null, which Read reports as an unknown field.
    /// </summary>
    private static int? VersionOf(string key) =>
        key.Length == 2 && key[0] == 'V' && key[1] is >= '1' and <= '6' ? key[1] - '0' : null;

    private void ReadVersion(JsonElement e, int version, string file, string jp)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, jp, "expected an object of parts");
        // Names are checked first, so a misspelt part is reported as unknown rather than as
        // missing.
        foreach (var p in e.EnumerateObject())
            if (!ContentNotes.IsNote(p.Name) && Array.IndexOf(PartKeys, p.Name) < 0)
                throw new ContentException(file, $"{jp}.{p.Name}", $"unknown part '{p.Name}' (known: {string.Join(", ", PartKeys)})");
        for (int part = 0; part < PARTS; part++)
        {
            var pjp = $"{jp}.{PartKeys[part]}";
            if (!e.TryGetProperty(PartKeys[part], out var values)) throw new ContentException(file, pjp, "missing part");
            if (values.ValueKind != JsonValueKind.Array || values.GetArrayLength() != 3)
                throw new ContentException(file, pjp, "expected [force, speed, life]");
            for (int stat = 0; stat < 3; stat++)
            {
                var value = values[stat];
                // The kind is tested first because TryGetInt32 throws on a non-number; it returns
                // false for 2.5 or a value beyond the int range.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
                    throw new ContentException(file, $"{pjp}[{stat}]", $"{StatNames[stat]} must be a whole number");
                _values[Index((RobotPart)part, version, stat)] = n;
            }
        }
    }
}
