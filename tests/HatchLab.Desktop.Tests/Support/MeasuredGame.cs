using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Input;

namespace HatchLab.Desktop.Tests.Support;

/// <summary>
/// The shipped game booted headless on a window of a given size, with the renderer's text measure (the bundled font,
/// best fit included) beside it, for tests that measure texts as they are drawn. Disposing puts the window size back
/// and removes the save folder.
/// </summary>
internal sealed class MeasuredGame : IDisposable
{
    private readonly string _save = Path.Combine(Path.GetTempPath(), "hatchlab-measured-" + Guid.NewGuid().ToString("N"));
    private readonly GameBoot _boot;

    public MeasuredGame(int width, int height)
    {
        Screen.SetSize(width, height);
        string root = ContentLibrary.FindDefaultRoot();
        var fonts = WindowFrontEnd.BakeFont(root, _ => { }, _ => { }).ForMeasuring();
        Ui = new UiRenderer(fonts, new SpriteLibrary(root, _ => { }));
        _boot = GameBoot.Start(new LaunchOptions { SaveDir = _save, Seed = 1 }, logToConsole: false);
        InputBindings.Host = new KeyBindings(null);
    }

    public UiRenderer Ui { get; }
    public World World => _boot.World;

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void Dispose()
    {
        _boot.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        InputBindings.Host = null;
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }
}
