namespace HatchLab.Combat;

/// <summary>The player's fighter; its stats come from its template.</summary>
public class Creature : Fighter
{
    public bool isAutoGoToFight;
    public float titan;
}
