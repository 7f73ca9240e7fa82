using System.Numerics;

namespace HatchLab.Engine.Particles;

/// <summary>Steps every enabled particle emitter once per frame in game time, in the order they were enabled.</summary>
public sealed class ParticleSystem : IWorldSystem
{
    /// <summary>The pull that <see cref="ParticleEmitter.gravityModifier"/> scales.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private readonly List<ParticleEmitter> _emitters = new(64);


    public int EmitterCount => _emitters.Count;

    /// <summary>Every enabled emitter, for the renderer to draw.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Register(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);

    void IWorldSystem.Update(float deltaTime)
    {
        var list = _emitters;
        for (int i = 0; i < list.Count; i++) list[i].Step(deltaTime);
        for (int i = 0; i < list.Count; i++) list[i].CheckFinished();
    }

    void IWorldSystem.Shutdown() => _emitters.Clear();
}
