using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tweening;

/// <summary>Anything with a colour a tween can drive: a material, a UI image or text.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
