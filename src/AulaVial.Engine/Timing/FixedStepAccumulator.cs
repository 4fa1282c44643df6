namespace AulaVial.Engine;

/// <summary>
/// Turns frame durations into a whole number of fixed physics steps. Leftover time carries to
/// the next frame; a long frame (a stall, a debugger stop) is clamped to <see cref="MaxFrameTime"/>
/// so the simulation does not try to catch up with a burst of steps.
/// </summary>
public sealed class FixedStepAccumulator
{
    // Leftovers within this of a whole step count as a step, so 0.02 s frames of float time
    // give exactly one step each instead of occasionally zero then two.
    private const double Tolerance = 1e-6;
    private double _accumulated;

    public FixedStepAccumulator(float step = 0.02f, float maxFrameTime = 0.25f)
    {
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(step));
        Step = step;
        MaxFrameTime = maxFrameTime;
    }

    /// <summary>Step length, seconds.</summary>
    public float Step { get; set; }

    /// <summary>Longest frame that is simulated in full, seconds.</summary>
    public float MaxFrameTime { get; set; }

    /// <summary>Time carried to the next frame, seconds.</summary>
    public double Leftover => _accumulated;

    /// <summary>Adds one frame's scaled duration and returns how many steps to run now.</summary>
    public int Advance(float frameTime)
    {
        if (!(frameTime > 0)) return 0;
        _accumulated += Math.Min(frameTime, MaxFrameTime);
        int steps = (int)Math.Floor((_accumulated + Tolerance) / Step);
        _accumulated = Math.Max(0, _accumulated - steps * (double)Step);
        return steps;
    }

    public void Reset() => _accumulated = 0;
}
