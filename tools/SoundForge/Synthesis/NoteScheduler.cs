/*
 * Turns a preset into a flat list of notes with start times, gate lengths, pitch ratios and seeds.
 * Schedule parses the tracks first, because a loop without a set duration lasts as long as its
 * longest pattern and a drone layer needs that length as its gate. The layers are expanded next,
 * then the patterns, repeated to fill a loop. Note seeds derive from the preset's seed and the
 * position of the layer, track and note.
 */
using SoundForge.Presets;

namespace SoundForge.Synthesis;

/// <summary>Expands a preset's layers (arpeggios, scatters) and tracks (patterns) into single notes.</summary>
public static class NoteScheduler
{
    /// <summary>
    /// Keeps track 0 from sharing a seed with layer 0; the two ranges stay apart while a preset has
    /// at most 1000 layers.
    /// </summary>
    const ulong TrackStreams = 1000;

    /// <summary>The notes of a clip, and its loop length in seconds (0 for a one-shot).</summary>
    public static List<VoiceNote> Schedule(SoundPreset preset, out double loopSeconds)
    {
        ulong seed = preset.Seed ?? SeededRandom.FromName(preset.Name);
        var notes = new List<VoiceNote>();
        double stepSeconds = 60.0 / preset.Tempo / preset.StepsPerBeat;

        var patterns = new List<(Track Track, List<PatternNote> Notes, int Steps)>();
        foreach (var track in preset.Tracks)
        {
            var parsed = PatternParser.Parse(track.Pattern, PresetLoader.BaseFrequency(track), out int steps);
            patterns.Add((track, parsed, steps));
        }
        int loopSteps = patterns.Count == 0 ? 0 : patterns.Max(p => p.Steps);
        loopSeconds = !preset.Loop ? 0 : preset.Duration ?? loopSteps * stepSeconds;

        for (int i = 0; i < preset.Layers.Length; i++)
            ScheduleLayer(preset.Layers[i], SeededRandom.Derive(seed, (ulong)i), loopSeconds, notes);

        for (int i = 0; i < patterns.Count; i++)
        {
            var (track, parsed, steps) = patterns[i];
            int repeats = 1;
            if (preset.Loop)
            {
                // Rounding absorbs floating-point error in the division. At tempo 120 with 4 steps
                // a beat a step lasts 0.125 s, so a 4 s loop has 32 steps: an 8-step track plays 4
                // times, a 12-step track throws.
                int loopLength = (int)Math.Round(loopSeconds / stepSeconds);
                if (loopLength % steps != 0)
                    throw new PresetException($"preset '{preset.Name}': track {i} has {steps} steps, which does not divide the loop's {loopLength}");
                repeats = loopLength / steps;
            }
            double baseHz = PresetLoader.BaseFrequency(track);
            ulong instance = 0;
            for (int r = 0; r < repeats; r++)
            {
                foreach (var note in parsed)
                {
                    double start = (r * steps + note.Step) * stepSeconds;
                    double gate = note.Steps * stepSeconds * track.Legato;
                    foreach (double hz in note.Frequencies)
                    {
                        // VoiceRenderer multiplies the base frequency by this ratio and so gets hz
                        // back; a base of 0 has no ratio and uses 1.
                        double scale = baseHz > 0 ? hz / baseHz : 1;
                        notes.Add(new VoiceNote(track, start, gate, scale, 1,
                            SeededRandom.Derive(seed, TrackStreams + (ulong)i, instance++), false));
                    }
                }
            }
        }
        return notes;
    }

    static void ScheduleLayer(Layer layer, ulong layerSeed, double loopSeconds, List<VoiceNote> notes)
    {
        if (layer.Drone)
        {
            notes.Add(new VoiceNote(layer, 0, loopSeconds, 1, 1, layerSeed, true));
            return;
        }
        double gate = layer.Duration ?? layer.Attack + layer.Decay;
        double[] offsets = layer.Notes ?? [0];
        var scatter = layer.Scatter;
        var random = new SeededRandom(layerSeed);
        int copies = scatter?.Count ?? 1;
        ulong instance = 0;
        for (int c = 0; c < copies; c++)
        {
            double startShift = 0, pitchShift = 0, gainScale = 1;
            if (scatter is not null)
            {
                // Drawn once per copy and shared by its notes, so an arpeggio shifts as a whole.
                // Reordering the draws changes the result for existing seeds.
                startShift = random.NextDouble() * scatter.Spread;
                pitchShift = random.NextSigned() * scatter.Pitch;
                gainScale = 1 - random.NextDouble() * scatter.GainJitter;
            }
            for (int k = 0; k < offsets.Length; k++)
            {
                double start = layer.Start + startShift + k * layer.NoteStep;
                // Offsets and shift are semitones: 12 doubles the frequency, -12 halves it.
                double scale = Math.Pow(2, (offsets[k] + pitchShift) / 12);
                notes.Add(new VoiceNote(layer, start, gate, scale, gainScale, SeededRandom.Derive(layerSeed, instance++), false));
            }
        }
    }
}
