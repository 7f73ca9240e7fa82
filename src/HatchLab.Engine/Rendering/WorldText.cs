using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Rendering;

/// <summary>How a <see cref="WorldText"/> is dressed.</summary>
public enum WorldTextStyle
{
    /// <summary>Just the glyphs.</summary>
    Plain,
    /// <summary>Bold glyphs with a soft drop shadow (floating numbers).</summary>
    Shadowed,
    /// <summary>On a rounded panel in <see cref="WorldText.background"/> (price signs).</summary>
    Panel,
    /// <summary>On a fully rounded pill in <see cref="WorldText.background"/> (names, levels).</summary>
    Pill,
}

/// <summary>A small picture drawn before the text.</summary>
public enum WorldTextIcon { None, Coin }

/// <summary>
/// Text placed in the world at the object's position (plus <see cref="offset"/>). A billboard text turns to the
/// camera and keeps its world height; a flat one lies in the object's XY plane, readable from its −Z side
/// (the side a camera looking along +Z sees).
/// </summary>
public sealed class WorldText : RenderComponent
{
    public string text = "";
    /// <summary>Height of a line of text in world units.</summary>
    public float size = 0.5f;
    public Color color = Color.White;
    public bool billboard = true;
    public WorldTextStyle style = WorldTextStyle.Shadowed;
    public Color background = Color.White;
    public WorldTextIcon icon = WorldTextIcon.None;
    /// <summary>Added to the object's world position, neither turned nor scaled with it, so a label above a head stays above it.</summary>
    public Vector3 offset;

    /// <summary>Where the text is anchored in the world.</summary>
    public Vector3 Anchor => Transform.Position + offset;
}
