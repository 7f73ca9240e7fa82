using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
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

    /// <param name="autoplay">The play bot, which adds its stick and button presses to the frame's input.</param>
    public GameLoop(GameBoot boot, InputScript? script, AutoplayRun? autoplay = null)
    {
        _boot = boot;
        _input = new InputHub(script);
        _autoplay = autoplay;
    }

    public World World => _boot.World;

    /// <summary>Screenshots the script asked for, for the front end to take (or skip) once the frame is drawn.</summary>
    public Queue<string> ScriptedScreenshots => _input.Scripted.Screenshots;

    /// <summary>The frame now running, from 1.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>; false once the game has quit.</summary>
    public bool Step(in InputFrame device, ReadOnlySpan<char> typed, float deltaSeconds, bool inBackground = false)
    {
        Frame++;
        var world = World;
        _input.Update(device, Frame, GameApp.ScriptSeconds(world), typed);
        var input = world.GetOrAddSystem<InputSystem>();
        _input.Route(input);
        _autoplay?.Frame(input, deltaSeconds);
        if (!inBackground)
        {
            _autoplay?.BeforeStep();
            world.Step(deltaSeconds);
            _autoplay?.AfterStep();
        }
        _boot.Prefs.Tick(world.Clock.RealTime);
        return !world.IsQuitting && World.HasCurrent;
    }
}
