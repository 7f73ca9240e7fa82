using HatchLab.Core;

namespace HatchLab.Combat;

/// <summary>The player's fighter; its stats come from its template.</summary>
public class Creature : QvBehaviour
{
    public FacultyType facultyType;
    public bool isAutoGoToFight;
    public float distanceToFight = 1.5f;
    public int force;
    public int speed;
    public int life;
    public int size;
    public int intelligence;
    public float human, dino, animal, monster, titan;
}
