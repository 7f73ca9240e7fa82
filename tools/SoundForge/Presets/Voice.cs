namespace SoundForge.Presets;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One synthesised sound source: oscillator, pitch movement, amplitude envelope, filters and echo.
/// Layers and tracks add the "when" and "which notes" on top of it.
/// </summary>
public class Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Share of the period a square wave spends high.</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>Start pitch in Hz. For noise it is the sample-and-hold rate (0 = white noise).</summary>
    public double? Freq { get; init; }

    /// <summary>Start pitch as a note name ("C5", "F#3"); used when Freq is absent.</summary>
    public string? Note { get; init; }

    /// <summary>Pitch reached at the end of the glide, in Hz.</summary>
    public double? FreqEnd { get; init; }

    /// <summary>Glide length in seconds; the gate length when absent.</summary>
    public double? GlideTime { get; init; }

    /// <summary>Shape of the glide: 1 even in pitch, above 1 slow then fast, below 1 fast then slow.</summary>
    public double GlideCurve { get; init; } = 1;

    public Vibrato? Vibrato { get; init; }
    public Tremolo? Tremolo { get; init; }

    public double Attack { get; init; } = 0.002;
    public double Decay { get; init; } = 0.1;
    public double Sustain { get; init; }
    public double Release { get; init; } = 0.03;

    /// <summary>One-pole low-pass cut-off in Hz.</summary>
    public double? Lowpass { get; init; }

    /// <summary>Low-pass cut-off reached at the end of the glide time (a filter sweep).</summary>
    public double? LowpassEnd { get; init; }

    /// <summary>One-pole high-pass cut-off in Hz.</summary>
    public double? Highpass { get; init; }

    public Echo? Echo { get; init; }

    /// <summary>Linear gain of this voice in the clip's mix.</summary>
    public double Gain { get; init; } = 1;
}

public sealed class Vibrato
{
    public double Rate { get; init; } = 5;

    /// <summary>Depth in semitones either side of the pitch.</summary>
    public double Depth { get; init; } = 0.2;

    /// <summary>Seconds before the vibrato starts to fade in.</summary>
    public double Delay { get; init; }
}

public sealed class Tremolo
{
    public double Rate { get; init; } = 6;

    /// <summary>0 = no movement, 1 = the level dips to silence.</summary>
    public double Depth { get; init; } = 0.5;
}

public sealed class Echo
{
    public double Delay { get; init; } = 0.12;
    public double Feedback { get; init; } = 0.35;
    public double Mix { get; init; } = 0.3;
}

/// <summary>Copies of a layer spread at random (seeded) over a span: bubbles, crackles, pebbles.</summary>
public sealed class Scatter
{
    public int Count { get; init; } = 1;

    /// <summary>Span in seconds over which the copies start.</summary>
    public double Spread { get; init; }

    /// <summary>Random pitch offset, in semitones either side.</summary>
    public double Pitch { get; init; }

    /// <summary>Random gain reduction, 0 = none, 1 = down to silence.</summary>
    public double GainJitter { get; init; }
}

/// <summary>A voice placed in time: one note, an arpeggio or a scatter of copies.</summary>
public sealed class Layer : Voice
{
    public double Start { get; init; }

    /// <summary>Gate length in seconds; attack plus decay when absent.</summary>
    public double? Duration { get; init; }

    /// <summary>Arpeggio: semitone offsets played one after the other, each a fresh note.</summary>
    public double[]? Notes { get; init; }

    /// <summary>Seconds between arpeggio note starts.</summary>
    public double NoteStep { get; init; } = 0.08;

    public Scatter? Scatter { get; init; }

    /// <summary>
    /// In a looping clip: a steady bed that runs the whole loop at its gain, without envelope,
    /// made periodic so the loop point cannot be heard.
    /// </summary>
    public bool Drone { get; init; }
}

/// <summary>A voice played from a step pattern at the clip's tempo.</summary>
public sealed class Track : Voice
{
    /// <summary>
    /// Steps separated by spaces, lines joined: a note ("C4", "Bb3"), a chord ("C4+E4+G4"),
    /// "x" for the voice's own pitch, "-" to hold the previous step, "." for a rest; "|" is ignored.
    /// </summary>
    public string[] Pattern { get; init; } = [];

    /// <summary>Share of the held steps the gate stays open.</summary>
    public double Legato { get; init; } = 0.85;
}
