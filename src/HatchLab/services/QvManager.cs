using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>The publisher layer's bootstrap: the single instance that survives scene loads.</summary>
public class QvManager : Behaviour
{
    public static QvManager? instance;

    public QvConfig qvConfig = new();

    /// <summary>A game is in progress: between its start and its finish.</summary>
    [NonSerialized] public bool HasGameStarted;

    private AnalyticsManager? _analyticsManager;

    public AnalyticsManager? analyticsManager => _analyticsManager;

    protected override void Awake()
    {
        if (instance.IsPresent() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        _analyticsManager = GameObject.GetComponentInChildren<AnalyticsManager>(includeInactive: true);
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
