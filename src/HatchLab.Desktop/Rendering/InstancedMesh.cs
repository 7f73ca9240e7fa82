using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>Where one per-instance attribute sits in the instance struct and which shader location reads it.</summary>
internal readonly record struct InstanceAttribute(uint Location, int Components, int GlType, bool Normalized, int Offset);

/// <summary>
/// A mesh drawn many times in one call, each copy reading its own struct from an instance buffer that
/// lives on the mesh's vertex array. The buffer is updated in place each frame and grows only when a
/// frame draws more copies than it holds. It owns the mesh: disposing it unloads both.
/// </summary>
internal sealed unsafe class InstancedMesh : IDisposable
{
    private readonly InstanceAttribute[] _layout;
    private readonly int _stride;
    private uint _buffer;
    private int _capacity;
    private bool _disposed;

    public InstancedMesh(Mesh mesh, int stride, InstanceAttribute[] layout, int initialCapacity)
    {
        Mesh = mesh;
        _stride = stride;
        _layout = layout;
        Reserve(initialCapacity);
    }

    public Mesh Mesh { get; }

    /// <summary>The number of indices (or vertices, for unindexed meshes) one copy draws.</summary>
    public int ElementCount => Mesh.Indices != null ? Mesh.TriangleCount * 3 : Mesh.VertexCount;

    public void Draw<T>(ReadOnlySpan<T> instances) where T : unmanaged => Draw(instances, ElementCount);

    /// <summary>Draws one copy per instance; <paramref name="elementCount"/> can draw only the front of the index list.</summary>
    public void Draw<T>(ReadOnlySpan<T> instances, int elementCount) where T : unmanaged
    {
        if (sizeof(T) != _stride)
            throw new ArgumentException($"Instance struct is {sizeof(T)} bytes, the layout expects {_stride}.");
        if (instances.Length == 0 || elementCount <= 0)
            return;
        if (instances.Length > _capacity)
            Reserve(Math.Max(instances.Length, _capacity * 2));
        fixed (T* data = instances)
            Rlgl.UpdateVertexBuffer(_buffer, data, instances.Length * _stride, 0);
        Rlgl.EnableVertexArray(Mesh.VaoId);
        if (Mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, elementCount, null, instances.Length);
        else
            Rlgl.DrawVertexArrayInstanced(0, elementCount, instances.Length);
        Rlgl.DisableVertexArray();
    }

    private void Reserve(int capacity)
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _capacity = capacity;
        _buffer = Rlgl.LoadVertexBuffer(null, capacity * _stride, true);
        Rlgl.EnableVertexArray(Mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        foreach (var a in _layout)
        {
            Rlgl.EnableVertexAttribute(a.Location);
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.GlType, a.Normalized, _stride, a.Offset);
            Rlgl.SetVertexAttributeDivisor(a.Location, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        Raylib.UnloadMesh(Mesh);
    }

    public static readonly unsafe int ShapeStride = sizeof(ShapeInstance);

    /// <summary>The layout of <see cref="ShapeInstance"/>: a matrix in four columns, the colour, the surface.</summary>
    public static readonly InstanceAttribute[] ShapeLayout =
    [
        new(ShaderSources.InstanceMatrixLocation + 0, 4, Rlgl.FLOAT, false, 0),
        new(ShaderSources.InstanceMatrixLocation + 1, 4, Rlgl.FLOAT, false, 16),
        new(ShaderSources.InstanceMatrixLocation + 2, 4, Rlgl.FLOAT, false, 32),
        new(ShaderSources.InstanceMatrixLocation + 3, 4, Rlgl.FLOAT, false, 48),
        new(ShaderSources.InstanceColourLocation, 4, Rlgl.UNSIGNED_BYTE, true, 64),
        new(ShaderSources.InstanceSurfaceLocation, 4, Rlgl.UNSIGNED_BYTE, true, 68),
    ];

    /// <summary>The layout of <see cref="ParticleInstance"/>: centre and size in one vector, then the colour.</summary>
    public static readonly InstanceAttribute[] ParticleLayout =
    [
        new(ShaderSources.InstanceMatrixLocation, 4, Rlgl.FLOAT, false, 0),
        new(ShaderSources.InstanceColourLocation, 4, Rlgl.UNSIGNED_BYTE, true, 16),
    ];
}
