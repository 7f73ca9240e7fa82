namespace HatchLab.Engine.Ropes;

/// <summary>
/// Simulates ropes whose solver is on, once per physics step after the behaviours' own step (which may change a
/// rope's stretch); moves their fluid each frame and, after everything has moved, pins their ends for drawing.
/// </summary>
public sealed class RopeSystem : IWorldSystem
{
    private readonly List<Rope> _ropes = new(16);


    public int RopeCount => _ropes.Count;

    /// <summary>Every enabled rope, for the renderer to draw.</summary>
    public IReadOnlyList<Rope> Ropes => _ropes;

    internal void Register(Rope rope)
    {
        if (!_ropes.Contains(rope)) _ropes.Add(rope);
    }

    internal void Unregister(Rope rope) => _ropes.Remove(rope);

    void IWorldSystem.FixedStep(float fixedDeltaTime)
    {
        for (int i = 0; i < _ropes.Count; i++)
        {
            var rope = _ropes[i];
            if (rope.solverEnabled) rope.Simulate(fixedDeltaTime);
        }
    }

    void IWorldSystem.Update(float deltaTime)
    {
        for (int i = 0; i < _ropes.Count; i++) _ropes[i].Flow(deltaTime);
    }

    void IWorldSystem.LateUpdate(float deltaTime)
    {
        for (int i = 0; i < _ropes.Count; i++) _ropes[i].Finish();
    }

    void IWorldSystem.Shutdown() => _ropes.Clear();
}
