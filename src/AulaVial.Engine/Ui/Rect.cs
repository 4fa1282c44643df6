/*
 * Supplies the UI's value types for rectangles and margins, plus two nine-point enums that
 * AnchorMath turns into fractions of a box (0 start, 0.5 middle, 1 end) for widget placement and
 * layout groups.
 */
using System.Numerics;

namespace AulaVial.Engine;

/// <summary>An axis-aligned rectangle; X/Y is the top-left corner (y grows downwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Finite on purpose of the arithmetic: Right is -1e9 + 2e9 = 1e9, where real infinities would
    /// give NaN.
    /// </summary>
    public static readonly Rect Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Right and bottom edges are excluded, so a point on an edge shared by two neighbours hits
    /// one, and an empty rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Intersect(Rect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        // Without overlap the size clamps to 0: spans 0..10 and 20..25 give x 20, width 0.
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#}x{Height:0.#})";
}

/// <summary>Nine anchor points of a rectangle.</summary>
public enum Anchor
{
    /// <summary>
    /// Order matters: AnchorMath reads column and row from the numeric value.
    /// </summary>
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Nine-way text alignment.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Inner margins in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    /// <summary>Both margins of each axis together.</summary>
    public Vector2 Size => new(Horizontal, Vertical);

    /// <summary>The top-left margins.</summary>
    public Vector2 Start => new(Left, Top);
}

internal static class AnchorMath
{
    /// <summary>
    /// Right is 5: 5 % 3 = 2 gives x 1, 5 / 3 = 1 gives y 0.5.
    /// </summary>
    public static Vector2 Point(Anchor a) => new((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);

    public static Vector2 Point(TextAnchor a) => new((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);
}
