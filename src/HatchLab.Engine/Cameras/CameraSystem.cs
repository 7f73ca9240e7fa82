using System.Numerics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// Keeps the enabled cameras, virtual cameras and rigs, and after every LateUpdate (and after the other systems)
/// moves the virtual cameras, then lets each rig pick and blend its live one.
/// </summary>
public sealed class CameraSystem : IWorldSystem
{
    private static long _stamps;

    private readonly List<Camera> _cameras = new(4);
    private readonly List<VirtualCamera> _virtualCameras = new(16);
    private readonly List<CameraRig> _rigs = new(2);
    private readonly List<CameraZone> _zones = new(4);


    internal static long NextStamp() => ++_stamps;

    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    internal Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.CompareTag(Camera.MainCameraTag)) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(VirtualCamera v) => SlotList.Add(_virtualCameras, v, ref v._systemSlot);

    internal void Remove(VirtualCamera v) => SlotList.Remove(_virtualCameras, ref v._systemSlot, static (x, i) => x._systemSlot = i);

    internal void Add(CameraRig r) => SlotList.Add(_rigs, r, ref r._systemSlot);

    internal void Remove(CameraRig r) => SlotList.Remove(_rigs, ref r._systemSlot, static (x, i) => x._systemSlot = i);

    internal void Add(CameraZone z) => SlotList.Add(_zones, z, ref z._systemSlot);

    internal void Remove(CameraZone z) => SlotList.Remove(_zones, ref z._systemSlot, static (x, i) => x._systemSlot = i);

    /// <summary>The first enabled zone whose rectangle holds <paramref name="point"/>, or null.</summary>
    public CameraZone? ZoneAt(Vector3 point)
    {
        for (int i = 0; i < _zones.Count; i++)
            if (_zones[i].Contains(point)) return _zones[i];
        return null;
    }

    /// <summary>The enabled virtual camera with the highest priority; on a tie, the one enabled or re-prioritised last.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in _virtualCameras)
                if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v._stamp > best._stamp)) best = v;
            return best;
        }
    }

    void IWorldSystem.LateUpdate(float deltaTime)
    {
        var clock = World.Current.Clock;
        // Moving a camera's transform may enable or disable nothing, so the lists are stable during the pass.
        for (int i = 0; i < _virtualCameras.Count; i++) _virtualCameras[i].UpdateState(clock.DeltaTime);
        var live = Live;
        for (int i = 0; i < _rigs.Count; i++) _rigs[i].Evaluate(live, clock.DeltaTime, clock.UnscaledDeltaTime);
    }

    void IWorldSystem.Shutdown()
    {
        foreach (var v in _virtualCameras) v._systemSlot = -1;
        foreach (var r in _rigs) r._systemSlot = -1;
        foreach (var z in _zones) z._systemSlot = -1;
        _zones.Clear();
        _cameras.Clear();
        _virtualCameras.Clear();
        _rigs.Clear();
    }
}
