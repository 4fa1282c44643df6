namespace AulaVial.Engine;

/// <summary>Static access to the current host's <see cref="Clock"/>. Seconds throughout.</summary>
public static class Time
{
    private static Clock C => GameHost.RequireCurrent().Clock;

    /// <summary>Scaled frame duration; inside FixedUpdate, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var c = C;
            return c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeSinceStart => C.TimeSinceStart;
    public static float UnscaledTime => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
