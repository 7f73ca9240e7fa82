using HatchLab.Engine;

namespace HatchLab.Combat;

/// <summary>
/// The freeze marker over one enemy. A freeze that lands while the marker still shows plays that marker again where
/// the enemy now stands instead of stacking a second one on it (a shower of frost on a crowd would otherwise pile
/// dozens of identical markers on every enemy), and the latest freeze times the marker's end.
/// </summary>
public sealed class FrostMark
{
    private GameObject? _effect;
    private int _putAways;

    /// <summary>Whatever times the marker's end now: the timer of the latest freeze; earlier ones no longer count.</summary>
    internal object? timer;

    /// <summary>The marker on show, or none (never placed, removed, or ended by itself and reused elsewhere).</summary>
    public GameObject? Shown =>
        _effect.IsPresent() && _effect.ActiveSelf && FxTools.PutAways(_effect) == _putAways ? _effect : null;

    internal void Show(GameObject effect)
    {
        _effect = effect;
        _putAways = FxTools.PutAways(effect);
    }

    internal void Clear()
    {
        _effect = null;
        timer = null;
    }
}
