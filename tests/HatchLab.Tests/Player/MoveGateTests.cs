/*
 * Holds one key down while the game passes through its screens, and records at each stop whether
 * the worker runs and the joystick is interactable. The axis is set once and never released, so a
 * change between two stops comes from the game state and not from the input.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Players;

/// <summary>Whether the worker may move: only in a level, with no settings panel or text field over it.</summary>
public sealed class MoveGateTests : IDisposable
{
    private readonly SpineScene _scene = new();

    public void Dispose()
    {
        // The open keyboard is held statically, so a test that fails while typing would otherwise
        // leave it to the next one.
        OnScreenKeyboard.Current?.Cancel();
        _scene.Dispose();
    }

    [Fact]
    public void A_held_key_walks_the_worker_in_a_level_and_stops_it_under_the_settings_a_text_field_and_every_other_screen()
    {
        var stick = new GameObject("Stick");
        stick.SetActive(false);
        var joystick = stick.AddComponent<Joystick>();
        stick.AddComponent<JoystickSetter>();
        stick.SetActive(true);
        var input = _scene.World.GetOrAddSystem<InputSystem>();
        var worker = _scene.Game.player!.characterControl!;
        _scene.Started();
        input.SetAxisInput(AxisSource.Keyboard, new Vector2(0, 1));

        var seen = new List<string>();
        // Steps before reading, so that the state just set can take effect. The lines are compared
        // as one list at the end, which lets a failure show the whole sequence.
        void Look(string when)
        {
            _scene.Step();
            seen.Add($"{when}: {(worker.IsRunning() ? "runs" : "still")}, hint {(joystick.Interactable ? "allowed" : "hidden")}");
        }

        Look("home");
        _scene.Play();
        Look("level");
        var settings = _scene.Services.settingManager!;
        settings.Show();
        Look("settings");
        settings.GameObject.SetActive(false);
        Look("settings closed");
        var field = OnScreenKeyboard.Open("")!;
        Look("typing");
        field.Confirm();
        Look("typed");
        _scene.Game.Lose();
        Look("lost");

        Assert.Equal([
            "home: still, hint hidden", "level: runs, hint allowed", "settings: still, hint hidden", "settings closed: runs, hint allowed",
            "typing: still, hint hidden", "typed: runs, hint allowed", "lost: still, hint hidden",
        ], seen);
        // Joystick and character control must share one dead zone, or they would judge a short
        // push differently.
        Assert.Equal(CharacterControl.JOYSTICK_DEADZONE, joystick.deadZone);
    }
}
