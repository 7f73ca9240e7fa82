namespace HatchLab.Engine.Rendering;

/// <summary>How a part's surface takes the light.</summary>
public enum ShapeMaterial
{
    /// <summary>Soft diffuse light with a faint highlight: plastic toys, walls, skin.</summary>
    Matte,
    /// <summary>A sharper, brighter highlight: metal, glass, wet fluid.</summary>
    Glossy,
    /// <summary>Glows in its own colour, barely touched by shade: screens, lamps, fluid in tubes.</summary>
    Emissive,
    /// <summary>Its colour exactly, no light or fog: markers, UI-like floor signs.</summary>
    Unlit,
}
