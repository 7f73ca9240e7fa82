using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>The publisher layer's bootstrap: the single instance that survives scene loads.</summary>
public class QvManager : Behaviour
{
    public static QvManager? instance;

    public QvConfig qvConfig = new();

    /// <summary>A game is in progress: between its start and its finish.</summary>
    [NonSerialized] public bool HasGameStarted;

    private AdsManager? _adsManager;
    private AnalyticsManager? _analyticsManager;
    private NoInternetManager? _noInternetManager;
    private SettingManager? _settingManager;
    private SoundManager? _soundManager;

    public AdsManager? adsManager => _adsManager;
    public AnalyticsManager? analyticsManager => _analyticsManager;
    public NoInternetManager? noInternetManager => _noInternetManager;
    public SettingManager? settingManager => _settingManager;
    public SoundManager? soundManager => _soundManager;

    protected override void Awake()
    {
        if (instance.IsPresent() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        // The children wake after this object, so inactive ones (the hidden settings panel) are searched too.
        _adsManager = GameObject.GetComponentInChildren<AdsManager>(includeInactive: true);
        _analyticsManager = GameObject.GetComponentInChildren<AnalyticsManager>(includeInactive: true);
        _noInternetManager = GameObject.GetComponentInChildren<NoInternetManager>(includeInactive: true);
        _settingManager = GameObject.GetComponentInChildren<SettingManager>(includeInactive: true);
        _soundManager = GameObject.GetComponentInChildren<SoundManager>(includeInactive: true);
    }

    /// <summary>Opens a game; a second start without a finish is ignored.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
    }

    /// <summary>Closes the open game; a finish without a start is ignored.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
    }
}
