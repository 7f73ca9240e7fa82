using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>Bridge to the social SDK. There is none on the desktop: it only reports whether it would start.</summary>
public class SocialManager : BaseManager
{
    public bool IsStarted { get; private set; }

    protected override void Start()
    {
        var appId = qvManager?.qvConfig?.SocialAppId;
        if (string.IsNullOrEmpty(appId)) return;
        IsStarted = true;
        Log.Info("[Social] would start the social SDK with app id " + appId);
    }
}
