using HatchLab.Engine.Storage;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// The desktop's stand-in for a device identifier: a random identifier made on first use and kept in the preference
/// store, so it is stable for an installation and says nothing about the machine.
/// </summary>
public static class DeviceIdentity
{
    public const string DEVICE_KEY = "Qv_DEVICE_KEY";

    public static string GetOrCreate()
    {
        var key = Prefs.GetString(DEVICE_KEY, "");
        if (key.Length > 0) return key;
        // Not drawn from the game's seeded source: two installations must never share an identifier.
        key = Guid.NewGuid().ToString("N");
        Prefs.SetString(DEVICE_KEY, key);
        return key;
    }
}
