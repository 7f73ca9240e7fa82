/*
 * Keeps a world's systems in two collections that change together: a list sorted by place, which
 * sets the running order, and a dictionary keyed by runtime type for lookup. World.Step drives the
 * phases through Run, and FixedStep may come several times or not at all in one frame.
 * World.Teardown calls ShutdownAll, which empties both.
 */
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine;

internal enum SystemPhase { FixedStep, Update, LateUpdate }

/// <summary>A world's systems, one per type, kept in <see cref="SystemOrder"/> and run phase by phase.</summary>
internal sealed class WorldSystems
{
    private readonly List<IWorldSystem> _systems = new(16);
    private readonly Dictionary<Type, IWorldSystem> _byType = new();

    public T Add<T>(T system) where T : class, IWorldSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_byType.ContainsKey(system.GetType()))
            throw new InvalidOperationException($"{system.GetType().Name} is already part of this world.");
        _byType[system.GetType()] = system;
        int place = SystemOrder.PlaceOf(system.GetType());
        // Inserting before the first greater place keeps equal places in the order added: a new
        // place 1 among 0, 1, 2 goes to index 2.
        int index = _systems.FindIndex(s => SystemOrder.PlaceOf(s.GetType()) > place);
        if (index < 0) _systems.Add(system); else _systems.Insert(index, system);
        return system;
    }

    /// <summary>
    /// Matches the exact runtime type, so asking for an interface or base class does not find a
    /// system derived from it.
    /// </summary>
    public T? Get<T>() where T : class =>
        _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one phase of every system; one that throws is logged and skipped so the others and the frame go on.</summary>
    public void Run(SystemPhase phase, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.FixedStep: s.FixedStep(dt); break;
                    case SystemPhase.Update: s.Update(dt); break;
                    default: s.LateUpdate(dt); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
    }

    public void ShutdownAll()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Shutdown(); }
            catch (Exception e) { Log.Exception(e, $"Shutting down {_systems[i].GetType().Name}"); }
        }
        // Cleared only after the loop, so a system shutting down can still reach the others
        // through Get.
        _systems.Clear();
        _byType.Clear();
    }
}
