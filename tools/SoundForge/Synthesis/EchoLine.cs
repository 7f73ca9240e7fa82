using SoundForge.Presets;

namespace SoundForge.Synthesis;

/// <summary>Feedback delay: repeats of the dry signal, each quieter by the feedback factor.</summary>
public static class EchoLine
{
    const double MaxTailSeconds = 3;

    /// <summary>Samples the echo rings on after the dry sound ends, until it is 60 dB down.</summary>
    public static int TailSamples(Echo echo, int sampleRate)
    {
        int delay = DelaySamples(echo, sampleRate);
        int repeats = echo.Feedback <= 0 ? 1 : 1 + (int)Math.Ceiling(Math.Log(0.001) / Math.Log(echo.Feedback));
        return (int)Math.Min((long)delay * repeats, (long)(MaxTailSeconds * sampleRate));
    }

    public static int DelaySamples(Echo echo, int sampleRate) => Math.Max(1, (int)Math.Round(echo.Delay * sampleRate));

    /// <summary>Adds the echo of <paramref name="buffer"/> into itself, in place.</summary>
    public static void Apply(float[] buffer, Echo echo, int sampleRate)
    {
        int delay = DelaySamples(echo, sampleRate);
        var line = new double[buffer.Length];
        for (int n = delay; n < buffer.Length; n++)
            line[n] = buffer[n - delay] + echo.Feedback * line[n - delay];
        for (int n = delay; n < buffer.Length; n++)
            buffer[n] += (float)(echo.Mix * line[n]);
    }
}
