/*
 * Turns the preset JSON into a PresetBook and checks it before returning it. Parse deserializes
 * and then calls Validate, which goes through effects and then musics, handing each preset to
 * ValidatePreset and each layer or track to ValidateVoice. The first broken rule throws a
 * PresetException that says where it is. BaseFrequency settles a voice's pitch and is used by the
 * checks themselves.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SoundForge.Presets;

/// <summary>Reads the preset book and refuses anything the renderer could only guess at.</summary>
public static class PresetLoader
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise be dropped silently and the clip would sound wrong.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>
    /// File errors are not wrapped here: they reach the caller as IOException or
    /// UnauthorizedAccessException, which Forge.Main handles beside PresetException.
    /// </summary>
    public static PresetBook LoadFile(string path) => Parse(File.ReadAllText(path));

    public static PresetBook Parse(string json)
    {
        PresetBook? book;
        try
        {
            book = JsonSerializer.Deserialize<PresetBook>(json, Options);
        }
        catch (JsonException e)
        {
            throw new PresetException($"presets: {e.Message}", e);
        }
        // Deserialize returns null for the JSON literal null; text of zero length throws
        // JsonException and takes the catch above.
        if (book is null) throw new PresetException("presets: the file is empty");
        Validate(book);
        return book;
    }

    public static void Validate(PresetBook book)
    {
        if (book.SampleRate is < 8000 or > 96000)
            throw new PresetException($"presets: sample rate {book.SampleRate} is out of range");
        // One set spans both lists, so an effect and a music cannot share a name either.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var preset in book.Effects.Concat(book.Musics))
        {
            if (string.IsNullOrWhiteSpace(preset.Name))
                throw new PresetException("presets: a clip has no name");
            if (!names.Add(preset.Name))
                throw new PresetException($"presets: two clips are named '{preset.Name}'");
            ValidatePreset(preset);
        }
    }

    static void ValidatePreset(SoundPreset p)
    {
        string where = $"preset '{p.Name}'";
        if (p.Layers.Length == 0 && p.Tracks.Length == 0)
            throw new PresetException($"{where}: has neither layers nor tracks");
        // A relational pattern does not match null, so an absent duration passes. The other checks
        // on optional fields written with "is" work the same way.
        if (p.Duration is <= 0)
            throw new PresetException($"{where}: duration must be positive");
        if (p.Drive is < 1 or > 8)
            throw new PresetException($"{where}: drive must be between 1 and 8");
        if (p.Tracks.Length > 0 && (p.Tempo <= 0 || p.StepsPerBeat <= 0))
            throw new PresetException($"{where}: tracks need a positive tempo and steps per beat");
        // A loop needs a length from somewhere: either a stated duration or at least one track.
        if (p.Loop && p.Duration is null && p.Tracks.Length == 0)
            throw new PresetException($"{where}: a loop without tracks needs a duration");

        for (int i = 0; i < p.Layers.Length; i++)
        {
            var layer = p.Layers[i];
            // Indexes in messages count from 0, as in "preset 'Pop': layer 0".
            string at = $"{where}: layer {i}";
            ValidateVoice(layer, at);
            if (layer.Start < 0) throw new PresetException($"{at}: start must not be negative");
            if (layer.Duration is < 0) throw new PresetException($"{at}: duration must not be negative");
            if (layer.Notes is { Length: 0 }) throw new PresetException($"{at}: notes is empty");
            if (layer.NoteStep < 0) throw new PresetException($"{at}: note step must not be negative");
            if (layer.Scatter is { } s && (s.Count < 1 || s.Spread < 0 || s.Pitch < 0 || s.GainJitter is < 0 or > 1))
                throw new PresetException($"{at}: scatter needs a count of 1 or more and non-negative ranges");
            if (layer.Drone)
            {
                if (!p.Loop) throw new PresetException($"{at}: a drone only makes sense in a loop");
                if (layer.FreqEnd is not null || layer.LowpassEnd is not null || layer.Notes is not null || layer.Scatter is not null)
                    throw new PresetException($"{at}: a drone holds one steady pitch and filter");
            }
        }
        for (int i = 0; i < p.Tracks.Length; i++)
        {
            var track = p.Tracks[i];
            string at = $"{where}: track {i}";
            ValidateVoice(track, at);
            if (track.Legato is <= 0 or > 1) throw new PresetException($"{at}: legato must be in (0, 1]");
            try
            {
                // This is a trial parse whose notes are thrown away, so the pitch of 1 for "x"
                // steps has no effect. A pattern of only rests and bar lines gives no notes and is
                // refused. The PresetException thrown here passes the catch below, which takes
                // only the parser's FormatException.
                if (PatternParser.Parse(track.Pattern, 1).Count == 0)
                    throw new PresetException($"{at}: the pattern is empty");
            }
            catch (FormatException e)
            {
                throw new PresetException($"{at}: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// The order matters: the note name is checked before BaseFrequency is called, because that
    /// parses the name and would throw a bare FormatException on a bad one.
    /// </summary>
    static void ValidateVoice(Voice v, string at)
    {
        // Zero is let through here because noise uses it for white noise; pitched waves are
        // refused a zero further down.
        if (v.Freq is < 0) throw new PresetException($"{at}: freq must not be negative");
        // A note is checked only when freq is absent, matching BaseFrequency, where freq wins over
        // note.
        if (v.Freq is null && v.Note is not null && !NoteName.TryParse(v.Note, out _))
            throw new PresetException($"{at}: '{v.Note}' is not a note name");
        // Tracks are exempt because their pattern can name the pitches, and BaseFrequency falls
        // back to 440 Hz for "x" steps.
        if (v.Wave != Waveform.Noise && v.Freq is null && v.Note is null && v is not Track)
            throw new PresetException($"{at}: a pitched wave needs a freq or a note");
        if (v.Wave != Waveform.Noise && v.Freq is 0)
            throw new PresetException($"{at}: a pitched wave needs a positive freq");
        if (v.FreqEnd is <= 0) throw new PresetException($"{at}: freqEnd must be positive");
        // This catches noise that has freqEnd but neither freq nor note: its base frequency is 0,
        // which gives a glide by ratio nothing to start from.
        if (v.FreqEnd is not null && BaseFrequency(v) <= 0)
            throw new PresetException($"{at}: a glide needs a positive start freq");
        if (v.GlideTime is <= 0) throw new PresetException($"{at}: glideTime must be positive");
        if (v.GlideCurve <= 0) throw new PresetException($"{at}: glideCurve must be positive");
        if (v.Duty is <= 0 or >= 1) throw new PresetException($"{at}: duty must be in (0, 1)");
        if (v.Attack < 0 || v.Decay < 0 || v.Release < 0)
            throw new PresetException($"{at}: envelope times must not be negative");
        if (v.Sustain is < 0 or > 1) throw new PresetException($"{at}: sustain must be in [0, 1]");
        if (v.Lowpass is <= 0 || v.LowpassEnd is <= 0 || v.Highpass is <= 0)
            throw new PresetException($"{at}: filter cut-offs must be positive");
        if (v.LowpassEnd is not null && v.Lowpass is null)
            throw new PresetException($"{at}: lowpassEnd needs a lowpass to sweep from");
        if (v.Gain is < 0 or > 4) throw new PresetException($"{at}: gain must be in [0, 4]");
        if (v.Vibrato is { } vib && (vib.Rate <= 0 || vib.Depth < 0 || vib.Delay < 0))
            throw new PresetException($"{at}: vibrato needs a positive rate");
        if (v.Tremolo is { } tr && (tr.Rate <= 0 || tr.Depth is < 0 or > 1))
            throw new PresetException($"{at}: tremolo needs a positive rate and a depth in [0, 1]");
        // Feedback must stay below 1 for the repeats to die away, and EchoLine.TailSamples divides
        // by its logarithm, which is 0 at 1. At 0.5 that method counts 1 + 10 = 11 repeats.
        if (v.Echo is { } echo && (echo.Delay <= 0 || echo.Feedback is < 0 or >= 0.95 || echo.Mix is < 0 or > 1))
            throw new PresetException($"{at}: echo needs a positive delay, feedback below 0.95 and a mix in [0, 1]");
    }

    /// <summary>The voice's own pitch in Hz (noise: its hold rate, 0 = white); 440 Hz for tracks that name none.</summary>
    public static double BaseFrequency(Voice v) =>
        v.Freq ?? (v.Note is not null ? NoteName.Parse(v.Note) : v.Wave == Waveform.Noise ? 0 : 440);
}
