using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Combat;

/// <summary>
/// A look for a fighter's body: with <see cref="uniformColor"/> set every part of the model takes that colour
/// (the icy look of a frozen enemy); without it the parts keep the colours of the template.
/// </summary>
public sealed class FighterSkin
{
    public string name = "";
    public Color? uniformColor;

    /// <summary>Puts this look on <paramref name="model"/>, whose template colours are <paramref name="own"/>.</summary>
    public void ApplyTo(ShapeModel model, Color[] own)
    {
        for (int i = 0; i < model.PartCount && i < own.Length; i++)
            model.SetColor(i, uniformColor ?? own[i]);
    }
}
