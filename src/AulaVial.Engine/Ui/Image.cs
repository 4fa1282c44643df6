using System.Numerics;

namespace AulaVial.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A rectangle (rounded when <see cref="CornerRadius"/> &gt; 0) filled with its colour, or with a
/// texture tinted by its colour. An optional soft drop shadow sits beneath it. <see cref="FillAmount"/>
/// below 1 shows only that fraction (left to right, or bottom to top).
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1;

    /// <summary>The picture, or null for a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the picture's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Shadow offset in canvas units (positive y: below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 6);

    /// <summary>Blur reach of the shadow in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 12;

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0, 1);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Name of the texture shown, or null.</summary>
    public string? TextureName => Texture?.Name;

    /// <summary>Shows the named texture resource; false (texture unchanged) when there is none.</summary>
    public bool SetTexture(string resourceName)
    {
        var t = Host.Resources.Load<Texture>(resourceName);
        if (t == null) return false;
        Texture = t;
        return true;
    }
}
