using System.Diagnostics;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// Times each world step of a fight and counts the ones that allocate, from the run's first minute of game time
/// on: the first minute fills the pools and compiles what the game runs, so only later frames tell a cost that
/// would come back every fight.
/// </summary>
internal sealed class FightFrameMeter
{
    /// <summary>Game seconds before the first measured frame.</summary>
    public const double SettleSeconds = 60;

    private bool _measuring;
    private long _startTicks, _startBytes;

    /// <summary>Fight frames measured.</summary>
    public int Frames { get; private set; }
    /// <summary>Fight frames that allocated on the thread that steps the world.</summary>
    public int FramesAllocating { get; private set; }
    /// <summary>Bytes those frames allocated together.</summary>
    public long BytesAllocated { get; private set; }
    /// <summary>The longest fight frame's world step, in milliseconds.</summary>
    public double WorstMs { get; private set; }

    /// <summary>Just before the world steps.</summary>
    public void Begin(bool fighting, double gameSeconds)
    {
        _measuring = fighting && gameSeconds >= SettleSeconds;
        if (!_measuring) return;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Just after the world has stepped.</summary>
    public void End()
    {
        if (!_measuring) return;
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _measuring = false;
        Frames++;
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        if (ms > WorstMs) WorstMs = ms;
        if (bytes <= 0) return;
        FramesAllocating++;
        BytesAllocated += bytes;
    }
}
