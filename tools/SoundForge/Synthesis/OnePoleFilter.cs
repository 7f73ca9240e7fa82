namespace SoundForge.Synthesis;

/// <summary>One-pole (6 dB per octave) low-pass; the high-pass is its complement.</summary>
public struct OnePoleFilter
{
    double _state;

    public static double Coefficient(double cutoffHz, int sampleRate) =>
        1 - Math.Exp(-2 * Math.PI * Math.Min(cutoffHz, sampleRate * 0.49) / sampleRate);

    public double LowPass(double x, double coefficient) => _state += coefficient * (x - _state);

    public double HighPass(double x, double coefficient) => x - LowPass(x, coefficient);
}
