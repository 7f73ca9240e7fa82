using System.Globalization;
using System.Text.Json;
using HatchLab.Engine.Storage;

namespace HatchLab.Core;

/// <summary>
/// Typed values in the device preference store. Every key gets the manager's prefix in front and its version digits
/// behind, so changing either retires a whole save layout. Nothing is cached: each accessor makes one store call.
/// </summary>
public abstract class ADataManager : QvBehaviour
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private readonly int _version;
    private readonly string _prefix;
    // Settings are read several times a second (every sound asks whether effects are on): each stored key is built once.
    private readonly Dictionary<string, string> _storedKeys = new(StringComparer.Ordinal);

    protected ADataManager(string p, int v)
    {
        _prefix = p;
        _version = v;
    }

    public string GetKey(string key)
    {
        if (!_storedKeys.TryGetValue(key, out var stored))
        {
            stored = _prefix + key + _version.ToString(CultureInfo.InvariantCulture);
            _storedKeys[key] = stored;
        }
        return stored;
    }

    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));

    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    /// <summary>Empties the whole store, every manager's keys included, but only when forced.</summary>
    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion) Prefs.DeleteAll();
    }

    public void ForceSave() => Prefs.Save();

    public int GetInt(string key, int defaultValue) => Prefs.GetInt(GetKey(key), defaultValue);

    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);

    /// <summary>Stored as 1 or 0; any other stored number reads false.</summary>
    public bool GetBool(string key, bool defaultValue) => Prefs.GetInt(GetKey(key), defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => Prefs.SetInt(GetKey(key), value ? 1 : 0);

    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(GetKey(key), defaultValue);

    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);

    public string GetString(string key, string value) => Prefs.GetString(GetKey(key), value);

    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);

    /// <summary>A value kept as JSON text; <paramref name="value"/> is the JSON of the default. Unreadable text gives the default.</summary>
    public T? GetObject<T>(string key, string value)
    {
        string text = Prefs.GetString(GetKey(key), value);
        return Parse<T>(text) is (true, var parsed) ? parsed : Parse<T>(value).Value;
    }

    public void SetObject<T>(string key, T value) => Prefs.SetString(GetKey(key), JsonSerializer.Serialize(value, JsonOptions));

    private static (bool Ok, T? Value) Parse<T>(string text)
    {
        try
        {
            return (true, JsonSerializer.Deserialize<T>(text, JsonOptions));
        }
        catch (JsonException)
        {
            return (false, default);
        }
    }
}
