using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Content;
using HatchLab.Engine.Rendering;

namespace HatchLab.Players;

/// <summary>
/// Everything the player buys is bought by standing in it: while the worker stays in the zone's trigger one coin per
/// tick flies from the worker to the price sign, the sign counts down, and at zero the machine unlocks. Each machine
/// says whether it is unlocked, what else it needs before it takes money, which <see cref="MachineSaveEntry"/> keeps
/// its progress and what unlocking shows; the paying and the saving are here, once.
/// </summary>
public abstract class BuyZone : QvBehaviour
{
    public const string CHARACTER_TAG = "Character";
    public const float UNLOCK_SOUND_VOLUME = 0.3f;
    public const float UNLOCK_SOUND_RANGE = 25f;
    public const string POOF = "Poof";

    /// <summary>Price still to pay, in coins; the scene price until the zone restores a saved one.</summary>
    [NotNegative] public int cost;
    /// <summary>The price sign; coins fly to it.</summary>
    public Transform? buyCanvas;
    /// <summary>Shows <see cref="cost"/>.</summary>
    public WorldText? tCost;

    [NonSerialized] public float _timePassedBuy;
    [NonSerialized] public float _currentTimeLimitBuy = 0.01f;

    /// <summary>The price the scene gives this zone, kept before any saved remainder replaces <see cref="cost"/>.</summary>
    [NonSerialized] public int scenePrice;

    /// <summary>Sound played on the zone when it unlocks; none when null.</summary>
    protected virtual string? UnlockSound => null;

    protected override void Awake()
    {
        base.Awake();
        scenePrice = cost;
    }

    /// <summary>Whether the zone is bought already: its saved flag, or its price for zones that save nothing.</summary>
    public abstract bool IsZoneUnlocked();

    /// <summary>The machine's own condition to take money (the tutorial, a version).</summary>
    public virtual bool CanBuy() => true;

    /// <summary>Where the zone's unlock and remaining price are saved; none for a zone that saves nothing.</summary>
    protected virtual MachineSaveEntry? SaveEntry => null;

    /// <summary>A second entry every write goes to as well, before <see cref="SaveEntry"/>; reads never use it.</summary>
    protected virtual MachineSaveEntry? AlsoSavedTo => null;

    /// <summary>The saved price read without an entry or without a save: nothing paid, so the scene price.</summary>
    protected virtual int UnsavedCost => DataManager.NOTHING_PAID;

    /// <summary>Writes the remaining price after a coin to the zone's entry; zones without one save nothing.</summary>
    protected virtual void SaveCost(int remaining) => SetDataManagerCost(remaining);

    public bool IsDataManagerUnlock() => SaveEntry is { } e && dataManager is { } d && e.IsUnlocked(d);

    public void SetDataManagerUnlock()
    {
        if (dataManager is not { } d) return;
        AlsoSavedTo?.SetUnlocked(d);
        SaveEntry?.SetUnlocked(d);
    }

    /// <summary>The saved remaining price: −1 when nothing was paid; <see cref="UnsavedCost"/> without an entry or a save.</summary>
    public int GetDataManagerCost() => SaveEntry is { } e && dataManager is { } d ? e.GetCost(d) : UnsavedCost;

    public void SetDataManagerCost(int value)
    {
        if (dataManager is not { } d) return;
        AlsoSavedTo?.SetCost(d, value);
        SaveEntry?.SetCost(d, value);
    }

    /// <summary>The price to show for what the save holds; see <see cref="RestoreCost"/>.</summary>
    protected int RestoreSavedCost()
    {
        bool number = SaveEntry is not { } e || dataManager is not { } d || d.IsStoredNumberOrAbsent(e.CostKey);
        return RestoreCost(GetDataManagerCost(), number);
    }

    /// <summary>Writes the unlock flag and shows the bought machine.</summary>
    protected abstract void Unlock();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(CHARACTER_TAG) && !IsZoneUnlocked() && CanBuy()) ProcessBuy();
    }

    /// <summary>One tick of the rule: at most one coin, when the worker has one.</summary>
    public void ProcessBuy()
    {
        if (!BuyTick.TakeCoin(ref _timePassedBuy, _currentTimeLimitBuy, buyCanvas)) return;
        cost -= 1;
        ShowCost();
        if (cost <= 0)
        {
            Unlock();
            PlayUnlockSound();
        }
        // The price is written in the same step as the money, so a save never holds one without the other.
        SaveCost(cost);
    }

    /// <summary>The bought look: each object appears with a puff at the zone (or at <paramref name="puffAt"/>), then the price sign goes.</summary>
    protected void ShowBought(List<GameObject> parts, System.Numerics.Vector3? puffAt = null)
    {
        var fx = game?.fxTool;
        var at = puffAt ?? Transform.Position;
        foreach (var part in parts)
        {
            if (!part.IsPresent()) continue;
            part.SetActive(true);
            fx?.PlayNGetVfx(POOF, at, System.Numerics.Quaternion.Identity, 1f);
        }
        if (buyCanvas.IsPresent()) buyCanvas.GameObject.SetActive(false);
    }

    /// <summary>The for-sale look: the objects hidden, the price sign shown.</summary>
    protected void ShowForSale(List<GameObject> parts)
    {
        foreach (var part in parts)
            if (part.IsPresent()) part.SetActive(false);
        if (buyCanvas.IsPresent()) buyCanvas.GameObject.SetActive(true);
    }

    public void ShowCost()
    {
        if (tCost.IsPresent()) tCost.text = NumberText.Of(cost);
    }

    private void PlayUnlockSound()
    {
        if (UnlockSound is not { } sound) return;
        qvManager?.soundManager?.PlayEffect(sound, UNLOCK_SOUND_VOLUME, Rand.Range(1f, 1.2f), Transform, UNLOCK_SOUND_RANGE);
    }

    /// <summary>
    /// The price to show for a saved remainder: the scene price when nothing was paid yet (−1) and when the saved value
    /// cannot be right (not a number, below −1, above the scene price), which is logged.
    /// </summary>
    public int RestoreCost(int saved, bool savedIsNumber)
    {
        if (!savedIsNumber)
        {
            Log.Warning($"{GameObject.Path}: the saved remaining price is not a number; the price starts again at {scenePrice}.");
            return scenePrice;
        }
        if (saved == DataManager.NOTHING_PAID) return scenePrice;
        if (saved < 0 || saved > scenePrice)
        {
            Log.Warning($"{GameObject.Path}: the saved remaining price {saved} is outside 0 to {scenePrice}; the price starts again at {scenePrice}.");
            return scenePrice;
        }
        return saved;
    }
}
