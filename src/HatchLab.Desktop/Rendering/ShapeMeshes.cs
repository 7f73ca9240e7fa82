using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>The unit meshes of every mesh slot of <see cref="ShapeKinds"/>, generated and uploaded once, each ready for instanced drawing.</summary>
internal sealed class ShapeMeshes : IDisposable
{
    private readonly InstancedMesh[] _meshes = new InstancedMesh[ShapeKinds.Count];

    public ShapeMeshes(int initialInstances)
    {
        for (int k = 0; k < ShapeKinds.Count; k++)
        {
            var (kind, detail) = ShapeKinds.OfSlot(k);
            var mesh = GpuMesh.Upload(ShapeMeshGenerator.Build(kind, detail));
            _meshes[k] = new InstancedMesh(mesh, InstancedMesh.ShapeStride, InstancedMesh.ShapeLayout, initialInstances);
        }
    }

    public InstancedMesh this[int slot] => _meshes[slot];

    public void Dispose()
    {
        foreach (var m in _meshes)
            m.Dispose();
    }
}
