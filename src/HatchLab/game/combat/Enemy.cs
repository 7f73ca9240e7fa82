namespace HatchLab.Combat;

/// <summary>The opposing fighter; its stats are fixed by its template.</summary>
public class Enemy : Fighter
{
    public bool isBoss;
}
