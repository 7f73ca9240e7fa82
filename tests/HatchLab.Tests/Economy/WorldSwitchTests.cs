/*
 * Checks when a floor button offers the fight on the HUD. The test teleports the worker on and off
 * the single `WorldButton` of a `LabScene`, stepping frames in between so that the scene can
 * react. It then reads the result from two places, the active flag of a fight button planted in
 * the HUD and the height of the button's cap.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Economy;

/// <summary>The laboratory's floor button that offers the fight.</summary>
public sealed class WorldSwitchTests : IDisposable
{
    private readonly LabScene _lab = new();

    public void Dispose() => _lab.Dispose();

    [Fact]
    public void The_fight_is_offered_once_per_visit_of_the_ready_button()
    {
        var hud = QvBehaviour.GAME!.menuGame;
        var fight = new GameObject("Fight").AddComponent<Button>();
        fight.Transform.SetParent(hud.Transform, false);
        hud.uIFightButton = fight.GameObject;
        fight.GameObject.SetActive(false);
        var button = _lab.All<WorldButton>().Single();
        var cap = button.buttonTransform!;
        var on = button.Transform.Position;
        var off = on + new Vector3(0f, 0f, -3f);
        bool Offered() => fight.GameObject.ActiveSelf;

        _lab.Teleport(on);
        _lab.Step(20);
        Assert.False(Offered());
        Assert.Equal(-0.3f, cap.Position.Y, 3);

        // The worker already stands on the cap, so becoming ready in mid-visit is enough for the
        // offer, and the cap rises from -0.3 to -0.2.
        button.ReadyButton();
        _lab.Step(20);
        Assert.True(Offered());
        Assert.Equal(-0.2f, cap.Position.Y, 3);

        // Reset and ready again while the worker stays on it: hidden, and not offered again until a new visit.
        button.ResetButton();
        button.ReadyButton();
        _lab.Step(20);
        Assert.False(Offered());

        _lab.Teleport(off);
        _lab.Step(5);
        _lab.Teleport(on);
        _lab.Step(5);
        Assert.True(Offered());
    }
}
