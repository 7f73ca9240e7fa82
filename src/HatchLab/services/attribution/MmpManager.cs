using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Attribution;

/// <summary>
/// Attribution: lists the partners the configuration enables when it is created, starts them on
/// <see cref="Init"/> (called by the advertising service) and then raises <see cref="OnMmpsInit"/>, on which the
/// bootstrap hangs its launch and retention events.
/// </summary>
public class MmpManager : BaseManager
{
    public const string PRIMARY = "primary";
    public const string SECONDARY = "secondary";

    private readonly List<IMmpPartner> _partners = new();

    public event Action? OnMmpsInit;

    public IReadOnlyList<IMmpPartner> Partners => _partners;

    private bool _listed;

    protected override void Awake()
    {
        base.Awake();
        ListPartners();
    }

    // Also run by Init: a caller that wakes before this service must not start an empty partner list.
    private void ListPartners()
    {
        if (_listed) return;
        var config = qvManager?.qvConfig;
        if (config is null) return;
        _listed = true;
        if (config.MmpPrimary) _partners.Add(new LoggingMmpPartner(PRIMARY));
        if (config.MmpSecondary) _partners.Add(new LoggingMmpPartner(SECONDARY));
    }

    public void Init()
    {
        ListPartners();
        foreach (var partner in _partners)
        {
            partner.Activate();
            partner.Init();
        }
        OnMmpsInit?.Invoke();
    }

    public void SendEvent(string name)
    {
        foreach (var partner in _partners) partner.SendEvent(name);
    }
}
