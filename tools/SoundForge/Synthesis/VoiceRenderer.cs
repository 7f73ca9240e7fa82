/*
 * Turns a scheduled note into samples along one of two paths. An ordinary note runs oscillator,
 * high-pass, low-pass, envelope, tremolo and gain sample by sample, then gets its echo over a
 * buffer lengthened for the tail. A drone takes the loop's length instead of an envelope, and
 * bends its rates so that the end meets the start. Oscillator and filters carry state from sample
 * to sample, so they are created per call and must be run in sample order.
 */
using SoundForge.Presets;

namespace SoundForge.Synthesis;

/// <summary>Renders one note of a voice into its own buffer, starting at the note's start.</summary>
public static class VoiceRenderer
{
    public static float[] Render(in VoiceNote note, int sampleRate, int loopSamples)
    {
        return note.Drone ? RenderDrone(note, sampleRate, loopSamples) : RenderNote(note, sampleRate);
    }

    static float[] RenderNote(in VoiceNote note, int sampleRate)
    {
        var v = note.Voice;
        var envelope = new Envelope(v.Attack, v.Decay, v.Sustain, v.Release, note.Gate);
        int sounding = Math.Max(1, (int)Math.Ceiling(envelope.Length * sampleRate));
        // The extra samples stay zero in the loop below and leave the echo room to ring out after
        // the release.
        int length = sounding + (v.Echo is { } echo ? EchoLine.TailSamples(echo, sampleRate) : 0);
        var buffer = new float[length];

        double startHz = PresetLoader.BaseFrequency(v) * note.FreqScale;
        double endHz = (v.FreqEnd ?? PresetLoader.BaseFrequency(v)) * note.FreqScale;
        // Without a glide time the sweep spans the gate; the floor of one sample avoids a division
        // by zero when the gate is 0.
        double sweepTime = v.GlideTime ?? Math.Max(note.Gate, 1.0 / sampleRate);
        var oscillator = new Oscillator(v.Wave, v.Duty, new SeededRandom(note.Seed));
        var lowPass = new OnePoleFilter();
        var highPass = new OnePoleFilter();
        double lowCoefficient = v.Lowpass is { } lp ? OnePoleFilter.Coefficient(lp, sampleRate) : 0;
        double highCoefficient = v.Highpass is { } hp ? OnePoleFilter.Coefficient(hp, sampleRate) : 0;
        double gain = v.Gain * note.GainScale;

        for (int n = 0; n < sounding; n++)
        {
            double t = (double)n / sampleRate;
            double progress = Math.Min(1, t / sweepTime);
            // Interpolates by ratio, so equal progress gives equal musical intervals: 200 to 800
            // Hz with a curve of 1 passes 400 Hz halfway, not 500. The equality test also keeps a
            // pitch of 0 from becoming 0/0.
            double hz = startHz == endHz ? startHz : startHz * Math.Pow(endHz / startHz, Math.Pow(progress, v.GlideCurve));
            double x = oscillator.Next(hz * VibratoFactor(v.Vibrato, t) / sampleRate);
            if (v.Highpass is not null) x = highPass.HighPass(x, highCoefficient);
            if (v.Lowpass is { } cutoff)
            {
                // The cutoff glides by ratio too, but on plain progress without GlideCurve, and
                // needs a new coefficient each sample.
                double c = v.LowpassEnd is { } cutoffEnd
                    ? OnePoleFilter.Coefficient(cutoff * Math.Pow(cutoffEnd / cutoff, progress), sampleRate)
                    : lowCoefficient;
                x = lowPass.LowPass(x, c);
            }
            buffer[n] = (float)(x * envelope.LevelAt(t) * TremoloFactor(v.Tremolo, t) * gain);
        }
        if (v.Echo is not null) EchoLine.Apply(buffer, v.Echo, sampleRate);
        return buffer;
    }

    /// <summary>
    /// A steady bed for a loop. Every periodic part is bent to a whole number of cycles per loop
    /// and the noise repeats with the loop, then the loop is rendered twice so filters and echo
    /// settle: the second pass is exactly periodic and its last sample flows into its first.
    /// </summary>
    static float[] RenderDrone(in VoiceNote note, int sampleRate, int loopSamples)
    {
        var v = note.Voice;
        double hz = PresetLoader.BaseFrequency(v);
        var random = new SeededRandom(note.Seed);

        var increments = new double[loopSamples];
        double cycles = 0;
        Vibrato? vibrato = v.Vibrato is { } vib ? new Vibrato { Rate = WholeCycles(vib.Rate, loopSamples, sampleRate), Depth = vib.Depth } : null;
        for (int n = 0; n < loopSamples; n++)
        {
            // The unfitted increments are summed first, because vibrato makes the cycle count
            // differ from hz times seconds.
            increments[n] = hz * VibratoFactor(vibrato, (double)n / sampleRate) / sampleRate;
            cycles += increments[n];
        }

        double[]? noiseTable = null;
        if (v.Wave == Waveform.Noise)
        {
            // White noise draws once a sample, held noise once a cycle: either way a whole number per loop.
            int draws = hz <= 0 ? loopSamples : Math.Max(1, (int)Math.Round(cycles));
            // The table holds one loop's worth of draws, so the second pass reads the same values
            // at the same samples. For held noise its length must match the cycle count that the
            // fit below arrives at.
            noiseTable = new double[draws];
            for (int i = 0; i < draws; i++) noiseTable[i] = random.NextSigned();
        }
        if (cycles > 0)
        {
            // Scales the pitch to the nearest whole cycle count, at least 1: 110.4 cycles become
            // 110, a factor of about 0.996.
            double fit = Math.Max(1, Math.Round(cycles)) / cycles;
            for (int n = 0; n < loopSamples; n++) increments[n] *= fit;
        }

        Tremolo? tremolo = v.Tremolo is { } tr ? new Tremolo { Rate = WholeCycles(tr.Rate, loopSamples, sampleRate), Depth = tr.Depth } : null;
        var oscillator = new Oscillator(v.Wave, v.Duty, random, noiseTable, Oscillator.SmoothPhase(v.Wave, v.Duty));
        var lowPass = new OnePoleFilter();
        var highPass = new OnePoleFilter();
        double lowCoefficient = v.Lowpass is { } lp ? OnePoleFilter.Coefficient(lp, sampleRate) : 0;
        double highCoefficient = v.Highpass is { } hp ? OnePoleFilter.Coefficient(hp, sampleRate) : 0;

        var twice = new float[2 * loopSamples];
        for (int n = 0; n < twice.Length; n++)
        {
            // Modulation restarts with each pass, while oscillator and filters run on across the
            // seam.
            int i = n % loopSamples;
            double x = oscillator.Next(increments[i]);
            if (v.Highpass is not null) x = highPass.HighPass(x, highCoefficient);
            if (v.Lowpass is not null) x = lowPass.LowPass(x, lowCoefficient);
            twice[n] = (float)(x * TremoloFactor(tremolo, (double)i / sampleRate) * v.Gain * note.GainScale);
        }
        if (v.Echo is not null) EchoLine.Apply(twice, v.Echo, sampleRate);
        return twice[loopSamples..];
    }

    /// <summary>
    /// Nearest rate that completes a whole number of cycles in the loop, at least one. In a 2 s
    /// loop 5.2 Hz gives 10.4 cycles, so it becomes 5 Hz; 0.1 Hz is raised to 0.5 Hz.
    /// </summary>
    static double WholeCycles(double rate, int loopSamples, int sampleRate)
    {
        double seconds = (double)loopSamples / sampleRate;
        return Math.Max(1, Math.Round(rate * seconds)) / seconds;
    }

    static double VibratoFactor(Vibrato? vibrato, double t)
    {
        // Depth is in semitones, so a depth of 1 swings the pitch by a factor of up to about 1.059
        // either way. After a delay the swing grows over 0.15 s to avoid a jump in pitch.
        if (vibrato is null || t < vibrato.Delay) return 1;
        double fadeIn = vibrato.Delay > 0 ? Math.Min(1, (t - vibrato.Delay) / 0.15) : 1;
        return Math.Pow(2, vibrato.Depth * fadeIn * Math.Sin(2 * Math.PI * vibrato.Rate * t) / 12);
    }

    /// <summary>
    /// Starts at full level and dips to 1 - Depth half a cycle later, so tremolo only lowers the
    /// level.
    /// </summary>
    static double TremoloFactor(Tremolo? tremolo, double t) =>
        tremolo is null ? 1 : 1 - tremolo.Depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * tremolo.Rate * t));
}
