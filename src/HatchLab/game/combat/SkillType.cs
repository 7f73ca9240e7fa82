/*
 * Selects the bar, effects and cast in SkillManager; an unset field means Heal.
 */
namespace HatchLab.Combat;

/// <summary>A creature's special attack.</summary>
public enum SkillType
{
    Heal = 0,
    Meteorite = 1,
    Freeze = 2,
    HealMeteorite = 3,
    FreezeMeteorite = 4,
    FreezeHeal = 5,
    PulseFreeze = 6,
}
