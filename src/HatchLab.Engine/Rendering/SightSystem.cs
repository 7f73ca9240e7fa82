/*
 * Keeps the lists of targets and fades, which join in their OnEnable and leave in their OnDisable.
 * Each late update tests a fade's box against the sight lines to the targets, stopping at the
 * first hit, and passes the result to its Step, which moves the opacity.
 */
using System.Numerics;

namespace HatchLab.Engine.Rendering;

/// <summary>After the cameras have moved, fades every <see cref="SightFade"/> that stands between the main camera and a target.</summary>
public sealed class SightSystem : IWorldSystem
{
    private readonly List<SightTarget> _targets = new(2);
    private readonly List<SightFade> _fades = new(16);

    // After the camera system (1000), so the camera stands where it is drawn from.
    public int Order => 1010;

    internal void Add(SightTarget t) => SlotList.Add(_targets, t, ref t._systemSlot);

    /// <summary>
    /// The callback writes an item's new list index back into its slot, so slot and position keep
    /// matching.
    /// </summary>
    internal void Remove(SightTarget t) => SlotList.Remove(_targets, ref t._systemSlot, static (x, i) => x._systemSlot = i);

    internal void Add(SightFade f) => SlotList.Add(_fades, f, ref f._systemSlot);

    internal void Remove(SightFade f) => SlotList.Remove(_fades, ref f._systemSlot, static (x, i) => x._systemSlot = i);

    void IWorldSystem.LateUpdate(float deltaTime)
    {
        var camera = Cameras.Camera.Main;
        float realDt = World.Current.Clock.UnscaledDeltaTime;
        var eye = camera is not null ? camera.Transform.Position : Vector3.Zero;
        for (int i = 0; i < _fades.Count; i++)
        {
            var fade = _fades[i];
            bool blocked = false;
            // Without a camera or targets, blocked stays false and the fade eases back to solid.
            for (int t = 0; camera is not null && !blocked && t < _targets.Count; t++)
            {
                var feet = _targets[t].Transform.Position;
                var head = feet + new Vector3(0f, _targets[t].height, 0f);
                // With height 1.6 the two lines end 0.1 and 1.6 above the target's position.
                blocked = fade.Blocks(eye, feet + new Vector3(0f, 0.1f, 0f)) || fade.Blocks(eye, head);
            }
            fade.Step(blocked, realDt);
        }
    }

    void IWorldSystem.Shutdown()
    {
        // Slots return to their initial -1 before the lists that reach them are emptied.
        foreach (var t in _targets) t._systemSlot = -1;
        foreach (var f in _fades) f._systemSlot = -1;
        _targets.Clear();
        _fades.Clear();
    }
}
