using HatchLab.Engine;
using HatchLab.Services.StandIns;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// Base of every publisher service: the shared reference to the bootstrap (and to the cross-promotion view), found
/// once by walking the scene's roots, and a destruction hook skipped while the application quits.
/// Services are not scene behaviours of the game, so this is a plain engine behaviour, not a QvBehaviour.
/// </summary>
public abstract class BaseManager : Behaviour
{
    public static QvManager? qvManager;
    public static CrossPromoView? crossPromoView;

    [NonSerialized] public bool isQuitting;

    /// <summary>Service discovery: fills whichever shared slot is still empty from the roots of the scene.</summary>
    protected override void Awake()
    {
        if (IsInit()) return;
        var roots = World.Current.Roots;
        for (int i = 0; i < roots.Count && !IsInit(); i++)
        {
            var root = roots[i];
            if (!qvManager.IsPresent()) qvManager = root.GetComponentInChildren<QvManager>(includeInactive: true);
            if (!crossPromoView.IsPresent()) crossPromoView = root.GetComponentInChildren<CrossPromoView>(includeInactive: true);
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting && !World.Current.IsQuitting) OnDestroyNotQuitting();
    }

    public virtual void OnDestroyNotQuitting() { }

    public bool IsInit() => qvManager.IsPresent() && crossPromoView.IsPresent();

    /// <summary>Forgets the shared slots and the bootstrap instance; for tests that build one world after another.</summary>
    internal static void ResetShared()
    {
        qvManager = null;
        crossPromoView = null;
        QvManager.instance = null;
    }
}
