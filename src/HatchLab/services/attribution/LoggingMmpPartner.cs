using HatchLab.Engine.Diagnostics;

namespace HatchLab.Services.Attribution;

/// <summary>The desktop's attribution partner: there is no attribution SDK here, so it writes what it would report.</summary>
public sealed class LoggingMmpPartner(string name) : IMmpPartner
{
    public string Name { get; } = name;

    public bool IsActive { get; private set; }
    public bool IsInit { get; private set; }

    public void Activate()
    {
        IsActive = true;
        Log.Info($"[Mmp] {Name} : activated");
    }

    public void Init()
    {
        IsInit = true;
        Log.Info($"[Mmp] {Name} : initialised");
    }

    public void SendEvent(string name) => Log.Info($"[Mmp] {Name} : event {name}");
}
