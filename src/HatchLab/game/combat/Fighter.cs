using HatchLab.Core;

namespace HatchLab.Combat;

/// <summary>
/// What creatures and enemies share: the faculty that picks the attack animation, the reach, and the stats on the
/// template. Force, speed and life drive the fight; size, intelligence and the DNA shares only describe the fighter.
/// </summary>
public abstract class Fighter : QvBehaviour
{
    public FacultyType facultyType;
    public float distanceToFight = 1.5f;
    public int force;
    public int speed;
    public int life;
    public int size;
    public int intelligence;
    public float human, dino, animal, monster;
}
