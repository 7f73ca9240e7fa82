namespace HatchLab.Engine.Audio;

/// <summary>
/// A sound asset: its name and format as read from the file, and the playback backend's own data once it has been
/// loaded there. Clips are read without the backend so that headless runs and tests know their lengths.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int frequency, int channels, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip cannot be shorter than nothing.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has at least one channel.");
        Name = name;
        Length = length;
        Frequency = frequency;
        Channels = channels;
        FilePath = filePath;
    }

    /// <summary>The asset's file name without extension ("Poof"); sound effects are looked up by it.</summary>
    public string Name { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames per channel.</summary>
    public long Samples => (long)Math.Round((double)Length * Frequency);

    /// <summary>The file the clip was read from; null for clips made in code.</summary>
    public string? FilePath { get; }

    /// <summary>Whatever the backend keeps for this clip (a loaded sound); null until first played.</summary>
    public object? Handle { get; set; }

    /// <summary>The backend that made <see cref="Handle"/>; a different backend loads the clip afresh.</summary>
    internal IAudioBackend? HandleOwner { get; set; }

    /// <summary>Set when the backend could not load the clip, so it is not tried again on every play.</summary>
    public bool LoadFailed { get; set; }

    /// <summary>Why the clip's file cannot be played at all (not a WAVE file, an encoding the decoder lacks, cut short); null when it can.</summary>
    public string? Problem { get; private init; }

    /// <summary>A clip whose file cannot be played: it keeps its name so the game finds it, and plays nothing.</summary>
    public static AudioClip Unplayable(string name, string? filePath, string problem) =>
        new(name, 0f, 1, 1, filePath) { Problem = problem, LoadFailed = true };

    public override string ToString() => Name;
}
