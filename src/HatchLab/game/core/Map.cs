using HatchLab.Engine.Navigation;

namespace HatchLab.Core;

/// <summary>Marks the root of a level map template.</summary>
public class Map : QvBehaviour
{
    protected override void Start()
    {
        // A new level's props are obstacles for the fighters. Bake a frame later, once the previous
        // map copy has really gone at the end of the frame that replaced it.
        InvokeCallback(0f, RebakeNavigation);
    }

    private static void RebakeNavigation()
    {
        if (NavMesh.Active is not null) NavMesh.Rebake();
    }
}
