using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Players;

namespace HatchLab.Lab;

/// <summary>
/// The room where creatures are made: it knows its pumps, the fetus templates its incubators grow, the queue slots
/// where hatched creatures wait for the fight, the creatures standing in them and those that found no slot. It also
/// owns the gate to the arena and the floor button that offers the fight. Walking out of the room sends every hose
/// of the room home, out of the worker's hands too.
/// </summary>
public class Laboratory : QvBehaviour, IFightQueue
{
    public const string CHARACTER_TAG = "Character";

    /// <summary>Grown by incubators without a Dino pump.</summary>
    public Fetus? fetusHumanPref;
    /// <summary>Grown by incubators with at least one Dino pump.</summary>
    public Fetus? fetusDinoPref;
    public Gate? gate;
    public WorldButton? worldButton;
    public List<Pump> pumps = new();

    /// <summary>Queue slots in filling order; the preparation zone hands over its active layout's list.</summary>
    [NonSerialized] public List<Transform> stackList = new();
    /// <summary>Creatures in the queue, in arrival order: slot i holds creatures[i]. The fight takes this very list.</summary>
    public List<Creature> creatures { get; } = new();
    /// <summary>Creatures that found every slot taken; they wait aside until the level ends.</summary>
    [NonSerialized] public List<Creature> trashCreatures = new();

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CHARACTER_TAG)) return;
        // The hands let go of this room's hose only: it flies home below. A hose of another room's pump stays carried,
        // rather than hang on the worker with nobody holding it.
        if (PLAYER?.character is { } worker && worker.pumpTool is { pump: { } carried } && pumps.Contains(carried)) worker.pumpTool = null;
        foreach (var pump in pumps)
            if (pump.IsPresent()) pump.ReturnPumpTool();
    }

    /// <summary>The next free slot, or none when every slot is taken.</summary>
    public Transform? GetStackTransform() => creatures.Count < stackList.Count ? stackList[creatures.Count] : null;

    public void AddToStack(Creature creature)
    {
        creatures.Add(creature);
        worldButton?.ReadyButton();
    }

    public void AddToTrash(Creature creature) => trashCreatures.Add(creature);

    public void RemoveCreature(Creature creature)
    {
        creatures.Remove(creature);
        if (creatures.Count == 0) worldButton?.ResetButton();
    }

    /// <summary>A fight starts: the gate lets the creatures through to the arena.</summary>
    public void OpenGate() => gate?.Open();

    public void ResetButton() => worldButton?.ResetButton();

    /// <summary>The slots become <paramref name="stackList"/> itself, not a copy.</summary>
    public void SetStackList(List<Transform> stackList) => this.stackList = stackList;

    /// <summary>At the end of a level: the queue empties (its creatures belong to the fight), those put aside go.</summary>
    public void CleanLaboratory()
    {
        worldButton?.ResetButton();
        for (int i = creatures.Count - 1; i >= 0; i--) RemoveCreature(creatures[i]);
        creatures.Clear();
        foreach (var creature in trashCreatures)
            if (creature.IsPresent()) Destroy(creature.GameObject);
        trashCreatures.Clear();
        gate?.Close();
    }
}
