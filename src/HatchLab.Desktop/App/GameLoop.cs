using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Replays;
using HatchLab.Engine;
using HatchLab.Engine.Input;

namespace HatchLab.Desktop.App;

/// <summary>
/// One frame of the game, whichever front end runs it: this frame's input (device and script) goes to the engine,
/// the world steps unless the game is in the background, and the preference store's save timer moves on. The
/// windowed front end reads the devices and draws around it; the headless one feeds it nothing and a fixed step.
/// </summary>
internal sealed class GameLoop
{
    private readonly GameBoot _boot;
    private readonly InputHub _input;
    private readonly AutoplayRun? _autoplay;
    private readonly SessionReplay? _replay;
    private bool _replayInBackground;

    /// <param name="autoplay">The play bot, which adds its stick and button presses to the frame's input.</param>
    /// <param name="replay">Records each frame as the game receives it, or hands the game recorded frames.</param>
    public GameLoop(GameBoot boot, InputScript? script, AutoplayRun? autoplay = null, SessionReplay? replay = null)
    {
        _boot = boot;
        _input = new InputHub(script);
        _autoplay = autoplay;
        _replay = replay;
    }

    public World World => _boot.World;

    /// <summary>Screenshots the script asked for, for the front end to take (or skip) once the frame is drawn.</summary>
    public Queue<string> ScriptedScreenshots => _input.Scripted.Screenshots;

    /// <summary>True once after F11 or Alt+Enter was pressed: the window switches fullscreen.</summary>
    public bool TakeFullscreenRequest()
    {
        bool asked = _input.FullscreenRequested;
        _input.FullscreenRequested = false;
        return asked;
    }

    /// <summary>The gamepad's key grid of the open text field, for the front end to draw.</summary>
    public PadKeyboard PadKeys => _input.PadKeys;

    /// <summary>The frame now running, from 1.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>; false once the game has quit.</summary>
    public bool Step(in InputFrame device, ReadOnlySpan<char> typed, float deltaSeconds, bool inBackground = false)
    {
        _replay?.Environment.Sample();
        return Run(device, typed, deltaSeconds, inBackground);
    }

    /// <summary>
    /// Runs the replay's next frame as it was recorded, going to the background and back where the recording did;
    /// false at the replay's end or once the game has quit.
    /// </summary>
    public bool StepReplay()
    {
        var reader = _replay?.Reader ?? throw new InvalidOperationException("This loop replays nothing.");
        if (!reader.Next()) return false;
        var f = reader.Current;
        if (f.InBackground != _replayInBackground)
        {
            _replayInBackground = f.InBackground;
            _boot.SetPaused(f.InBackground);
        }
        _replay.Environment.Set(f.WallClockMs, f.NetworkReachable);
        Screen.SetSize(Math.Max(1, f.ScreenWidth), Math.Max(1, f.ScreenHeight));
        return Run(f.Input, reader.Typed, f.DeltaSeconds, f.InBackground, f.Quit);
    }

    private bool Run(in InputFrame device, ReadOnlySpan<char> typed, float deltaSeconds, bool inBackground, bool replayQuit = false)
    {
        Frame++;
        var world = World;
        _input.Update(_autoplay?.Hold(device) ?? device, Frame, GameApp.ScriptSeconds(world), typed);
        // A script's quit ends the run at this frame; a replay ends where its recording did.
        bool quit = _input.Scripted.QuitRequested || replayQuit;
        if (_replay is not null)
        {
            var env = _replay.Environment;
            _replay.Record(new ReplayFrame
            {
                Input = _input.Current,
                DeltaSeconds = deltaSeconds,
                InBackground = inBackground,
                ScreenWidth = Screen.Width,
                ScreenHeight = Screen.Height,
                WallClockMs = env.WallClockMs,
                NetworkReachable = env.NetworkReachable,
                Quit = quit,
            }, _input.Typed);
        }
        if (quit)
        {
            world.Quit();
            return false;
        }
        var input = world.GetOrAddSystem<InputSystem>();
        _input.Route(input);
        _autoplay?.Frame(input, deltaSeconds);
        if (!inBackground) world.Step(deltaSeconds);
        _boot.Prefs.Tick(world.Clock.RealTime);
        return !world.IsQuitting && World.HasCurrent;
    }
}
