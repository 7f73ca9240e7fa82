using System.Numerics;
using HatchLab.Players;

namespace HatchLab.Combat;

/// <summary>
/// The floating damage numbers of a fight: a number rises for half a second over the fighter that was hit. A big
/// fight's numbers (a shower of meteors hitting every enemy) never make more than <see cref="MAX_SHOWN"/> labels, and a
/// fight's launch makes them all ahead (<see cref="Prewarm"/>), so its hits make none.
/// </summary>
public static class DamageTexts
{
    public const float SHOW_SECONDS = 0.5f;
    public const float RISE = 0.8f;
    public const int MAX_SHOWN = 40;

    private static readonly RisingTexts Labels = new(static r => r?.floatingTextDamagePref, MAX_SHOWN, SHOW_SECONDS, RISE);

    /// <summary>Shows <paramref name="text"/> at <paramref name="position"/>; nothing without a label template.</summary>
    public static void Show(Vector3 position, string text) => Labels.Show(position, text);

    /// <summary>Makes the labels up to <see cref="MAX_SHOWN"/> while a fight is set up, put away ready.</summary>
    public static void Prewarm() => Labels.Prewarm();
}
