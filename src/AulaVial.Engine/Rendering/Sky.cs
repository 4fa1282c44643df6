using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A sky drawn behind everything: a vertical gradient from the horizon to the zenith (and to a
/// ground colour below the horizon), optional clouds and stars, and a glow around the sun's
/// direction. Presets <see cref="Clear"/>, <see cref="Cloudy"/> and <see cref="Night"/> return new
/// skies that can be tuned. When fog is on, the horizon blends into the fog colour.
/// </summary>
public sealed class Sky
{
    public Sky(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>Colour straight up.</summary>
    public Color Zenith { get; set; } = new(0.22f, 0.45f, 0.80f);

    /// <summary>Colour at the horizon.</summary>
    public Color Horizon { get; set; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>Colour below the horizon (seen past the end of the ground).</summary>
    public Color Ground { get; set; } = new(0.42f, 0.45f, 0.42f);

    /// <summary>How sharply the gradient turns from horizon to zenith (1 = linear in height; higher = more zenith colour).</summary>
    public float Curve { get; set; } = 2.5f;

    /// <summary>Cloud cover, 0 (none) to 1 (overcast).</summary>
    public float Clouds { get; set; }

    public Color CloudColor { get; set; } = new(0.95f, 0.96f, 0.98f);

    /// <summary>Amount of stars, 0 (none) to 1.</summary>
    public float Stars { get; set; }

    /// <summary>Glow of the sun's direction (0: none); the direction is the scene's directional light.</summary>
    public float SunGlow { get; set; } = 0.35f;

    /// <summary>Blue day sky with a few clouds.</summary>
    public static Sky Clear() => new("Clear")
    {
        Zenith = new(0.20f, 0.44f, 0.82f),
        Horizon = new(0.70f, 0.83f, 0.95f),
        Ground = new(0.45f, 0.50f, 0.45f),
        Clouds = 0.15f,
        SunGlow = 0.35f,
    };

    /// <summary>Low grey overcast (rain, ice, fog).</summary>
    public static Sky Cloudy() => new("Cloudy")
    {
        Zenith = new(0.42f, 0.45f, 0.50f),
        Horizon = new(0.66f, 0.68f, 0.71f),
        Ground = new(0.40f, 0.41f, 0.42f),
        Curve = 1.6f,
        Clouds = 0.85f,
        CloudColor = new(0.55f, 0.57f, 0.60f),
        SunGlow = 0f,
    };

    /// <summary>Dark blue night with stars.</summary>
    public static Sky Night() => new("Night")
    {
        Zenith = new(0.01f, 0.02f, 0.06f),
        Horizon = new(0.06f, 0.08f, 0.16f),
        Ground = new(0.02f, 0.02f, 0.03f),
        Curve = 1.8f,
        Clouds = 0f,
        Stars = 0.7f,
        SunGlow = 0f,
    };

    /// <summary>The gradient's colour in a world direction (no clouds, stars or glow): what the sky looks like there.</summary>
    public Color GradientAt(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        if (d.Y < 0) return Color.Lerp(Horizon, Ground, MathF.Min(1, -d.Y * 8));
        return Color.Lerp(Horizon, Zenith, MathF.Pow(d.Y, 1 / MathF.Max(Curve, 0.01f)));
    }

    public override string ToString() => $"Sky({Name})";
}
