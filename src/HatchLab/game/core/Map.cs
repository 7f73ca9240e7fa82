namespace HatchLab.Core;

/// <summary>Marks the root of a level map template.</summary>
public class Map : QvBehaviour
{
}
