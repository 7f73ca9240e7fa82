/*
 * Tests the pieces that turn presets into samples: whole renders for repeatability and seeding,
 * then the envelope, the soft limiter and the pattern parser on their own. The last three are fed
 * chosen numbers directly, so a failure points to one stage and not to the finished clip.
 */
using SoundForge.Audio;
using SoundForge.Presets;
using SoundForge.Synthesis;

namespace SoundForge.Tests;

public class RenderTests
{
    [Fact]
    public void Rendering_the_book_twice_gives_the_same_bytes()
    {
        // ToList completes this pass before the second begins, so any state left over from the
        // first would show up as a difference.
        var first = ClipRenderer.RenderAll(Content.Book).Select(c => WavWriter.Encode(c.Samples, c.SampleRate)).ToList();
        var second = ClipRenderer.RenderAll(Content.Book).Select(c => WavWriter.Encode(c.Samples, c.SampleRate)).ToList();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].AsSpan().SequenceEqual(second[i]), $"clip {i} differs");
    }

    [Fact]
    public void The_seed_picks_the_noise()
    {
        // The seed is the one thing that varies between calls, so a difference in the samples
        // comes from the noise.
        static short[] Hiss(ulong seed) => ClipRenderer.Render(new SoundPreset
        {
            Name = "Hiss", Seed = seed,
            Layers = [new Layer { Wave = Waveform.Noise, Decay = 0.05 }],
        }, ClipKind.Effect, new PresetBook()).Samples;

        Assert.Equal(Hiss(1), Hiss(1));
        Assert.NotEqual(Hiss(1), Hiss(2));
    }

    public static TheoryData<double, double, double, double, double> Envelopes => new()
    {
        // attack, decay, sustain, release, gate
        { 0.01, 0.1, 0.5, 0.05, 0.3 },  // held at sustain, then released
        { 0.05, 0.1, 0.5, 0.05, 0.02 }, // gate closes during the attack
        { 0.01, 0.2, 0.3, 0.05, 0.1 },  // gate closes during the decay
        { 0.001, 0.1, 0, 0, 0.05 },     // no release
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void The_envelope_moves_without_jumps_and_ends_silent(double attack, double decay, double sustain, double release, double gate)
    {
        var envelope = new Envelope(attack, decay, sustain, release, gate);
        const double dt = 1e-5;
        // Sets the steepest slope to expect. A straight move over the shortest stage changes by dt
        // / shortest per step, and the factor 4 leaves room for curves: in the first row that is 4
        // * 0.00001 / 0.01 = 0.004. Stages of zero length are skipped, as they would divide by
        // zero.
        double shortest = new[] { attack, decay, release }.Where(t => t > 0).Min();
        double previous = envelope.LevelAt(0);
        for (double t = dt; t < envelope.Length; t += dt)
        {
            double level = envelope.LevelAt(t);
            // Without a release the gate cuts, by design; everywhere else the level only slides.
            if (!(release == 0 && Math.Abs(t - gate) < dt))
                Assert.True(Math.Abs(level - previous) <= 4 * dt / shortest, $"level jumps from {previous:F4} to {level:F4} at {t:F5} s");
            previous = level;
        }
        // Exactly zero, with no tolerance, so a note ends without a leftover level.
        Assert.Equal(0, envelope.LevelAt(envelope.Length));
    }

    [Fact]
    public void The_soft_limiter_is_transparent_below_its_knee_and_never_reaches_full_scale()
    {
        double previous = 0;
        // Drive is capped at 8, and a clip is normalised to 1 before it, so 8 is the furthest input.
        for (double x = 0; x <= 8; x += 0.01)
        {
            // Up to 0.5 the output must equal the input; above that it may bend but must not fall
            // or reach 1. The negative side has to mirror the positive.
            double y = Mastering.SoftLimit(x);
            if (x <= 0.5) Assert.Equal(x, y, 12);
            Assert.True(y < 1 && y >= previous, $"limit({x}) = {y}");
            Assert.Equal(-y, Mastering.SoftLimit(-x), 12);
            previous = y;
        }
    }

    [Fact]
    public void Patterns_read_notes_chords_holds_rests_and_own_pitch()
    {
        // The bar sign takes no step, so the first string has 4 steps and the second 2. A4 with
        // one hold lasts steps 0 and 1, the dot rests at 2, the chord is step 3, and x plays the
        // given 100 Hz over steps 4 and 5.
        var notes = PatternParser.Parse(["A4 - . | C4+E4", "x -"], ownPitch: 100, out int steps);
        Assert.Equal(6, steps);
        Assert.Collection(notes,
            n => { Assert.Equal((0, 2), (n.Step, n.Steps)); Assert.Equal([440.0], n.Frequencies); },
            n => { Assert.Equal((3, 1), (n.Step, n.Steps)); Assert.Equal(2, n.Frequencies.Length); Assert.Equal(261.63, n.Frequencies[0], 2); },
            n => { Assert.Equal((4, 2), (n.Step, n.Steps)); Assert.Equal([100.0], n.Frequencies); });
    }
}
