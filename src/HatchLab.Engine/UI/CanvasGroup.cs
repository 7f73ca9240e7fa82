namespace HatchLab.Engine.UI;

/// <summary>
/// Settings shared by an element and everything below it: the alpha multiplies down the tree, and a group that is
/// not interactable (or does not block raycasts) makes all its elements so, whatever nested groups say.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0, 1);
    }
}
