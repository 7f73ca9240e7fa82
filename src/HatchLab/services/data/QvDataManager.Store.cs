using System.Text.Json;
using HatchLab.Engine.Storage;

namespace HatchLab.Services;

// The typed preference wrapper this store is built on: every key gets the prefix in front and the version digits
// behind, booleans are 1 or 0 and read true only when 1, objects are stored as their JSON text. Kept here, with
// the same members, until the game's own save-data wrapper lands and this store derives from it instead.
public partial class QvDataManager
{
    private readonly int _version = 1;
    private readonly string _prefix = "";

    public string GetKey(string key) => _prefix + key + _version;

    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));

    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion) Prefs.DeleteAll();
    }

    public void ForceSave() => Prefs.Save();

    public int GetInt(string key, int defaultValue) => Prefs.GetInt(GetKey(key), defaultValue);

    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);

    public bool GetBool(string key, bool defaultValue) => Prefs.GetInt(GetKey(key), defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => Prefs.SetInt(GetKey(key), value ? 1 : 0);

    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(GetKey(key), defaultValue);

    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);

    public string GetString(string key, string value) => Prefs.GetString(GetKey(key), value);

    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);

    public T? GetObject<T>(string key, string value) => JsonSerializer.Deserialize<T>(GetString(key, value));

    public void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value));
}
