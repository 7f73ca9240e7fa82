using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>The rating prompt. The desktop has no store prompt: it reports when it would ask.</summary>
public class RateManager : BaseManager
{
    public void ShowRate()
    {
        if (qvManager?.qvConfig?.RateBoxShow != true) return;
        Log.Info("[Rate] would show the rating prompt");
    }
}
