using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>Privacy consent screens. The desktop shows none; the stored consent flags stay as they are.</summary>
public class GdprManager : BaseManager
{
    public void Show()
    {
        var data = qvManager?.dataManager;
        Log.Info(data is null
            ? "[GDPR] would show the consent screens"
            : $"[GDPR] would show the consent screens (ads {data.GetGdprAds()}, analytics {data.GetGdprAnalytics()})");
    }
}
