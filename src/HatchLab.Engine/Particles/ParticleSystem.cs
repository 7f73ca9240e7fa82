using System.Numerics;

namespace HatchLab.Engine.Particles;

/// <summary>
/// Steps every enabled particle emitter once per frame in game time, in the order they were enabled. Each emitter
/// knows its place in the list, so enabling and disabling one costs the same however many play; a disabled one
/// leaves a hole that is closed, order kept, after the frame's pass.
/// </summary>
public sealed class ParticleSystem : IWorldSystem
{
    /// <summary>The pull that <see cref="ParticleEmitter.gravityModifier"/> scales.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private readonly List<ParticleEmitter?> _emitters = new(64);
    private int _holes;

    public int EmitterCount => _emitters.Count - _holes;

    /// <summary>Every enabled emitter, for the renderer to draw.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters
    {
        get
        {
            CloseHoles();
            return _emitters!;
        }
    }

    internal void Register(ParticleEmitter emitter) => SlotList.Add(_emitters, emitter, ref emitter._systemSlot);

    internal void Unregister(ParticleEmitter emitter)
    {
        if (SlotList.Vacate(_emitters, ref emitter._systemSlot)) _holes++;
    }

    void IWorldSystem.Update(float deltaTime)
    {
        var list = _emitters;
        for (int i = 0; i < list.Count; i++) list[i]?.Step(deltaTime);
        for (int i = 0; i < list.Count; i++) list[i]?.CheckFinished();
        CloseHoles();
    }

    private void CloseHoles()
    {
        if (_holes == 0) return;
        SlotList.CloseHoles(_emitters, static (e, slot) => e._systemSlot = slot);
        _holes = 0;
    }

    void IWorldSystem.Shutdown()
    {
        foreach (var e in _emitters) if (e is not null) e._systemSlot = -1;
        _emitters.Clear();
        _holes = 0;
    }
}
