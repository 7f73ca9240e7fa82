using HatchLab.Core;
using HatchLab.Engine.UI;

namespace HatchLab.Combat;

/// <summary>The charge bar of one kind of skill, shown over its creature while it fights.</summary>
public class Skill : QvBehaviour
{
    /// <summary>The bar; its range is 0 to 100 charge steps.</summary>
    public Slider? sSlideProgression;
    public Image? iFill;
}
