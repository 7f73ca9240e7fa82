namespace HatchLab.Engine.Rendering;

/// <summary>
/// Marks what the camera must always see (the worker). <see cref="height"/> is how tall it stands: the sight lines run
/// from the camera to its feet and to its head.
/// </summary>
public sealed class SightTarget : Behaviour
{
    public float height = 1.6f;
    internal int _systemSlot = -1;

    protected override void OnEnable() => World.Current.GetOrAddSystem<SightSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetSystem<SightSystem>()?.Remove(this);
}
