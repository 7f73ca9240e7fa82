namespace HatchLab.Engine;

/// <summary>The world's clocks: game time (scaled), real time, the frame delta and the fixed physics step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    private float _maximumDeltaTime = 1f / 3f;
    private int _maxFixedStepsPerFrame = 20;

    /// <summary>Longest frame that game time follows; a longer stall is not caught up.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "The longest frame must be positive.");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Cap on physics steps run in one frame; any remaining backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedStepsPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _maxFixedStepsPerFrame = value;
        }
    }

    internal double FixedAccumulator { get; set; }

    /// <summary>
    /// Game time stands still while held (a pause panel is up); the time scale is kept apart, so slow motion and an
    /// advertisement's freeze neither end a pause nor are ended by one. Real time goes on.
    /// </summary>
    public bool IsHeld { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            _fixedDeltaTime = value;
        }
    }
}

/// <summary>The current world's clock as game code reads it. Inside a physics step, game time and delta are the step's.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public static float GameTime => C.InFixedStep ? (float)C.FixedTime : (float)C.GameTime;
    public static float RealTime => (float)C.RealTime;
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedTime => (float)C.FixedTime;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => C.MaximumDeltaTime;
        set => C.MaximumDeltaTime = value;
    }
}
