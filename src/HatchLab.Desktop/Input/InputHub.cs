using System.Numerics;
using HatchLab.Desktop.Cli;

namespace HatchLab.Desktop.Input;

/// <summary>
/// The host's one input path: each frame it takes the device reading (none when headless), merges in what the
/// input script holds, and works out the movement stick and the pointer's edges. The game reads
/// <see cref="Current"/> and <see cref="Move"/>.
/// </summary>
public sealed class InputHub
{
    private readonly InputScript? _script;
    private readonly ScriptedInput _scripted = new();
    private InputFrame _previous;

    public InputHub(InputScript? script) => _script = script;

    public InputFrame Current { get; private set; }
    public Vector2 Move { get; private set; }
    public ScriptedInput Scripted => _scripted;

    /// <summary>Builds this frame's input from <paramref name="device"/> and the script events due by <paramref name="frame"/> / <paramref name="seconds"/>.</summary>
    public void Update(InputFrame device, int frame, double seconds)
    {
        _script?.Due(frame, seconds, _scripted.Apply);
        _scripted.MergeInto(ref device, _previous);
        Current = device;
        Move = StickMapping.Combine(StickMapping.FromKeys(device.Held), StickMapping.FromGamepad(device.Gamepad), Vector2.Zero);
        _previous = device;
    }
}
