using System.Numerics;
using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The shape parts to draw this frame, grouped by shape as they are pushed so the renderer draws each
/// group in one go. Parts whose colour is not fully opaque go to a second group drawn after the
/// solid ones. Storage is kept between frames: pushing allocates only when a frame outgrows all before it.
/// </summary>
internal sealed class RenderQueue
{
    private readonly GrowableArray<ShapeInstance>[] _opaque = new GrowableArray<ShapeInstance>[ShapeKinds.Count];
    private readonly GrowableArray<ShapeInstance>[] _translucent = new GrowableArray<ShapeInstance>[ShapeKinds.Count];

    public RenderQueue(int initialCapacityPerShape = 256)
    {
        for (int k = 0; k < ShapeKinds.Count; k++)
        {
            _opaque[k] = new GrowableArray<ShapeInstance>(initialCapacityPerShape);
            _translucent[k] = new GrowableArray<ShapeInstance>(Math.Max(1, initialCapacityPerShape / 8));
        }
    }

    public int Count { get; private set; }

    public void Push(ShapeKind kind, in Matrix4x4 world, Color colour, Surface surface = default) =>
        Push(ShapeKinds.Slot(kind), world, colour, surface);

    /// <summary>Queues a part on a mesh slot of <see cref="ShapeKinds"/> (a low-detail one, say).</summary>
    public void Push(int slot, in Matrix4x4 world, Color colour, Surface surface = default)
    {
        var group = colour.A == 255 ? _opaque[slot] : _translucent[slot];
        group.Add(new ShapeInstance(world, colour, surface));
        Count++;
    }

    public void Clear()
    {
        for (int k = 0; k < ShapeKinds.Count; k++)
        {
            _opaque[k].Clear();
            _translucent[k].Clear();
        }
        Count = 0;
    }

    public ReadOnlySpan<ShapeInstance> Opaque(int slot) => _opaque[slot].AsSpan();

    public ReadOnlySpan<ShapeInstance> Translucent(int slot) => _translucent[slot].AsSpan();
}
