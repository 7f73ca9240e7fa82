namespace SoundForge.Audio;

/// <summary>
/// What a listener would notice first: length, peak, average level, the loudest moment and, for
/// loops, how the seam compares with the clip's ordinary sample-to-sample movement.
/// </summary>
public readonly record struct ClipStats(double Seconds, double PeakDb, double RmsDb, double LoudestDb, double SeamJump, double TypicalJump)
{
    /// <summary>Window for the loudest-moment level: short enough to catch a click's energy.</summary>
    public const double WindowSeconds = 0.05;

    public static ClipStats Measure(ReadOnlySpan<short> samples, int sampleRate)
    {
        if (samples.Length == 0) return new ClipStats(0, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, 0, 0);
        double peak = 0, sumSquares = 0;
        foreach (short s in samples)
        {
            double x = s / 32768.0;
            peak = Math.Max(peak, Math.Abs(x));
            sumSquares += x * x;
        }

        int window = Math.Min(samples.Length, Math.Max(1, (int)(WindowSeconds * sampleRate)));
        double windowSum = 0, loudest = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i] / 32768.0;
            windowSum += x * x;
            if (i >= window)
            {
                double old = samples[i - window] / 32768.0;
                windowSum -= old * old;
            }
            if (i >= window - 1) loudest = Math.Max(loudest, windowSum / window);
        }

        var jumps = new double[Math.Max(1, samples.Length - 1)];
        for (int i = 1; i < samples.Length; i++) jumps[i - 1] = Math.Abs(samples[i] - samples[i - 1]) / 32768.0;
        Array.Sort(jumps);
        double typical = jumps[jumps.Length / 2];
        double seam = Math.Abs(samples[0] - samples[^1]) / 32768.0;

        return new ClipStats((double)samples.Length / sampleRate, Db(peak), Db(Math.Sqrt(sumSquares / samples.Length)),
            Db(Math.Sqrt(loudest)), seam, typical);
    }

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));
}
