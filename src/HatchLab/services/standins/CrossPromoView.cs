using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>The cross-promotion view every service can reach. The desktop promotes nothing: it reports the request.</summary>
public class CrossPromoView : BaseManager
{
    public bool IsShown { get; private set; }

    public void Show()
    {
        IsShown = true;
        Log.Info("[CrossPromo] would show the cross-promotion view");
    }

    public void Hide() => IsShown = false;
}
