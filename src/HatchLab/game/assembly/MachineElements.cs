using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Assembly;

/// <summary>How the side rooms' machines show being bought: their parts appear with a puff each and the price sign goes.</summary>
public static class MachineElements
{
    public const string POOF = "Poof";

    /// <summary>Every element appears with a puff at <paramref name="at"/> (the machine itself without one); the sign hides.</summary>
    public static void Reveal(QvBehaviour machine, List<GameObject> elements, Transform? sign, Transform? at)
    {
        var where = at.IsPresent() ? at.Position : machine.Transform.Position;
        foreach (var element in elements)
        {
            if (!element.IsPresent()) continue;
            element.SetActive(true);
            machine.game?.fxTool?.PlayNGetVfx(POOF, where, Quaternion.Identity, 1f);
        }
        if (sign.IsPresent()) sign.GameObject.SetActive(false);
    }

    /// <summary>Every element hides and the sign shows.</summary>
    public static void Conceal(List<GameObject> elements, Transform? sign)
    {
        foreach (var element in elements)
            if (element.IsPresent()) element.SetActive(false);
        if (sign.IsPresent()) sign.GameObject.SetActive(true);
    }
}
