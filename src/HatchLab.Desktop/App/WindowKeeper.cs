using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Platform;
using HatchLab.Engine;
using HatchLab.Engine.Storage;
using Raylib_cs;

namespace HatchLab.Desktop.App;

/// <summary>
/// The window's size, place, fullscreen and frame pace across runs: it opens as it was left (the command line's
/// --window, --fullscreen and --windowed win for their run), follows F11, Alt+Enter and the settings' switch each
/// frame, paces the frames, and remembers the window when the game closes. A --window run leaves the memory alone.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly string _saveFolder;
    private readonly bool _remember;
    private readonly WindowPlacement? _stored;
    private readonly bool _benchmark;
    private bool _fullscreen;
    private int _width, _height, _x, _y;
    private bool _placed;
    private int _pacedAt = int.MinValue;
    private int _refresh;
    private long _nextLookMs;

    /// <summary>
    /// How often the window's place and its display's refresh rate are read again. Each read is a round trip to the
    /// display server (a few per frame cost a software-rendered frame about 0.3 ms), and neither changes often.
    /// </summary>
    public const int LookEveryMs = 500;

    public WindowKeeper(LaunchOptions options)
    {
        _saveFolder = SaveFolder.Resolve(options.SaveDir);
        _remember = !options.WindowGiven;
        _benchmark = options.BenchScene;
        _stored = _remember ? WindowMemory.Load(_saveFolder, DesktopLog.Warning) : null;
        (_width, _height) = _stored is { } s ? (s.Width, s.Height) : (options.Width, options.Height);
        DisplayOptions.Fullscreen = options.Fullscreen ?? _stored?.Fullscreen ?? false;
    }

    /// <summary>The size to open the window at.</summary>
    public int Width => _width;
    public int Height => _height;

    /// <summary>Once the window is shown: back to its place when that lies on a screen still there, then fullscreen if asked.</summary>
    public void Shown()
    {
        if (_stored is { } s && WindowMemory.PositionOnScreens(s, Screens()) is var (x, y))
            Raylib.SetWindowPosition(x, y);
        NoteWindowed();
        Frame();
    }

    /// <summary>Each frame: a fullscreen switch asked for (by key or by the settings) is carried out, the frame pace follows the choice.</summary>
    public void Frame(bool toggleRequested = false)
    {
        if (toggleRequested) DisplayOptions.Fullscreen = !DisplayOptions.Fullscreen;
        if (DisplayOptions.Fullscreen != _fullscreen)
        {
            if (!_fullscreen) NoteWindowed();
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = DisplayOptions.Fullscreen;
            DesktopLog.Info(_fullscreen ? "Fullscreen." : "Windowed.");
            // Looked at again next frame, once the switch is done (it may have moved to another display).
            _nextLookMs = 0;
        }
        else if (Environment.TickCount64 >= _nextLookMs)
        {
            _nextLookMs = Environment.TickCount64 + LookEveryMs;
            if (!_fullscreen) NoteWindowed();
            _refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        }
        int target = FramePacing.Target(DisplayOptions.FrameCap, _refresh, _benchmark);
        if (target != _pacedAt)
        {
            Raylib.SetTargetFPS(target);
            _pacedAt = target;
        }
    }

    /// <summary>Writes the window's memory when the game closes.</summary>
    public void Remember()
    {
        if (!_remember) return;
        // The place is read only now and then: read it once more, in case the window moved since.
        if (!_fullscreen) NoteWindowed();
        if (!_placed) return;
        WindowMemory.Save(_saveFolder, new WindowPlacement(_width, _height, _x, _y, _fullscreen), DesktopLog.Warning);
    }

    // The windowed size and place are kept while windowed, so going fullscreen and closing still remembers the window.
    private void NoteWindowed()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowMemory.MinSide || h < WindowMemory.MinSide || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        (_width, _height, _x, _y) = (w, h, (int)at.X, (int)at.Y);
        _placed = true;
    }

    private static List<ScreenArea> Screens()
    {
        int count = Raylib.GetMonitorCount();
        var screens = new List<ScreenArea>(Math.Max(1, count));
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }
}
