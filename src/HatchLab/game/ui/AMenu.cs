using HatchLab.Core;

namespace HatchLab.UI;

/// <summary>A full screen: shown by activating its object, hidden by deactivating it.</summary>
public abstract class AMenu : QvBehaviour
{
    public virtual void Display() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);
}
