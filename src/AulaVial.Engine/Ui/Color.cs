/*
 * Carries a colour as four floats stored as given, so arithmetic may leave 0..1 until ToBytes
 * rounds and clamps each channel for drawing. Hex text goes through ColorUtility in both
 * directions. FromHex turns a false result from the parser into an exception, while ToHex gets its
 * digits from a call that comes back to ToBytes.
 */
using System.Globalization;

namespace AulaVial.Engine;

/// <summary>A colour with red, green, blue and alpha in 0..1 (alpha 0 is clear).</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; throws on anything else (see <see cref="ColorUtility"/> for a non-throwing form).</summary>
    public static Color FromHex(string html) =>
        ColorUtility.TryParseHtmlString(html, out var c) ? c : throw new FormatException($"Not an HTML colour: '{html}'.");

    /// <summary>"#RRGGBBAA" upper case.</summary>
    public readonly string ToHex() => "#" + ColorUtility.ToHtmlStringRGBA(this);

    /// <summary>Bytes 0..255 for drawing (values outside 0..1 are clamped).</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounds before clamping, with halves going to the even number: 0.5 gives 127.5, then 128; 1.2
    /// gives 306, then 255.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Clamping t keeps the blend between x and y, so a progress value that overshoots 1 stops at
    /// y.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is a half-transparent grey. WithAlpha changes alpha alone.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    /// <summary>
    /// Compares floats exactly, with no tolerance: Gray goes to hex as 80 and comes back as
    /// 128/255, about 0.502, which does not equal 0.5.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
