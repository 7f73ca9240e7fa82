using HatchLab.Core;

namespace HatchLab.Players;

/// <summary>A money pick-up lying in the world.</summary>
public class Money : QvBehaviour
{
}
