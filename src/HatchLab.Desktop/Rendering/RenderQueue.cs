using System.Numerics;
using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The shape parts to draw this frame, grouped by shape as they are pushed so the renderer draws each
/// group in one go. Parts whose colour is not fully opaque go to a second group drawn after the
/// solid ones, and glossy parts (whose highlight is worked out per pixel) to groups of their own.
/// Storage is kept between frames: pushing allocates only when a frame outgrows all before it.
/// </summary>
internal sealed class RenderQueue
{
    // Group g of a slot: the slot itself for matte parts, the slot plus ShapeKinds.Count for glossy ones.
    private readonly GrowableArray<ShapeInstance>[] _opaque = new GrowableArray<ShapeInstance>[2 * ShapeKinds.Count];
    private readonly GrowableArray<ShapeInstance>[] _translucent = new GrowableArray<ShapeInstance>[2 * ShapeKinds.Count];
    private readonly GrowableArray<ShapeInstance> _grounds = new(4);

    /// <summary>
    /// A solid part with a face larger than this (in square units) is ground under the world, such as the lawn the
    /// building stands on: far larger than any room, so anything in front of it is smaller.
    /// </summary>
    public const float GroundArea = 2000f;

    public RenderQueue(int initialCapacityPerShape = 256)
    {
        for (int g = 0; g < _opaque.Length; g++)
        {
            _opaque[g] = new GrowableArray<ShapeInstance>(initialCapacityPerShape);
            _translucent[g] = new GrowableArray<ShapeInstance>(Math.Max(1, initialCapacityPerShape / 8));
        }
    }

    public int Count { get; private set; }

    public void Push(ShapeKind kind, in Matrix4x4 world, Color colour, Surface surface = default) =>
        Push(ShapeKinds.Slot(kind), world, colour, surface);

    /// <summary>Queues a part on a mesh slot of <see cref="ShapeKinds"/> (a low-detail one, say).</summary>
    public void Push(int slot, in Matrix4x4 world, Color colour, Surface surface = default)
    {
        int g = surface.Gloss > 0 ? slot + ShapeKinds.Count : slot;
        var group = colour.A == 255 ? _opaque[g] : _translucent[g];
        group.Add(new ShapeInstance(world, colour, surface));
        Count++;
    }

    /// <summary>
    /// Moves the ground parts of each solid group to its end, keeping the order of everything else (coplanar parts
    /// rely on it): drawn last, the ground's pixels under floors and props fail the depth test instead of being
    /// shaded and then covered, a whole screen's worth in the laboratory.
    /// </summary>
    public void MoveGroundsLast()
    {
        for (int g = 0; g < _opaque.Length; g++)
        {
            var items = _opaque[g].AsSpan();
            int kept = 0;
            for (int i = 0; i < items.Length; i++)
            {
                if (IsGround(items[i].World)) _grounds.Add(items[i]);
                else items[kept++] = items[i];
            }
            if (_grounds.Count == 0) continue;
            _grounds.AsSpan().CopyTo(items[kept..]);
            _grounds.Clear();
        }
    }

    /// <summary>Whether the largest face of a part (its two longest axes) is larger than <see cref="GroundArea"/>.</summary>
    internal static bool IsGround(in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Max(x * y, MathF.Max(y * z, x * z)) > GroundArea * GroundArea;
    }

    public void Clear()
    {
        for (int g = 0; g < _opaque.Length; g++)
        {
            _opaque[g].Clear();
            _translucent[g].Clear();
        }
        Count = 0;
    }

    public ReadOnlySpan<ShapeInstance> Opaque(int slot, bool glossy = false) => _opaque[glossy ? slot + ShapeKinds.Count : slot].AsSpan();

    public ReadOnlySpan<ShapeInstance> Translucent(int slot, bool glossy = false) => _translucent[glossy ? slot + ShapeKinds.Count : slot].AsSpan();
}
