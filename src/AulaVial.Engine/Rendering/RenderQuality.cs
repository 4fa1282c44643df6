namespace AulaVial.Engine;

/// <summary>How much the renderer draws per pixel. Nothing else depends on it: physics and results are the same at every level.</summary>
public enum QualityLevel
{
    /// <summary>At most <see cref="RenderQuality.LowLights"/> lamps per object, a plain gradient sky, no widget shadows.</summary>
    Low,

    /// <summary>At most <see cref="RenderQuality.MediumLights"/> lamps per object, the sky's gradient and sun without clouds or stars.</summary>
    Medium,

    /// <summary>Every lamp that reaches an object, the whole sky, widget shadows.</summary>
    High,
}

/// <summary>
/// The drawing quality of a host and the rule that lowers it. Fixed when asked for by name
/// (<see cref="EnvironmentVariable"/> = <c>alta</c>, <c>media</c> or <c>baja</c>); otherwise it starts
/// high and steps down one level when the frames stay slow: the median of the last
/// <see cref="Window"/> frame times over <see cref="SlowFrameSeconds"/>. After a step the window starts
/// again empty, so the frames drawn at the new level are the ones judged; it never steps back up
/// (a level that was too slow once would be tried again and again on a machine at its limit).
/// Frames of a scene load are not counted (<see cref="Restart"/>).
/// </summary>
public sealed class RenderQuality
{
    public const string EnvironmentVariable = "AULAVIAL_QUALITY";

    /// <summary>Slower than this for most of a window of frames, the quality steps down (40 frames a second).</summary>
    public const float SlowFrameSeconds = 0.025f;

    /// <summary>Frames judged together: about three seconds at the speed that steps down.</summary>
    public const int Window = 120;

    public const int HighLights = Light.MaxLocalLights;
    public const int MediumLights = 4;
    public const int LowLights = 2;

    private readonly float[] _frames = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private readonly Logger? _log;
    private int _count;

    public RenderQuality(QualityLevel level = QualityLevel.High, bool automatic = false, Logger? log = null)
    {
        Level = level;
        Automatic = automatic;
        _log = log;
    }

    public QualityLevel Level { get; private set; }

    /// <summary>True when the level follows the measured frame times; false when it was fixed.</summary>
    public bool Automatic { get; }

    /// <summary>Lamps one object is lit by at most.</summary>
    public int LightsPerObject => LightsAt(Level);

    public static int LightsAt(QualityLevel level) => level switch
    {
        QualityLevel.Low => LowLights,
        QualityLevel.Medium => MediumLights,
        _ => HighLights,
    };

    /// <summary>The level a name gives (<c>alta</c>, <c>media</c>, <c>baja</c>, any case), or null.</summary>
    public static QualityLevel? Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "alta" => QualityLevel.High,
        "media" => QualityLevel.Medium,
        "baja" => QualityLevel.Low,
        _ => null,
    };

    public static string NameOf(QualityLevel level) => level switch
    {
        QualityLevel.Low => "baja",
        QualityLevel.Medium => "media",
        _ => "alta",
    };

    /// <summary>
    /// The quality of a window: fixed at the level <paramref name="value"/> names (from
    /// <see cref="EnvironmentVariable"/>), automatic from high when it is unset; an unknown name is
    /// logged and treated as unset.
    /// </summary>
    public static RenderQuality FromSetting(string? value, Logger log)
    {
        if (string.IsNullOrWhiteSpace(value)) return new RenderQuality(QualityLevel.High, automatic: true, log);
        if (Parse(value) is { } level)
        {
            log.Info($"Calidad de dibujo {NameOf(level)} fijada por {EnvironmentVariable}: no cambia sola.");
            return new RenderQuality(level, automatic: false, log);
        }
        log.Warning($"{EnvironmentVariable}='{value}' no es alta, media ni baja: la calidad se elige sola.");
        return new RenderQuality(QualityLevel.High, automatic: true, log);
    }

    /// <summary>Forgets the frames seen so far (a scene load's frames say nothing of the scene's own).</summary>
    public void Restart() => _count = 0;

    /// <summary>Counts one frame's real duration; true when the level stepped down on it.</summary>
    public bool Observe(float frameSeconds)
    {
        if (!Automatic || Level == QualityLevel.Low) return false;
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0) return false;
        _frames[_count % Window] = frameSeconds;
        _count++;
        if (_count < Window) return false;
        float median = Median();
        if (median <= SlowFrameSeconds) return false;
        var from = Level;
        Level = from - 1;
        _count = 0;
        _log?.Info($"Calidad de dibujo {NameOf(from)} -> {NameOf(Level)}: la mediana de los últimos {Window} fotogramas es " +
                   $"{median * 1000:0.0} ms, más de {SlowFrameSeconds * 1000:0} ms ({Changes(Level)}).");
        return true;
    }

    private float Median()
    {
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        return (_sorted[Window / 2 - 1] + _sorted[Window / 2]) / 2;
    }

    private static string Changes(QualityLevel level) => level switch
    {
        QualityLevel.Medium => $"hasta {MediumLights} luces por objeto, cielo sin nubes ni estrellas",
        _ => $"hasta {LowLights} luces por objeto, cielo de degradado, sin sombras",
    };
}
