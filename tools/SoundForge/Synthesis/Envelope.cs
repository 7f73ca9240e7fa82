namespace SoundForge.Synthesis;

/// <summary>
/// ADSR with a linear attack and cubic decay and release: the curves land exactly on their
/// targets with zero slope, so a note never ends on a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release, double Gate)
{
    public double Length => Gate + Release;

    public double LevelAt(double t)
    {
        if (t < 0) return 0;
        if (t < Gate) return HeldLevel(t);
        if (Release <= 0 || t >= Gate + Release) return 0;
        double y = 1 - (t - Gate) / Release;
        return HeldLevel(Gate) * y * y * y;
    }

    double HeldLevel(double t)
    {
        if (t < Attack) return t / Attack;
        double x = Decay <= 0 ? 1 : Math.Min(1, (t - Attack) / Decay);
        double fall = 1 - x;
        return Sustain + (1 - Sustain) * fall * fall * fall;
    }
}
