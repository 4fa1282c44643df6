namespace AulaVial.Engine;

/// <summary>Start-up settings of a host. Unset transports get the real ones.</summary>
public sealed class HostOptions
{
    /// <summary>Window title (windowed host).</summary>
    public string Title { get; init; } = "AulaVial";

    /// <summary>Window size in pixels (windowed host); the headless screen has this size too.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>TTF files for regular and bold text (windowed host). Bold falls back to regular.</summary>
    public string? FontPath { get; init; }
    public string? BoldFontPath { get; init; }

    /// <summary>Save a PNG of the screen after <see cref="ScreenshotAfterSeconds"/> of game time, then close.</summary>
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 0.1f;

    /// <summary>Frame rate the windowed host aims for.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Longest frame the windowed clock takes in full (seconds): a longer stall advances game
    /// time, waits and physics by this much only. The headless host takes every frame in full.
    /// </summary>
    public float MaxFrameTime { get; init; } = Clock.DefaultMaxFrameTime;

    /// <summary>Seed of the host's random generator; null picks one from the system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Development-build logging (Log.Dev); null keeps the build's default.</summary>
    public bool? IsDevelopmentBuild { get; init; }

    /// <summary>Copy log lines to standard error.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Preference file; null uses <see cref="PreferenceStore.DefaultPath"/>.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>
    /// Drawing quality held for the whole run; null: the windowed host reads
    /// <see cref="RenderQuality.EnvironmentVariable"/> and otherwise chooses by itself, a headless host draws high.
    /// </summary>
    public QualityLevel? Quality { get; init; }

    public IHttpTransport? HttpTransport { get; init; }
    public IPingTransport? PingTransport { get; init; }
    public INameResolver? NameResolver { get; init; }

    /// <summary>
    /// Headless RunUntil: the most real time it spends blocked on real network I/O in one call
    /// before it goes back to ticking without waiting.
    /// </summary>
    public TimeSpan RealIoWaitLimit { get; init; } = TimeSpan.FromSeconds(10);
}
