using System.Numerics;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;

namespace HatchLab.Desktop.Tests.Input;

/// <summary>The host's input path into a running world: UI first, uncaptured presses to the stick, keys to both.</summary>
public class InputRoutingTests
{
    private sealed class Scene
    {
        public readonly World World = World.Create();
        public readonly Joystick Stick;
        public int Clicks;

        public Scene()
        {
            // The open keyboard is process-wide; one left by an earlier test would swallow this one's keys.
            OnScreenKeyboard.Current?.Cancel();
            Screen.SetSize(1280, 720);
            var canvas = new GameObject("Hud");
            canvas.AddComponent<Canvas>();
            var play = new GameObject("Play");
            play.Transform.SetParent(canvas.Transform, false);
            // 200 × 80 pixels centred at (640, 640) on the window: 80 pixels above its bottom edge.
            play.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(200, 80), new Vector2(0, 80), new Vector2(0.5f, 0.5f));
            play.AddComponent<Image>();
            var button = play.AddComponent<Button>();
            button.primary = true;
            button.onClick.AddListener(() => Clicks++);
            Stick = new GameObject("Stick").AddComponent<Joystick>();
        }

        public void Run(InputHub hub, int frames, Func<int, InputFrame>? device = null)
        {
            var system = World.GetOrAddSystem<InputSystem>();
            for (int frame = 1; frame <= frames; frame++)
            {
                hub.Update(device?.Invoke(frame) ?? default, frame, frame / 60.0);
                hub.Route(system);
                World.Step(1f / 60f);
            }
        }
    }

    [Fact]
    public void A_click_on_a_button_stays_in_the_UI_and_a_press_elsewhere_drives_the_stick()
    {
        var scene = new Scene();
        var directions = new List<Vector2>();
        var hub = new InputHub(InputScript.Parse("""
            2 click 650 630
            6 pointer-down 300 300
            7 pointer-move 400 300
            9 pointer-up
            """));
        var system = scene.World.GetOrAddSystem<InputSystem>();
        for (int frame = 1; frame <= 10; frame++)
        {
            hub.Update(default, frame, frame / 60.0);
            hub.Route(system);
            scene.World.Step(1f / 60f);
            directions.Add(scene.Stick.Direction);
            if (frame == 2) Assert.False(scene.Stick.IsPointerHeld, "the button's press never reaches the stick");
        }
        Assert.Equal(1, scene.Clicks);
        Assert.True(directions[6].X > 0.5f && MathF.Abs(directions[6].Y) < 1e-4f, $"dragging right pushes the stick right: {directions[6]}");
        Assert.Equal(Vector2.Zero, directions[9]);
    }

    [Fact]
    public void A_timed_click_still_clicks_when_one_slow_frame_spans_its_press_and_release()
    {
        var scene = new Scene();
        var hub = new InputHub(InputScript.Parse("""
            1s click 650 630
            1s press Enter
            """));
        var system = scene.World.GetOrAddSystem<InputSystem>();
        // Frames a tenth of a second long: the click's release (a sixtieth after it) falls in the press's frame.
        for (int frame = 1; frame <= 14; frame++)
        {
            hub.Update(default, frame, frame / 10.0 + 0.05);
            hub.Route(system);
            scene.World.Step(0.1f);
        }
        Assert.Equal(2, scene.Clicks);
    }

    [Fact]
    public void Keys_push_the_stick_and_Enter_clicks_the_primary_button_once_per_press()
    {
        var scene = new Scene();
        var hub = new InputHub(InputScript.Parse("""
            1 key-down W
            1 key-down D
            3 press Enter
            """));
        scene.Run(hub, 2);
        Assert.Equal(0.7071f, scene.Stick.Direction.X, 3);
        Assert.Equal(0.7071f, scene.Stick.Direction.Y, 3);
        // A real Enter held down for several frames on top of the script's press still clicks once.
        scene.Run(hub, 4, frame => new InputFrame { Held = frame <= 3 ? GameKeys.Submit : GameKeys.None });
        Assert.Equal(1, scene.Clicks);
    }

    [Fact]
    public void An_open_keyboard_takes_typing_Backspace_Enter_and_Escape_and_the_game_gets_none_of_them_nor_new_presses()
    {
        var scene = new Scene();
        int backs = 0;
        scene.World.GetOrAddSystem<UIInputSystem>().AddBackHandler(() => { backs++; return true; });
        var hub = new InputHub(InputScript.Parse("""
            2 type Zoë w
            3 click 650 630
            3 press Backspace
            3 key-down W
            5 press Enter
            7 key-up W
            9 press Escape
            11 press Enter
            """));
        var system = scene.World.GetOrAddSystem<InputSystem>();
        var name = OnScreenKeyboard.Open("", textPlaceholder: "Name")!;
        OnScreenKeyboard? second = null;
        for (int frame = 1; frame <= 12; frame++)
        {
            if (frame == 8) second = OnScreenKeyboard.Open("kept");
            // The device types too on frame 4: a letter, a bell (ignored), another letter and a held Backspace's repeat.
            hub.Update(default, frame, frame / 60.0, frame == 4 ? "x\u0007y\b" : default);
            hub.Route(system);
            scene.World.Step(1f / 60f);
        }

        Assert.Equal((KeyboardStatus.Done, "Zoë x"), (name.Status, name.Text));
        Assert.Equal((KeyboardStatus.Canceled, "kept"), (second!.Status, second.Text));
        Assert.Null(OnScreenKeyboard.Current);
        // A click on the button under the open field, Enter and Escape reached the game only after the keyboards
        // closed: one click, no back.
        Assert.Equal((1, 0), (scene.Clicks, backs));
    }

    [Fact]
    public void The_first_key_after_the_pointer_shows_the_focus_and_the_next_ones_move_it_the_arrows_only_while_the_worker_stands()
    {
        var scene = new Scene();
        var settings = new GameObject("Settings");
        settings.Transform.SetParent(GameObjectNamed("Hud").Transform, false);
        settings.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(200, 80), new Vector2(300, 80), new Vector2(0.5f, 0.5f));
        settings.AddComponent<Image>();
        var settingsButton = settings.AddComponent<Button>();
        var hub = new InputHub(InputScript.Parse("""
            2 click 10 10
            4 press Right
            6 press Right
            8 pad-press Dpad-Left
            10 press Enter
            """));
        var focus = scene.World.GetOrAddSystem<UIInputSystem>().Focus;
        var system = scene.World.GetOrAddSystem<InputSystem>();
        for (int frame = 1; frame <= 11; frame++)
        {
            // The stick takes input at first: the arrows walk the worker, only the d-pad would move the focus.
            if (frame == 6) scene.Stick.Interactable = false;
            hub.Update(default, frame, frame / 60.0);
            hub.Route(system);
            scene.World.Step(1f / 60f);
            if (frame == 5) Assert.Equal((true, "Play"), (focus.IsVisible, focus.Focused?.GameObject.Name));
            if (frame == 7) Assert.Same(settingsButton, focus.Focused);
            if (frame == 9) Assert.Equal((InputDevice.Gamepad, "Play"), (focus.LastDevice, focus.Focused?.GameObject.Name));
        }
        // Enter pressed the focused Play, once.
        Assert.Equal((InputDevice.Keyboard, 1), (focus.LastDevice, scene.Clicks));
    }

    private static GameObject GameObjectNamed(string name) => World.Current.Roots.First(r => r.Name == name);

    [Fact]
    public void A_gamepad_types_through_the_key_grid_B_erases_and_cancels_an_empty_field_and_Start_confirms()
    {
        var scene = new Scene();
        // From "q": right twice is "e", down a row is "d"; B takes it off, up twice is the digits' "3", left is "2".
        var hub = new InputHub(InputScript.Parse("""
            2 pad-press Dpad-Right
            4 pad-press Dpad-Right
            6 pad-press A
            8 pad-press Dpad-Down
            10 pad-press A
            12 pad-press B
            14 pad-press Dpad-Up
            16 pad-press Dpad-Up
            18 pad-press Dpad-Left
            20 pad-press A
            22 pad-press Start
            30 pad-press B
            """));
        var system = scene.World.GetOrAddSystem<InputSystem>();
        var name = OnScreenKeyboard.Open("")!;
        OnScreenKeyboard? empty = null;
        for (int frame = 1; frame <= 32; frame++)
        {
            if (frame == 26) empty = OnScreenKeyboard.Open("");
            hub.Update(default, frame, frame / 60.0);
            hub.Route(system);
            scene.World.Step(1f / 60f);
            if (frame == 11) Assert.Equal("ed", name.Text);
        }
        Assert.Equal((KeyboardStatus.Done, "e2"), (name.Status, name.Text));
        Assert.Equal(KeyboardStatus.Canceled, empty!.Status);
        // A, B and Start went to the fields, not to the screen behind them.
        Assert.Equal(0, scene.Clicks);
        Assert.True(hub.PadKeys.InUse == false);
    }

    [Fact]
    public void The_key_grid_wraps_at_its_edges_and_its_bottom_row_shifts_spaces_erases_and_confirms()
    {
        OnScreenKeyboard.Current?.Cancel();
        var pad = new PadKeyboard();
        var field = OnScreenKeyboard.Open("ab")!;
        pad.Opened(fromGamepad: true);
        pad.Feed(field, GameKeys.None, new Vector2(0, 1));
        pad.Feed(field, GameKeys.None, new Vector2(0, 1));
        // Up from "q" past the digits lands on the bottom row, at Shift.
        Assert.Equal((PadKeyboard.Rows.Length, PadKeyboard.Special.Shift), (pad.Row, pad.KeyAt(pad.Row, pad.Column).Special));
        pad.Feed(field, GameKeys.Submit, Vector2.Zero);
        // Down keeps the place along the row: from Shift, the first quarter, to "2", then to a shifted "W".
        pad.Feed(field, GameKeys.None, new Vector2(0, -1));
        pad.Feed(field, GameKeys.Submit, Vector2.Zero);
        pad.Feed(field, GameKeys.None, new Vector2(0, -1));
        pad.Feed(field, GameKeys.Submit, Vector2.Zero);
        Assert.Equal("ab2W", field.Text);
        pad.Feed(field, GameKeys.None, new Vector2(-1, 0));
        pad.Feed(field, GameKeys.None, new Vector2(-1, 0));
        Assert.Equal(9, pad.Column);
        pad.Feed(field, GameKeys.None, new Vector2(0, 1));
        pad.Feed(field, GameKeys.None, new Vector2(0, 1));
        Assert.Equal(PadKeyboard.Special.Done, pad.KeyAt(pad.Row, pad.Column).Special);
        pad.Feed(field, GameKeys.None, new Vector2(-1, 0));
        pad.Feed(field, GameKeys.Submit, Vector2.Zero);
        pad.Feed(field, GameKeys.None, new Vector2(-1, 0));
        pad.Feed(field, GameKeys.Submit, Vector2.Zero);
        Assert.Equal("ab2 ", field.Text);
        pad.Feed(field, GameKeys.None, new Vector2(1, 0));
        pad.Feed(field, GameKeys.None, new Vector2(1, 0));
        pad.Feed(field, GameKeys.Submit, Vector2.Zero);
        Assert.Equal((KeyboardStatus.Done, "ab2 "), (field.Status, field.Text));
    }
}
