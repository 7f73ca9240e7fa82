using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// One drawn part: its world matrix (System.Numerics convention, translation in M41–M43) and colour.
/// The struct goes to the GPU as it is: the matrix's memory order is the column order GLSL reads.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct ShapeInstance
{
    public Matrix4x4 World;
    public Color Colour;

    public ShapeInstance(in Matrix4x4 world, Color colour)
    {
        World = world;
        Colour = colour;
    }
}

/// <summary>One camera-facing particle: centre, diameter and colour, laid out as the particle shader reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ParticleInstance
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
