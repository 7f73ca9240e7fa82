using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>The no-internet overlay; this version always finds the network reachable.</summary>
public class NoInternetManager : Behaviour
{
    public void CheckInternet() { }
}
