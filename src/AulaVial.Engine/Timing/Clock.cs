namespace AulaVial.Engine;

/// <summary>
/// Game time of one host, in seconds. Advanced only by the host, one frame at a time, by the
/// frame duration the host passes in (manual in tests, measured in the window); nothing here
/// reads the wall clock.
/// </summary>
public sealed class Clock
{
    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    /// <summary>Duration of the current frame, scaled by <see cref="TimeScale"/> (seconds).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of the current frame, unaffected by the time scale (seconds).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since the host started (seconds).</summary>
    public float TimeSinceStart => (float)_time;

    /// <summary>Unscaled time since the host started (seconds).</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Frames begun since start; 1 during the first frame, 0 before it.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Length of a physics step (seconds of scaled time).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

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
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        _time += DeltaTime;
        _unscaledTime += unscaledDelta;
    }
}
