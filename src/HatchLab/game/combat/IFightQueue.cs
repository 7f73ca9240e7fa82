using HatchLab.Engine;

namespace HatchLab.Combat;

/// <summary>
/// The owner of the creatures' queue beside the arena, as fights see it: hatched creatures ask it for a slot, and
/// the fight manager takes over its list of queued creatures (the very list, so both see every change), opens the
/// way to the arena and puts the launch button back.
/// </summary>
public interface IFightQueue
{
    /// <summary>Queued creatures in arrival order; slot i holds element i.</summary>
    List<Creature> creatures { get; }

    /// <summary>The next free slot, or none when every slot is taken.</summary>
    Transform? GetStackTransform();

    void AddToStack(Creature creature);

    /// <summary>A creature that found no slot: it stands aside and takes no part in fights.</summary>
    void AddToTrash(Creature creature);

    /// <summary>Opens the way from the queue to the arena.</summary>
    void OpenGate();

    /// <summary>The launch button sinks until a creature is queued again.</summary>
    void ResetButton();

    /// <summary>Empties the queue at the end of a level (creatures are destroyed by the fight), destroys those put aside, closes the way.</summary>
    void CleanLaboratory();
}
