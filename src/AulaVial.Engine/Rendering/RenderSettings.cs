namespace AulaVial.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>Clear up to <see cref="RenderSettings.FogStart"/>, fully fogged from <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Visibility e^(−density × distance).</summary>
    Exponential,

    /// <summary>Visibility e^(−(density × distance)²): clear near, thick far.</summary>
    ExponentialSquared,
}

/// <summary>
/// A scene's look as a whole: sky, ambient light and fog. Put one on any object of a 3D scene
/// (the first enabled one in hierarchy order counts). Without one, the scene has no sky (the
/// camera's clear colour shows), a neutral ambient light and no fog.
/// </summary>
public sealed class RenderSettings : Component
{
    public static readonly Color DefaultAmbient = new(0.45f, 0.47f, 0.50f);

    /// <summary>The sky drawn behind the scene; null shows the camera's clear colour.</summary>
    public Sky? Sky { get; set; }

    /// <summary>Light that reaches every surface from the sky, before the sun and lamps.</summary>
    public Color AmbientColor { get; set; } = DefaultAmbient;

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.62f, 0.64f, 0.66f);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Linear fog: distances in metres where fog starts and where it hides everything.</summary>
    public float FogStart { get; set; } = 10f;
    public float FogEnd { get; set; } = 90f;

    /// <summary>Exponential fog: density per metre.</summary>
    public float FogDensity { get; set; } = 0.03f;

    /// <summary>
    /// Share of a surface's own colour left at <paramref name="distance"/> metres (1 = no fog, 0 = only
    /// fog). The windowed renderer's shader computes the same.
    /// </summary>
    public float Visibility(float distance)
    {
        if (!Fog) return 1f;
        float d = MathF.Max(0, distance);
        float v = FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (d < FogStart ? 1 : 0) : (FogEnd - d) / (FogEnd - FogStart),
            FogMode.Exponential => MathF.Exp(-FogDensity * d),
            _ => MathF.Exp(-(FogDensity * d) * (FogDensity * d)),
        };
        return Math.Clamp(v, 0, 1);
    }

    /// <summary>The first enabled settings of the current host's active scene, or null.</summary>
    public static RenderSettings? Active
    {
        get
        {
            var scene = GameHost.Current?.Scenes.ActiveScene;
            if (scene == null) return null;
            foreach (var s in scene.FindObjectsOfType<RenderSettings>())
                if (s.Enabled) return s;
            return null;
        }
    }
}
