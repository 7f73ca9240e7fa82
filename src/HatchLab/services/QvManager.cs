using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>The publisher layer's bootstrap: the single instance that survives scene loads.</summary>
public class QvManager : Behaviour
{
    public static QvManager? instance;

    protected override void Awake()
    {
        if (instance.IsPresent() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }
}
