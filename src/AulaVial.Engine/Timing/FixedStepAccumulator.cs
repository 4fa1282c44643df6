namespace AulaVial.Engine;

/// <summary>
/// Turns frame durations into a whole number of fixed physics steps. Time is counted in whole
/// ticks (<see cref="Clock.TicksPerSecond"/>), so the steps taken over any run are exactly the
/// elapsed ticks divided by the step: no float remainder creeps. Leftover time carries to the
/// next frame. The host's clock clamps long frames before they get here; a stand-alone
/// accumulator can clamp with <see cref="MaxFrameTime"/>.
/// </summary>
public sealed class FixedStepAccumulator
{
    private long _stepTicks;
    private long _accumulated;

    public FixedStepAccumulator(float step = 0.02f, float maxFrameTime = float.PositiveInfinity)
    {
        Step = step;
        MaxFrameTime = maxFrameTime;
    }

    /// <summary>Step length, seconds (held as whole ticks).</summary>
    public float Step
    {
        get => (float)((double)_stepTicks / Clock.TicksPerSecond);
        set
        {
            long ticks = Clock.ToTicks(value);
            if (!(value > 0) || ticks <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            _stepTicks = ticks;
        }
    }

    /// <summary>Step length in ticks.</summary>
    public long StepTicks => _stepTicks;

    /// <summary>Longest frame that is simulated in full, seconds (infinite: no clamp).</summary>
    public float MaxFrameTime { get; set; }

    /// <summary>Time carried to the next frame, seconds.</summary>
    public double Leftover => (double)_accumulated / Clock.TicksPerSecond;

    /// <summary>Adds one frame's scaled duration (seconds) and returns how many steps to run now.</summary>
    public int Advance(float frameTime)
    {
        if (!(frameTime > 0)) return 0;
        return AdvanceTicks(Clock.ToTicks(Math.Min(frameTime, MaxFrameTime)));
    }

    /// <summary>Adds one frame's scaled duration in ticks and returns how many steps to run now.</summary>
    public int AdvanceTicks(long ticks)
    {
        if (ticks <= 0) return 0;
        _accumulated += ticks;
        long steps = _accumulated / _stepTicks;
        _accumulated -= steps * _stepTicks;
        return (int)steps;
    }

    public void Reset() => _accumulated = 0;
}
