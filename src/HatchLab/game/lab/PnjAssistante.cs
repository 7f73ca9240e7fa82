using HatchLab.Core;

namespace HatchLab.Lab;

/// <summary>The laboratory assistant who offers cash; shown from level 2 on.</summary>
public class PnjAssistante : QvBehaviour
{
}
