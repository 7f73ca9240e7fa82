using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;

namespace HatchLab.Players;

/// <summary>A portal marker; hiding it removes the behaviour and leaves its object.</summary>
public class Portal : QvBehaviour
{
    public void Hide() => Destroy(this);
}

/// <summary>A shortcut marker for the scene; it does nothing by itself.</summary>
public class Shortcut : QvBehaviour
{
}

/// <summary>Reads where the pointer is against an object; changes nothing.</summary>
public class CursorTools : QvBehaviour
{
    public void MoveTo(GameObject target)
    {
        _ = World.Current.GetSystem<InputSystem>()?.PointerPosition;
        _ = target.Transform.Position;
    }
}
