/*
 * Tests that looped clips repeat without a click, on the committed loops and on fresh renders.
 * SeamOf measures the jump from the last sample to the first as a fraction of full scale, and the
 * tests compare it with the clip's own steps, so a bright sound may have a larger seam than a dull
 * one.
 */
using SoundForge.Presets;
using SoundForge.Synthesis;

namespace SoundForge.Tests;

public class LoopTests
{
    /// <summary>
    /// A book left at its defaults, so these renders do not depend on the committed presets.
    /// </summary>
    static readonly PresetBook Book = new();

    /// <summary>The jump from the last sample back to the first, against the clip's own sample-to-sample steps.</summary>
    static (double Seam, double[] Steps) SeamOf(short[] samples) =>
        (Math.Abs(samples[0] - samples[^1]) / 32768.0, Levels.SortedSteps(samples));

    [Theory]
    [InlineData("ElectricityZapLoop", ClipKind.Effect)]
    [InlineData("LabTheme", ClipKind.Music)]
    public void Committed_loops_wrap_without_a_jump(string name, ClipKind kind)
    {
        var (seam, steps) = SeamOf(Content.Wav(name, kind).Samples);
        // The seam passes if it is no larger than the step that 95% of neighbouring samples stay
        // within, so it does not stand out from the sound around it.
        double typical = Levels.Percentile(steps, 0.95);
        Assert.True(seam <= typical, $"{name}: seam jump {seam:F4}, 95% of steps are at most {typical:F4}");
    }

    [Fact]
    public void A_drone_bed_is_made_periodic_whatever_its_pitches()
    {
        // Pitches and rates chosen not to fit the loop; low-passed so a seam would stand out.
        Layer[] bed =
        [
            new Layer { Wave = Waveform.Saw, Freq = 93.7, Lowpass = 300, Vibrato = new Vibrato { Rate = 4.3, Depth = 0.5 }, Drone = true, Gain = 0.6 },
            new Layer { Wave = Waveform.Noise, Freq = 60, Lowpass = 150, Tremolo = new Tremolo { Rate = 3.3, Depth = 0.5 }, Drone = true, Gain = 2 },
        ];
        // In 0.37 s the 93.7 Hz saw makes 34.67 cycles and its 4.3 Hz vibrato 1.59, so the loop
        // would jump at its end unless the renderer made the bed periodic.
        var drone = ClipRenderer.Render(new SoundPreset { Name = "Bed", Loop = true, Duration = 0.37, Layers = bed }, ClipKind.Effect, Book);
        var (seam, steps) = SeamOf(drone.Samples);
        Assert.True(seam <= Levels.Percentile(steps, 0.95), $"drone seam {seam:F4}, 95% of steps at most {Levels.Percentile(steps, 0.95):F4}");
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_sounds_at_the_start()
    {
        var note = new Layer { Wave = Waveform.Sine, Freq = 440, Start = 0.45, Attack = 0.002, Decay = 0.2 };
        var loop = ClipRenderer.Render(new SoundPreset { Name = "Wrap", Loop = true, Duration = 0.5, Layers = [note] }, ClipKind.Effect, Book);
        // Without Loop or Duration the note rings out in one piece, which gives the reference for
        // the energy check.
        var once = ClipRenderer.Render(new SoundPreset { Name = "Wrap", Layers = [note] }, ClipKind.Effect, Book);

        Assert.Equal((int)(0.5 * Book.SampleRate), loop.Samples.Length);
        // The note starts at 0.45 s, so any sound in the first 50 ms can only be its tail carried
        // over from the end.
        Assert.True(Levels.RmsDb(loop.Samples.AsSpan(0, Book.SampleRate / 20)) > -30, "the tail did not wrap to the start");
        static double Energy(short[] s) => s.Sum(x => (double)x * x);
        // Near-equal energy shows that the tail was moved whole, neither cut off nor doubled.
        Assert.InRange(Energy(loop.Samples) / Energy(once.Samples), 0.98, 1.02);
    }
}
