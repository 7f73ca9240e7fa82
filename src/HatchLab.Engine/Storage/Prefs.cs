/*
 * Gives game code static access to one shared preference store, which Use sets and the reads and
 * writes reach through Store. Calls are forwarded unchanged, so how values are kept is up to
 * PreferenceStore. Before Use, or after Use(null), they throw InvalidOperationException, while
 * IsOpen can be asked at any time.
 */
namespace HatchLab.Engine.Storage;

/// <summary>The device preference store as game code reaches it: the host opens one store at start-up and hands it here.</summary>
public static class Prefs
{
    private static PreferenceStore? _store;

    public static PreferenceStore Store => _store ?? throw new InvalidOperationException("No preference store is open. Call Prefs.Use(store) at start-up.");

    /// <summary>
    /// Only swaps the reference: the earlier store is neither saved nor closed here, and null
    /// leaves none open.
    /// </summary>
    public static void Use(PreferenceStore? store) => _store = store;

    /// <summary>Whether a store is open.</summary>
    public static bool IsOpen => _store is not null;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
