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
}
