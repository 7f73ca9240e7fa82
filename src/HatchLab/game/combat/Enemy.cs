using HatchLab.Core;

namespace HatchLab.Combat;

/// <summary>The opposing fighter; its stats are fixed by its template.</summary>
public class Enemy : QvBehaviour
{
    public FacultyType facultyType;
    public bool isBoss;
    public float distanceToFight = 1.5f;
    public int force;
    public int speed;
    public int life;
    public int size;
    public int intelligence;
    public float human, dino, animal, monster;
}
