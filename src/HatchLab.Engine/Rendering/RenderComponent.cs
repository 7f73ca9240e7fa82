namespace HatchLab.Engine.Rendering;

/// <summary>
/// A component the renderer draws. While active and enabled it is listed in the world's
/// <see cref="RenderRegistry"/>, so the renderer visits exactly the drawn objects without walking the scene.
/// </summary>
public abstract class RenderComponent : Behaviour
{
    internal int RegistrySlot = -1;

    protected sealed override void OnEnable() => World.Current.GetOrAddSystem<RenderRegistry>().Add(this);

    protected sealed override void OnDisable()
    {
        if (World.HasCurrent) World.Current.GetSystem<RenderRegistry>()?.Remove(this);
    }
}
