using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>Local push notifications. The desktop has none: the status is empty and nothing is ever scheduled.</summary>
public class PushNotificationManager : BaseManager
{
    public string GetStatus() => "";

    protected override void Start()
    {
        var count = qvManager?.qvConfig?.NotificationsAuto.Count ?? 0;
        if (count > 0) Log.Info($"[Push] {count} configured notifications are not scheduled on this platform");
    }
}
