using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// Whether the player sees the fights: counts the frames from a fight's launch to its result card, and among them the
/// frames in which at least half of the living fighters (their bodies' middle) project inside the camera's picture.
/// </summary>
internal sealed class FightViewMeter
{
    private static readonly Vector3 BodyMiddle = new(0f, 0.9f, 0f);

    public int FightFrames { get; private set; }
    public int FramesOnScreen { get; private set; }

    /// <summary>The share of fight frames with most fighters on screen; null when the run saw no fight.</summary>
    public double? Share => FightFrames == 0 ? null : (double)FramesOnScreen / FightFrames;

    public void Watch()
    {
        var game = QvBehaviour.GAME;
        var fight = game.IsPresent() ? game.currentMapManager?.fightManager : null;
        if (!fight.IsPresent() || !fight.IsUnderWay || game!.state != Game.States.Playing) return;
        var camera = Camera.Main;
        int living = 0, seen = 0;
        foreach (var enemy in fight.enemies) Count(enemy, camera, ref living, ref seen);
        foreach (var creature in fight.creatures) Count(creature, camera, ref living, ref seen);
        if (living == 0) return;
        FightFrames++;
        if (2 * seen >= living) FramesOnScreen++;
    }

    private static void Count(Component? fighter, Camera? camera, ref int living, ref int seen)
    {
        if (!fighter.IsPresent()) return;
        living++;
        if (camera is not null && GroupFraming.IsInView(camera, fighter.Transform.Position + BodyMiddle)) seen++;
    }
}
