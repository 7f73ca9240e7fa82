/*
 * Boots the real game without a window, walks it through its screens and measures the texts at
 * each stop. Step advances the world, Measure lays out the canvases and records sizes, and both
 * share the world and the result sets of the test. The order of the walk matters, since each
 * screen is opened from the state the one before it left. Failures are gathered to the end, so one
 * run lists every text that is too small.
 */
using HatchLab.Core;
using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using HatchLab.UI;
using EngineText = HatchLab.Engine.UI.Text;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>
/// Every screen and panel of the shipped game laid out at the handheld sizes, with each text measured as the renderer
/// draws it (best fit with the bundled font included): none under 12 pixels tall.
/// </summary>
public sealed class TextSizeLayoutTests : IDisposable
{
    private const float Smallest = 12f;
    private readonly string _save = Path.Combine(Path.GetTempPath(), "hatchlab-text-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The screen size and the input host are static and outlive the test, so they are put back for
    /// the tests that follow.
    /// </summary>
    public void Dispose()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        InputBindings.Host = null;
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    public void No_text_on_any_screen_is_drawn_under_12_pixels(int width, int height)
    {
        Screen.SetSize(width, height);
        string root = ContentLibrary.FindDefaultRoot();
        var fonts = WindowFrontEnd.BakeFont(root, _ => { }, _ => { }).ForMeasuring();
        var ui = new UiRenderer(fonts, new SpriteLibrary(root, _ => { }));
        using var boot = GameBoot.Start(new LaunchOptions { SaveDir = _save, Seed = 1 }, logToConsole: false);
        InputBindings.Host = new KeyBindings(null);
        var world = boot.World;
        // A sorted set lists a text once per screen, path and size, in a steady order.
        var small = new SortedSet<string>();
        var seen = new HashSet<string>();
        float least = float.MaxValue;
        // Steps are a sixtieth of a second, so the default is one second of game time.
        void Step(int frames = 60)
        {
            for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        }
        void Measure(string screen)
        {
            var layout = world.GetOrAddSystem<UISystem>();
            // Lays out the current state before reading it, so a screen can be measured right
            // after it opens, as the pause menu is.
            layout.Refresh();
            foreach (var canvas in layout.ScreenCanvases)
            foreach (var n in canvas.Nodes)
            {
                if (!n.IsVisible || n.Graphic is not EngineText { text.Length: > 0 } text) continue;
                float size = ui.DrawnSize(text, n);
                // Only a visible, non-empty text marks a screen as seen. The 15 expected below are
                // home, settings and its three pages, consent, the HUD and its five panels, pause,
                // win and lose; a screen that fails to open makes the count fall short.
                seen.Add(screen);
                if (size < least) least = size;
                // The hundredth of a pixel allows for float rounding, so a text fitted to exactly
                // 12 passes.
                if (size < Smallest - 0.01f) small.Add($"{screen}: {PathOf(text.Transform)} \"{text.text}\" {size:F1} px");
            }
        }

        Step(10);
        var game = QvBehaviour.GAME!;
        var services = QvBehaviour.QVMANAGER!;
        Measure("home");
        var settings = services.settingManager!;
        settings.Show();
        Step(2);
        Measure("settings");
        foreach (var page in new[] { "OptionsPage", "ControlsPage", "LangList" })
        {
            var p = settings.Transform.Find("Content/" + page)!.GameObject;
            // Pages are switched on one at a time and off again, so that each is measured without
            // the others.
            p.SetActive(true);
            Step(2);
            Measure("settings " + page);
            p.SetActive(false);
        }
        settings.GameObject.SetActive(false);
        services.adsManager!.DisplayGDPR();
        Step(2);
        Measure("consent");
        world.GetOrAddSystem<UIInputSystem>().Back();
        Step(2);

        // Sets the state directly instead of playing through the home screen; the second of steps
        // that follows lets the HUD appear.
        game.state = Game.States.Playing;
        Step();
        Measure("HUD");
        var hud = game.menuGame;
        foreach (var (name, open) in new (string, Action)[]
        {
            ("queue upgrade", hud.DisplayUIUpgradePrepareFightZone), ("fight", hud.DisplayFightButton),
            ("assistant", () => hud.DisplayAssistanteUi(3)), ("computer", hud.DisplayComputeurUi), ("robot build", hud.DisplayRobotBuildButton),
        })
        {
            // Clears the panel before, so that texts are reported under the right name; the two
            // seconds after opening let the new one settle.
            hud.HideUi();
            open();
            Step(120);
            Measure("HUD " + name);
        }
        hud.HideUi();
        Step();
        world.GetOrAddSystem<UIInputSystem>().Menu();
        Measure("pause");
        world.GetOrAddSystem<UIInputSystem>().Back();
        game.Win();
        Step();
        Measure("win");
        // Leaves the win screen by its own button before the game is lost, so the two end screens
        // are not measured together.
        game.menuWin.bNext.Click();
        Step();
        game.Lose();
        Step();
        Measure("lose");

        // Every screen was reached and had texts to measure.
        Assert.True(seen.Count == 15, string.Join(",", seen));
        Assert.True(small.Count == 0, $"At {width}x{height} (smallest {least:F1} px):\n" + string.Join("\n", small));
    }

    /// <summary>
    /// Builds the path from the root down, such as Canvas/Panel/Label, by naming the parents first.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
