namespace AulaVial.Engine;

/// <summary>
/// Game time of one host. Advanced only by the host, one frame at a time, by the frame duration
/// the host passes in (manual in tests, measured in the window); nothing here reads the wall clock.
/// Time is counted in whole ticks of 100 ns, so game time and the fixed steps taken from it are
/// the same integer sum and cannot drift apart. The clock is the one place that clamps a long
/// frame and the one place that holds the fixed step length.
/// </summary>
public sealed class Clock
{
    /// <summary>Ticks per second (100 ns ticks, as TimeSpan).</summary>
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>Longest frame taken in full when none is configured (seconds).</summary>
    public const float DefaultMaxFrameTime = 0.1f;

    private long _ticks;
    private long _unscaledTicks;
    private float _timeScale = 1f;
    private float _maxFrameTime = DefaultMaxFrameTime;

    public Clock() => FixedSteps = new FixedStepAccumulator(0.02f, float.PositiveInfinity);

    /// <summary>Duration of the current frame, scaled by <see cref="TimeScale"/> (seconds).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of the current frame, unaffected by the time scale (seconds).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The current frame's scaled duration in ticks (what the fixed steps are cut from).</summary>
    public long DeltaTicks { get; private set; }

    /// <summary>Scaled time since the host started (seconds).</summary>
    public float TimeSinceStart => (float)((double)_ticks / TicksPerSecond);

    /// <summary>Unscaled time since the host started (seconds).</summary>
    public float UnscaledTime => (float)((double)_unscaledTicks / TicksPerSecond);

    /// <summary>Scaled time since the host started, in ticks.</summary>
    public long Ticks => _ticks;

    /// <summary>Frames begun since start; 1 during the first frame, 0 before it.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Turns scaled frame time into fixed steps; its step is <see cref="FixedDeltaTime"/>.</summary>
    public FixedStepAccumulator FixedSteps { get; }

    /// <summary>Length of a physics step (seconds of scaled time). The only place it is kept.</summary>
    public float FixedDeltaTime
    {
        get => FixedSteps.Step;
        set => FixedSteps.Step = value;
    }

    /// <summary>
    /// Longest frame taken in full (seconds): a longer one (a stall, a debugger stop) advances
    /// game time, waits and physics by this much only.
    /// </summary>
    public float MaxFrameTime
    {
        get => _maxFrameTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The longest frame must be positive.");
            _maxFrameTime = value;
        }
    }

    /// <summary>Game speed; 0 pauses scaled time (waits and fades stand still), 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>True while FixedUpdate runs; Time.DeltaTime then reports the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta > 0)) unscaledDelta = 0;
        unscaledDelta = Math.Min(unscaledDelta, _maxFrameTime);
        FrameCount++;
        long unscaled = ToTicks(unscaledDelta);
        long scaled = ToTicks(unscaledDelta * (double)_timeScale);
        _unscaledTicks += unscaled;
        _ticks += scaled;
        DeltaTicks = scaled;
        UnscaledDeltaTime = (float)((double)unscaled / TicksPerSecond);
        DeltaTime = (float)((double)scaled / TicksPerSecond);
    }

    /// <summary>Seconds to whole ticks, rounded to the nearest.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond, MidpointRounding.AwayFromZero);
}
