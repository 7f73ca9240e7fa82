namespace SoundForge.Synthesis;

/// <summary>
/// Finishes a mix: pushes it into a soft knee by the preset's drive, sets its peak to the target,
/// trims a one-shot's silent tail and fades its last few milliseconds so it never ends on a click.
/// </summary>
public static class Mastering
{
    /// <summary>Level, relative to the peak, where the limiter's knee starts bending.</summary>
    const double Knee = 0.5;
    const double SilenceRelative = 0.003;
    const double FadeOutSeconds = 0.01;

    public static double[] Finish(double[] mix, double peakDb, double drive, bool loop, bool keepLength, int sampleRate)
    {
        double peak = Peak(mix);
        if (peak <= 0) throw new InvalidOperationException("the mix is silent");

        var output = new double[mix.Length];
        for (int i = 0; i < mix.Length; i++) output[i] = SoftLimit(mix[i] / peak * drive);

        double target = Math.Pow(10, peakDb / 20);
        double scale = target / Peak(output);
        for (int i = 0; i < output.Length; i++) output[i] *= scale;

        if (loop) return output;
        if (!keepLength) output = TrimTail(output, target * SilenceRelative);
        int fade = Math.Min(output.Length, (int)(FadeOutSeconds * sampleRate));
        for (int i = 0; i < fade; i++) output[output.Length - 1 - i] *= (double)i / fade;
        return output;
    }

    /// <summary>Unity below the knee, then a tanh curve that approaches full scale without ever flattening.</summary>
    public static double SoftLimit(double x)
    {
        double magnitude = Math.Abs(x);
        if (magnitude <= Knee) return x;
        double bent = Knee + (1 - Knee) * Math.Tanh((magnitude - Knee) / (1 - Knee));
        return Math.CopySign(bent, x);
    }

    static double Peak(double[] samples)
    {
        double peak = 0;
        foreach (double s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    static double[] TrimTail(double[] samples, double threshold)
    {
        int end = samples.Length;
        while (end > 1 && Math.Abs(samples[end - 1]) < threshold) end--;
        return end == samples.Length ? samples : samples[..end];
    }
}
