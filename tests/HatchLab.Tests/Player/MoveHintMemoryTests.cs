/*
 * Checks that the joystick's hint stays until the first move and is gone for a player whose save
 * already holds that move. Stick puts a joystick and MoveHintMemory on one object; the scene, and
 * any saved key, must be there before it is called.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.Storage;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Players;

public class MoveHintMemoryTests
{
    private static Joystick Stick()
    {
        var go = new GameObject("Joystick");
        var stick = go.AddComponent<Joystick>();
        go.AddComponent<MoveHintMemory>();
        return stick;
    }

    [Fact]
    public void The_hint_shows_until_the_first_move_and_the_save_remembers_that_move()
    {
        using var scene = new SpineScene();
        var stick = Stick();
        scene.Step(2);
        Assert.True(stick.showHint);
        Assert.False(Prefs.HasKey("MOVE_HINT_SEEN1"));

        // A touch without any drag already counts as the first move.
        stick.PointerDown(new Vector2(300, 300));
        scene.Step();

        Assert.False(stick.IsHintVisible);
        Assert.Equal(1, Prefs.GetInt("MOVE_HINT_SEEN1"));
    }

    [Fact]
    public void A_player_who_has_moved_before_never_sees_the_hint()
    {
        using var scene = new SpineScene();
        Prefs.SetInt("MOVE_HINT_SEEN1", 1);
        var stick = Stick();
        scene.Step();

        Assert.False(stick.showHint);
        Assert.False(stick.IsHintVisible);
    }
}
