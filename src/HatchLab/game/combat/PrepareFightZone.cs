using System.Globalization;
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Combat;

/// <summary>
/// The queue area beside the arena. It shows the layout of the saved stack level (one layout per capacity step),
/// hands that layout's slots to the laboratory, and shows how many of its slots are taken against its capacity.
/// </summary>
public class PrepareFightZone : QvBehaviour
{
    public const string POOF = "Poof";

    /// <summary>Layout i serves stack level i + 1.</summary>
    public List<StackFightZone> stackFightZones = new();
    /// <summary>"taken/capacity".</summary>
    public WorldText? tCreatureQuantity;

    [NonSerialized] public StackFightZone? currentStackFightZone;
    /// <summary>Creatures holding a slot of the queue: those waiting, walking to their slot, or fighting.</summary>
    [NonSerialized] public int creatureQuantity;
    [NonSerialized] public int prepareFightZoneLevel;

    protected override void Start()
    {
        prepareFightZoneLevel = ClampedLevel(dataManager?.GetStackLevel() ?? 1);
        DisplayStack();
        creatureQuantity = 0;
        UpdateUiVisual(0);
    }

    /// <summary>
    /// A saved level below 1 or past the last layout cannot be shown: the nearest layout is used, saved in its place,
    /// and the fault logged.
    /// </summary>
    private int ClampedLevel(int saved)
    {
        int last = Math.Max(stackFightZones.Count, 1);
        if (saved >= 1 && saved <= last) return saved;
        int level = Math.Clamp(saved, 1, last);
        Log.Warning($"{GameObject.Path}: the saved stack level {saved} has no queue layout; layout {level} is shown and saved.");
        dataManager?.SetStackLevel(level);
        return level;
    }

    public void DisplayStack()
    {
        for (int i = 0; i < stackFightZones.Count; i++)
        {
            var zone = stackFightZones[i];
            if (!zone.IsPresent()) continue;
            if (i + 1 == prepareFightZoneLevel)
            {
                currentStackFightZone = zone;
                game?.currentMapManager?.laboratory?.SetStackList(zone.stacks);
                zone.GameObject.SetActive(true);
                UpdateUiVisual(0);
            }
            else
            {
                zone.GameObject.SetActive(false);
            }
        }
    }

    // The count is read from the queue itself, not from creatures crossing the layout's volume: a creature sent to
    // the arena before it reached its slot, or jostled at the volume's edge, still holds its slot, and one standing
    // aside holds none. A creature that finds the count at the capacity is the one that stands aside.
    protected override void LateUpdate()
    {
        int taken = game?.currentMapManager?.FightQueue?.creatures.Count ?? 0;
        if (taken != creatureQuantity) UpdateUiVisual(taken - creatureQuantity);
    }

    public void UpdateUiVisual(int value)
    {
        creatureQuantity += value;
        if (!tCreatureQuantity.IsPresent()) return;
        int capacity = currentStackFightZone.IsPresent() ? currentStackFightZone.stacks.Count : 0;
        if (capacity != _textsMadeFor) MakeQuantityTexts(capacity);
        tCreatureQuantity.text = QuantityText(creatureQuantity, capacity);
    }

    // Fighters walking over the zone during a fight change the count often: each "count/capacity" is made once,
    // every count of a capacity together the first time that capacity shows, so a fight makes none.
    private static readonly string?[,] QuantityTexts = new string?[33, 17];
    [NonSerialized] private int _textsMadeFor = -1;

    private void MakeQuantityTexts(int capacity)
    {
        _textsMadeFor = capacity;
        if ((uint)capacity >= QuantityTexts.GetLength(1)) return;
        for (int count = 0; count < QuantityTexts.GetLength(0); count++) QuantityText(count, capacity);
    }

    /// <summary>True once the text of <paramref name="count"/> against <paramref name="capacity"/> has been made.</summary>
    internal static bool HasQuantityText(int count, int capacity) =>
        (uint)count < QuantityTexts.GetLength(0) && (uint)capacity < QuantityTexts.GetLength(1) && QuantityTexts[count, capacity] is not null;

    private static string QuantityText(int count, int capacity)
    {
        if ((uint)count < QuantityTexts.GetLength(0) && (uint)capacity < QuantityTexts.GetLength(1))
            return QuantityTexts[count, capacity] ??= Format(count, capacity);
        return Format(count, capacity);
    }

    private static string Format(int count, int capacity) =>
        count.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);

    /// <summary>A next layout exists: the last one cannot grow.</summary>
    public bool CanUpgradeStackSize() => prepareFightZoneLevel < stackFightZones.Count;

    public void UpgradeStackSize()
    {
        if (!CanUpgradeStackSize()) return;
        if (dataManager is { } data)
        {
            data.NextStackLevel();
            prepareFightZoneLevel = data.GetStackLevel();
        }
        game?.fxTool?.PlayNGetVfx(POOF, Transform.Position, Quaternion.Identity, 1f);
        DisplayStack();
    }
}
