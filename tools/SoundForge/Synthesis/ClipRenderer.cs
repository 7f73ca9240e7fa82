/*
 * Turns presets into 16-bit clips. Render has NoteScheduler lay out the notes, VoiceRenderer
 * produce samples for each, adds them into one mix at their start positions, and passes the mix to
 * Mastering before converting it to PCM. RenderAll does this for a whole book, effects first.
 */
using SoundForge.Presets;

namespace SoundForge.Synthesis;

public enum ClipKind { Effect, Music }

/// <summary>A finished clip as 16-bit samples.</summary>
public sealed record RenderedClip(string Name, ClipKind Kind, int SampleRate, bool Loop, short[] Samples)
{
    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>Renders a preset: schedules its notes, mixes them (wrapping round in a loop) and masters the result.</summary>
public static class ClipRenderer
{
    /// <summary>
    /// Being an iterator, it renders each clip only when the caller asks for it, so a
    /// PresetException surfaces during enumeration and not at the call.
    /// </summary>
    public static IEnumerable<RenderedClip> RenderAll(PresetBook book)
    {
        foreach (var effect in book.Effects) yield return Render(effect, ClipKind.Effect, book);
        foreach (var music in book.Musics) yield return Render(music, ClipKind.Music, book);
    }

    public static RenderedClip Render(SoundPreset preset, ClipKind kind, PresetBook book)
    {
        int rate = book.SampleRate;
        var notes = NoteScheduler.Schedule(preset, out double loopSeconds);
        // Zero stands for "not a loop" in the call to VoiceRenderer below.
        int loopSamples = preset.Loop ? (int)Math.Round(loopSeconds * rate) : 0;
        if (preset.Loop && loopSamples < 2)
            throw new PresetException($"preset '{preset.Name}': the loop is too short");

        var rendered = new List<(int Start, float[] Samples)>(notes.Count);
        int end = 0;
        foreach (var note in notes)
        {
            var samples = VoiceRenderer.Render(note, rate, loopSamples);
            int start = (int)Math.Round(note.Start * rate);
            rendered.Add((start, samples));
            end = Math.Max(end, start + samples.Length);
        }

        // A loop takes the scheduled loop length, a one-shot its stated duration, and otherwise
        // the clip ends with its last note. At 22050 Hz, 0.5 s gives 11025 samples; a one-shot's
        // samples past that are dropped.
        int length = preset.Loop ? loopSamples : preset.Duration is { } d ? (int)Math.Round(d * rate) : end;
        var mix = new double[length];
        foreach (var (start, samples) in rendered)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                // In a loop of 1000 samples, a 250-sample note starting at 900 fills 900 to 999
                // and then 0 to 149.
                int at = start + i;
                // A loop plays after itself, so whatever rings past its end sounds at its start.
                if (preset.Loop) mix[at % length] += samples[i];
                else if (at < length) mix[at] += samples[i];
            }
        }

        double peakDb = preset.PeakDb ?? (kind == ClipKind.Music ? book.MusicPeakDb : book.EffectPeakDb);
        double[] finished;
        try
        {
            finished = Mastering.Finish(mix, peakDb, preset.Drive, preset.Loop, preset.Duration is not null, rate);
        }
        catch (InvalidOperationException e)
        {
            throw new PresetException($"preset '{preset.Name}': {e.Message}", e);
        }
        return new RenderedClip(preset.Name, kind, rate, preset.Loop, ToPcm16(finished));
    }

    /// <summary>
    /// Clamping comes before the cast, since a value outside the range of a short would not survive
    /// it. Scaling by 32767 maps -1 to -32767, so -32768 is never produced.
    /// </summary>
    static short[] ToPcm16(double[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1, 1) * short.MaxValue);
        return pcm;
    }
}
