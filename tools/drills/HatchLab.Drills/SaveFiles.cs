using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HatchLab.Drills;

internal enum SaveState { Missing, NotAFile, Corrupt, Damaged, Clean }

/// <summary>
/// What the drill knows a preference file to be, judged independently of the game: a JSON object whose values are
/// strings, 32-bit ints or finite floats is clean; other values make it damaged; anything else is corrupt.
/// Values are kept in a canonical text ("i:5", "f:0.5", "s:text") so that a rewritten file compares equal.
/// </summary>
internal sealed record SaveFile(SaveState State, Dictionary<string, string> Values)
{
    public const string Main = "prefs.json";
    public const string Backup = "prefs.json.bak";
    public const string Marker = "DRILL_MARK1";
    public const string LaunchCount = "Qv_PLAYER_LAUNCH_COUNT";
    private const long MaxBytes = 16 * 1024 * 1024;

    public bool Readable => State is SaveState.Clean or SaveState.Damaged;

    public string? this[string key] => Values.TryGetValue(key, out var v) ? v : null;

    public static SaveFile Read(string path, bool special = false)
    {
        if (Directory.Exists(path) || special) return new(SaveState.NotAFile, []);
        if (!File.Exists(path)) return new(SaveState.Missing, []);
        if (new FileInfo(path).Length > MaxBytes) return new(SaveState.Corrupt, []);
        return Parse(File.ReadAllBytes(path));
    }

    public static SaveFile Parse(byte[] bytes)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool damaged = false;
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return new(SaveState.Corrupt, []);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                string? value = null;
                if (reader.TokenType == JsonTokenType.String) value = "s:" + reader.GetString();
                else if (reader.TokenType == JsonTokenType.Number)
                {
                    string raw = Encoding.UTF8.GetString(reader.ValueSpan);
                    if (raw.IndexOfAny(['.', 'e', 'E']) >= 0)
                        value = reader.TryGetSingle(out float f) && float.IsFinite(f) ? "f:" + f.ToString("R", CultureInfo.InvariantCulture) : null;
                    else
                        value = reader.TryGetInt32(out int i) ? "i:" + i.ToString(CultureInfo.InvariantCulture) : null;
                }
                else reader.Skip();
                if (value is null)
                {
                    damaged = true;
                    values.Remove(key);
                }
                else values[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return new(SaveState.Corrupt, []);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return new(SaveState.Corrupt, []);
        }
        return new(damaged ? SaveState.Damaged : SaveState.Clean, values);
    }

    /// <summary>The file whose values the game should carry on with: the main file when sound, else the backup.</summary>
    public static SaveFile? ExpectedSource(SaveFile main, SaveFile backup) => main.State switch
    {
        SaveState.Clean => main,
        SaveState.Damaged => backup.State == SaveState.Clean ? backup : main,
        _ => backup.Readable ? backup : null,
    };

    /// <summary>A good pair as two saves of a playing game leave it: the backup one save behind the main file.</summary>
    public static void WriteGoodPair(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Backup), Json(111, 3, 40));
        File.WriteAllText(Path.Combine(folder, Main), Json(222, 4, 41));
    }

    private static string Json(int marker, int level, int launches) => $$"""
        {
          "{{Marker}}": {{marker}},
          "MONEY1": 500,
          "NAME1": "Ada",
          "VOLUME1": 0.5,
          "{{LaunchCount}}": {{launches}},
          "关卡1": {{level}}
        }
        """;
}
