using SoundForge.Presets;

namespace SoundForge.Synthesis;

/// <summary>
/// Phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP so high notes at
/// 22 kHz stay free of the gritty aliasing that would make them harsh.
/// </summary>
public sealed class Oscillator
{
    readonly Waveform _wave;
    readonly double _duty;
    readonly SeededRandom _random;
    readonly double[]? _noiseTable;
    double _phase;
    long _holds;
    double _held;

    /// <param name="noiseTable">When set, noise repeats this sequence (a periodic bed for loops).</param>
    /// <param name="startPhase">Where in its cycle the wave starts, 0 to 1.</param>
    public Oscillator(Waveform wave, double duty, SeededRandom random, double[]? noiseTable = null, double startPhase = 0)
    {
        _wave = wave;
        _duty = duty;
        _random = random;
        _noiseTable = noiseTable;
        _phase = startPhase - Math.Floor(startPhase);
        _held = NextNoise();
    }

    /// <summary>
    /// A point of the cycle away from every edge: a saw's reset, a square's flanks, a noise hold's
    /// step. A loop that starts there has its seam on a smooth stretch of the wave.
    /// </summary>
    public static double SmoothPhase(Waveform wave, double duty) => wave == Waveform.Square ? duty / 2 : 0.25;

    /// <param name="increment">Frequency divided by the sample rate: cycles per sample.</param>
    public double Next(double increment)
    {
        double p = _phase;
        double value = _wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Waveform.Square => Square(p, increment),
            Waveform.Saw => 2 * p - 1 - PolyBlep(p, increment),
            _ => _held,
        };
        _phase += increment;
        if (_wave == Waveform.Noise)
        {
            // White noise (no hold rate) draws every sample; otherwise a new value per cycle.
            if (increment <= 0 || _phase >= 1) _held = NextNoise();
        }
        _phase -= Math.Floor(_phase);
        return value;
    }

    double NextNoise()
    {
        if (_noiseTable is null) return _random.NextSigned();
        return _noiseTable[_holds++ % _noiseTable.Length];
    }

    double Square(double p, double dt)
    {
        double v = p < _duty ? 1 : -1;
        v += PolyBlep(p, dt);
        double fall = p - _duty;
        if (fall < 0) fall += 1;
        v -= PolyBlep(fall, dt);
        // An uneven duty carries a DC offset; centring keeps the limiter's headroom for the sound.
        return v - (2 * _duty - 1);
    }

    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
