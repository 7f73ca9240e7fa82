using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// One drawn part: its world matrix (System.Numerics convention, translation in M41–M43), colour and
/// surface. The struct goes to the GPU as it is: the matrix's memory order is the column order GLSL reads.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShapeInstance
{
    public Matrix4x4 World;
    public Color Colour;
    public Surface Surface;

    public ShapeInstance(in Matrix4x4 world, Color colour, Surface surface = default)
    {
        World = world;
        Colour = colour;
        Surface = surface;
    }
}

/// <summary>How a part takes the light, as four bytes the lit shader reads as 0–1: gloss, glow, unlit.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct Surface
{
    public readonly byte Gloss;
    public readonly byte Glow;
    public readonly byte Flat;
    private readonly byte _unused;

    public Surface(byte gloss, byte glow, byte flat)
    {
        Gloss = gloss;
        Glow = glow;
        Flat = flat;
        _unused = 0;
    }

    public static readonly Surface Matte = default;
    public static readonly Surface Glossy = new(255, 0, 0);
    public static readonly Surface Emissive = new(0, 255, 0);
    public static readonly Surface Unlit = new(0, 0, 255);

    public static Surface Of(HatchLab.Engine.Rendering.ShapeMaterial material) => material switch
    {
        HatchLab.Engine.Rendering.ShapeMaterial.Glossy => Glossy,
        HatchLab.Engine.Rendering.ShapeMaterial.Emissive => Emissive,
        HatchLab.Engine.Rendering.ShapeMaterial.Unlit => Unlit,
        _ => Matte,
    };
}

/// <summary>One camera-facing particle: centre, diameter and colour, laid out as the particle shader reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleInstance
{
    public Vector3 Position;
    public float Size;
    public Color Colour;

    public ParticleInstance(Vector3 position, float size, Color colour)
    {
        Position = position;
        Size = size;
        Colour = colour;
    }
}
