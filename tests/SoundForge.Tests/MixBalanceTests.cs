/*
 * Measures the committed one-shot effects with ClipStats and compares them with each other in
 * loudness, peak and length. Footsteps are held apart as the quiet exception and jingles as the
 * long one, so an effect added to the book is judged by the common limits unless its name is in
 * one of those two lists.
 */
using SoundForge.Audio;
using SoundForge.Synthesis;

namespace SoundForge.Tests;

/// <summary>The set has to sit together in one mix; these are the checks a listener would make.</summary>
public class MixBalanceTests
{
    static readonly string[] Footsteps = ["Footstep1", "Footstep2"];
    static readonly string[] Jingles = ["Win", "Lose"];

    /// <summary>
    /// Loops are left out, and the files are read and measured again on each call.
    /// </summary>
    static List<(string Name, ClipStats Stats)> OneShotEffects() =>
        Content.Book.Effects.Where(p => !p.Loop)
            .Select(p => (p.Name, ClipStats.Measure(Content.Wav(p.Name, ClipKind.Effect).Samples, Content.Book.SampleRate)))
            .ToList();

    [Fact]
    public void One_shot_effects_are_about_equally_loud()
    {
        var others = OneShotEffects().Where(e => !Footsteps.Contains(e.Name)).ToList();
        // Takes the middle of the sorted values. With an even count it is the upper of the two: of
        // four values, index 2, the third.
        double median = others.Select(e => e.Stats.LoudestDb).Order().ElementAt(others.Count / 2);
        foreach (var (name, stats) in others)
            Assert.True(Math.Abs(stats.LoudestDb - median) <= 6,
                $"{name}: loudest 50 ms at {stats.LoudestDb:F1} dB, the set's median is {median:F1} dB");
    }

    [Fact]
    public void Footsteps_sit_far_below_everything_else()
    {
        var effects = OneShotEffects();
        var others = effects.Where(e => !Footsteps.Contains(e.Name)).ToList();
        double medianPeak = others.Select(e => e.Stats.PeakDb).Order().ElementAt(others.Count / 2);
        double quietest = others.Min(e => e.Stats.LoudestDb);
        foreach (var (name, stats) in effects.Where(e => Footsteps.Contains(e.Name)))
        {
            // The two margins have different references: 18 dB under the median peak, but 12 dB
            // under the quietest other effect. With a median peak of -3 dB, a footstep may peak at
            // -21 dB at most.
            Assert.True(stats.PeakDb <= medianPeak - 18, $"{name}: peak {stats.PeakDb:F1} dB against the set's {medianPeak:F1} dB");
            Assert.True(stats.LoudestDb <= quietest - 12, $"{name}: {stats.LoudestDb:F1} dB, the quietest other effect {quietest:F1} dB");
        }
    }

    [Fact]
    public void The_two_footsteps_are_different_sounds()
    {
        var one = Content.Wav("Footstep1", ClipKind.Effect).Samples;
        var two = Content.Wav("Footstep2", ClipKind.Effect).Samples;
        // The clips may differ in length, so the stretch they share is compared.
        int n = Math.Min(one.Length, two.Length);
        double dot = 0, a = 0, b = 0;
        for (int i = 0; i < n; i++)
        {
            dot += (double)one[i] * two[i];
            a += (double)one[i] * one[i];
            b += (double)two[i] * two[i];
        }
        // This is the correlation of the two waves, from -1 to 1. Scaling one clip cancels out, so
        // a louder or quieter copy still gives 1 and an inverted one -1; Math.Abs catches both.
        Assert.True(Math.Abs(dot / Math.Sqrt(a * b)) < 0.7, "the footsteps are near copies of each other");
    }

    [Fact]
    public void Effects_are_short_and_the_jingles_stay_near_two_seconds()
    {
        foreach (var (name, stats) in OneShotEffects())
        {
            double limit = Jingles.Contains(name) ? 2.2 : 1.0;
            Assert.True(stats.Seconds <= limit, $"{name} lasts {stats.Seconds:F2} s");
        }
    }
}
