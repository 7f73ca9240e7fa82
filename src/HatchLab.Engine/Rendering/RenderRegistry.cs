namespace HatchLab.Engine.Rendering;

/// <summary>
/// The render components that are active and enabled in the running world, by kind. Components join and leave
/// as they are enabled and disabled (deactivation and destruction included); removal swaps with the last entry,
/// so both are constant time and nothing allocates once the lists have grown.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<ShapeModel> _models = new(256);
    private readonly List<ShadowCaster> _shadows = new(64);
    private readonly List<WorldText> _texts = new(64);
    private readonly List<SceneLighting> _lightings = new(2);

    public IReadOnlyList<ShapeModel> Models => _models;
    public IReadOnlyList<ShadowCaster> Shadows => _shadows;
    public IReadOnlyList<WorldText> Texts => _texts;

    /// <summary>The scene-wide lighting enabled last, or null when the scene has none (the renderer then uses its defaults).</summary>
    public SceneLighting? Lighting => Last(regional: false);

    /// <summary>The local lighting (one with a region) enabled last, or null.</summary>
    public SceneLighting? RegionLighting => Last(regional: true);

    private SceneLighting? Last(bool regional)
    {
        for (int i = _lightings.Count - 1; i >= 0; i--)
            if (_lightings[i].IsRegional == regional) return _lightings[i];
        return null;
    }

    internal void Add(RenderComponent c)
    {
        if (c.RegistrySlot >= 0) return;
        switch (c)
        {
            case ShapeModel m: Add(_models, m); break;
            case ShadowCaster s: Add(_shadows, s); break;
            case WorldText t: Add(_texts, t); break;
            case SceneLighting l:
                // Lightings keep their order: the newest one wins.
                c.RegistrySlot = 0;
                _lightings.Add(l);
                break;
        }
    }

    internal void Remove(RenderComponent c)
    {
        if (c.RegistrySlot < 0) return;
        switch (c)
        {
            case ShapeModel m: Remove(_models, m); break;
            case ShadowCaster s: Remove(_shadows, s); break;
            case WorldText t: Remove(_texts, t); break;
            case SceneLighting l:
                _lightings.Remove(l);
                c.RegistrySlot = -1;
                break;
        }
    }

    private static void Add<T>(List<T> list, T c) where T : RenderComponent
    {
        c.RegistrySlot = list.Count;
        list.Add(c);
    }

    private static void Remove<T>(List<T> list, T c) where T : RenderComponent
    {
        SlotList.SwapRemove(list, c.RegistrySlot, static (moved, slot) => moved.RegistrySlot = slot);
        c.RegistrySlot = -1;
    }
}
