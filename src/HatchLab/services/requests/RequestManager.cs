using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Requests;

/// <summary>
/// HTTP requests to the publisher's endpoint. For now the values every request and the analytics document carry.
/// </summary>
public class RequestManager : BaseManager
{
    public enum e_Platforms { None = 0, Ios = 1, Android = 2 }

    public string GetGameKey() => qvManager?.qvConfig?.gameQvId ?? "";

    public string GetGameAbTesting() => qvManager?.abTestingManager?.GetPlayerSample() ?? "";

    /// <summary>The publisher's back end knows two platforms; the desktop reports itself as the first-served one.</summary>
    public int GetDevicePlatform() => (int)e_Platforms.Android;

    public string GetDeviceKey() => qvManager?.qvConfig?.deviceKey ?? "";

    public string GetAdvertisingId() => qvManager?.dataManager?.GetAdvertisingId() ?? "";

    public string GetDeviceAdvertisingId() => GetAdvertisingId();
}
