using HatchLab.Engine.Storage;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// The desktop's stand-in for a device identifier: a random identifier made on first use and kept in the preference
/// store, so it is stable for an installation and says nothing about the machine.
/// </summary>
public static class DeviceIdentity
{
    public const string DEVICE_KEY = "Qv_DEVICE_KEY";

    /// <summary>Makes the identifier of a fresh save; a replayed session hands back the one its recording was given.</summary>
    public static Func<string> NewKey { get; set; } = RandomKey;

    /// <summary>A new random identifier, the usual source of <see cref="NewKey"/>.</summary>
    public static string RandomKey() => Guid.NewGuid().ToString("N");

    public static string GetOrCreate()
    {
        var key = Prefs.GetString(DEVICE_KEY, "");
        if (key.Length > 0) return key;
        // Not drawn from the game's seeded source: two installations must never share an identifier.
        key = NewKey();
        Prefs.SetString(DEVICE_KEY, key);
        return key;
    }
}
