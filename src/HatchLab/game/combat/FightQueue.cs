using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;

namespace HatchLab.Combat;

/// <summary>
/// The creatures' queue beside the laboratory's gate: slots filled in order, an aside list for the creatures that
/// found every slot taken, and the gate door that fights open and level ends close.
/// </summary>
public class FightQueue : QvBehaviour, IFightQueue
{
    public List<Transform> stackList = new();
    /// <summary>The door between the queue and the arena; opening the gate takes it away.</summary>
    public GameObject? gateDoor;

    [NonSerialized] private readonly List<Creature> _creatures = new();
    [NonSerialized] public List<Creature> trashCreatures = new();

    public List<Creature> creatures => _creatures;

    public Transform? GetStackTransform() => _creatures.Count < stackList.Count ? stackList[_creatures.Count] : null;

    public void AddToStack(Creature creature) => _creatures.Add(creature);

    public void AddToTrash(Creature creature) => trashCreatures.Add(creature);

    public void OpenGate() => SetDoor(open: true);

    public void ResetButton() { }

    public void CleanLaboratory()
    {
        _creatures.Clear();
        foreach (var creature in trashCreatures)
            if (creature.IsPresent()) Destroy(creature.GameObject);
        trashCreatures.Clear();
        SetDoor(open: false);
    }

    private void SetDoor(bool open)
    {
        if (!gateDoor.IsPresent() || gateDoor.ActiveSelf != open) return;
        gateDoor.SetActive(!open);
        // The door is an obstacle of the walkable area; fighters must see the new way at once.
        if (NavMesh.Active is not null) NavMesh.Rebake();
    }
}
