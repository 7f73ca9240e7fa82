using System.Globalization;

namespace HatchLab.Desktop.Cli;

internal enum ScriptAction { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, Screenshot, Type, PadDown, PadUp, Stick, Quit }

/// <summary>One timed input event: at a frame number, or at a time in game seconds since start; <c>Where</c> is its file and line.</summary>
internal readonly record struct ScriptEvent(int? Frame, double? Seconds, ScriptAction Action, string Key, float X, float Y, string Path, string Text = "", string Where = "");

/// <summary>
/// Timed input for replayable runs. One event per line: <c>WHEN ACTION [ARGS]</c>, where WHEN is a frame number
/// ("120") or seconds ("2.5s"), and ACTION is one of: key-down KEY, key-up KEY, press KEY (down, then up a frame
/// later), pointer-down X Y, pointer-move X Y, pointer-up, click X Y (down, then up a frame later), screenshot PATH, quit,
/// type TEXT (the rest of the line, typed as characters, as into an open on-screen keyboard), pad-down BUTTON,
/// pad-up BUTTON, pad-press BUTTON (a gamepad's A, B, Start or d-pad), stick X Y (the gamepad's left stick, y up).
/// Blank lines and lines starting with # are ignored.
/// </summary>
internal sealed class InputScript
{
    private readonly List<ScriptEvent> _byFrame;
    private readonly List<ScriptEvent> _byTime;
    private int _nextFrame, _nextTime;

    public IReadOnlyList<ScriptEvent> Events { get; }

    private InputScript(List<ScriptEvent> events)
    {
        Events = events;
        // OrderBy is stable, so events at the same moment keep their file order.
        _byFrame = events.Where(e => e.Frame is not null).OrderBy(e => e.Frame).ToList();
        _byTime = events.Where(e => e.Seconds is not null).OrderBy(e => e.Seconds).ToList();
    }

    public static InputScript Parse(string text, string sourceName = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{sourceName}:{n + 1}";
            if (parts.Length < 2) throw new FormatException($"{where}: expected 'WHEN ACTION', got '{line}'");
            int? frame = null;
            double? seconds = null;
            if (parts[0].EndsWith('s'))
            {
                if (!double.TryParse(parts[0][..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                    throw new FormatException($"{where}: bad time '{parts[0]}'");
                seconds = s;
            }
            else
            {
                if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f))
                    throw new FormatException($"{where}: bad frame '{parts[0]}'");
                frame = f;
            }
            string Arg(int i) => i < parts.Length ? parts[i] : throw new FormatException($"{where}: '{parts[1]}' needs more arguments");
            // Past a float's range a coordinate reads as infinity; NaN and infinities would poison the pointer's maths.
            float Num(int i) => float.TryParse(Arg(i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw new FormatException($"{where}: bad number '{parts[i]}'");
            // A key or button name, checked now so that a bad one names its line.
            string Named(int i, Func<string, HatchLab.Desktop.Input.GameKeys> parse)
            {
                try
                {
                    parse(Arg(i));
                    return parts[i];
                }
                catch (FormatException e) when (!e.Message.StartsWith(where, StringComparison.Ordinal))
                {
                    throw new FormatException($"{where}: {e.Message}");
                }
            }
            string Key(int i) => Named(i, HatchLab.Desktop.Input.KeyNames.Parse);
            string Pad(int i) => Named(i, HatchLab.Desktop.Input.KeyNames.ParsePad);
            ScriptEvent Ev(ScriptAction a, string key = "", float x = 0, float y = 0, string path = "", int delayFrames = 0, string text = "") =>
                new(frame + delayFrames, seconds is null ? null : seconds + delayFrames / 60.0, a, key, x, y, path, text, where);

            switch (parts[1].ToLowerInvariant())
            {
                case "key-down": events.Add(Ev(ScriptAction.KeyDown, Key(2))); break;
                case "key-up": events.Add(Ev(ScriptAction.KeyUp, Key(2))); break;
                case "press":
                    events.Add(Ev(ScriptAction.KeyDown, Key(2)));
                    events.Add(Ev(ScriptAction.KeyUp, Key(2), delayFrames: 1));
                    break;
                case "pad-down": events.Add(Ev(ScriptAction.PadDown, Pad(2))); break;
                case "pad-up": events.Add(Ev(ScriptAction.PadUp, Pad(2))); break;
                case "pad-press":
                    events.Add(Ev(ScriptAction.PadDown, Pad(2)));
                    events.Add(Ev(ScriptAction.PadUp, Pad(2), delayFrames: 1));
                    break;
                case "stick": events.Add(Ev(ScriptAction.Stick, x: Num(2), y: Num(3))); break;
                case "pointer-down": events.Add(Ev(ScriptAction.PointerDown, x: Num(2), y: Num(3))); break;
                case "pointer-move": events.Add(Ev(ScriptAction.PointerMove, x: Num(2), y: Num(3))); break;
                case "pointer-up": events.Add(Ev(ScriptAction.PointerUp)); break;
                case "click":
                    events.Add(Ev(ScriptAction.PointerDown, x: Num(2), y: Num(3)));
                    events.Add(Ev(ScriptAction.PointerUp, x: Num(2), y: Num(3), delayFrames: 1));
                    break;
                case "screenshot": events.Add(Ev(ScriptAction.Screenshot, path: Arg(2))); break;
                case "quit": events.Add(Ev(ScriptAction.Quit)); break;
                case "type":
                    Arg(2);
                    // Everything after the action, inner spaces included.
                    int start = line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length;
                    events.Add(Ev(ScriptAction.Type, text: line[start..].TrimStart()));
                    break;
                default: throw new FormatException($"{where}: unknown action '{parts[1]}'");
            }
        }
        return new InputScript(events);
    }

    public static InputScript Load(string path) =>
        // Reading a folder fails with "access denied", which sends the player after permissions.
        Directory.Exists(path)
            ? throw new IOException($"{path} is a folder, not a script file")
            : Parse(File.ReadAllText(path), System.IO.Path.GetFileName(path));

    /// <summary>Hands every event now due (by frame or by time) to <paramref name="apply"/>, each once, in file order within a kind.</summary>
    public void Due(int frame, double seconds, Action<ScriptEvent> apply)
    {
        while (_nextFrame < _byFrame.Count && _byFrame[_nextFrame].Frame <= frame) apply(_byFrame[_nextFrame++]);
        bool pressed = false;
        while (_nextTime < _byTime.Count && _byTime[_nextTime].Seconds <= seconds)
        {
            var e = _byTime[_nextTime];
            // A slow frame can span a timed press and its release, which would cancel it unseen: the release and
            // whatever follows it wait for the next frame.
            if (pressed && e.Action is ScriptAction.KeyUp or ScriptAction.PointerUp) break;
            pressed |= e.Action is ScriptAction.KeyDown or ScriptAction.PointerDown;
            apply(e);
            _nextTime++;
        }
    }

    /// <summary>True once every event has been handed out.</summary>
    public bool Finished => _nextFrame == _byFrame.Count && _nextTime == _byTime.Count;

    /// <summary>How many events were never handed out, and where the earliest of them stands in the file.</summary>
    public (int Count, string FirstWhere) Unplayed()
    {
        int count = _byFrame.Count - _nextFrame + _byTime.Count - _nextTime;
        string first = _nextFrame < _byFrame.Count ? _byFrame[_nextFrame].Where : _nextTime < _byTime.Count ? _byTime[_nextTime].Where : "";
        return (count, first);
    }
}
