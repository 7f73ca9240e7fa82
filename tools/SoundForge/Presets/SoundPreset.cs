namespace SoundForge.Presets;

/// <summary>One clip: its layers and tracks, and how the mix is finished.</summary>
public sealed class SoundPreset
{
    public string Name { get; init; } = "";

    /// <summary>Clip length in seconds. Optional for one-shots (they end when the last tail dies).</summary>
    public double? Duration { get; init; }

    /// <summary>Loops seamlessly: tails wrap round to the start, drones are made periodic.</summary>
    public bool Loop { get; init; }

    /// <summary>Noise seed; derived from the name when absent.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Peak of the finished clip in dBFS; the book's default when absent.</summary>
    public double? PeakDb { get; init; }

    /// <summary>How hard the mix is pushed into the soft limiter (1 = barely touched).</summary>
    public double Drive { get; init; } = 1;

    /// <summary>Beats per minute for the tracks.</summary>
    public double Tempo { get; init; } = 120;

    public int StepsPerBeat { get; init; } = 2;

    public Layer[] Layers { get; init; } = [];
    public Track[] Tracks { get; init; } = [];
}

/// <summary>The whole set of clips, rendered together so they share one mix.</summary>
public sealed class PresetBook
{
    public int SampleRate { get; init; } = 22050;
    public double EffectPeakDb { get; init; } = -6;
    public double MusicPeakDb { get; init; } = -10;
    public SoundPreset[] Effects { get; init; } = [];
    public SoundPreset[] Musics { get; init; } = [];
}
