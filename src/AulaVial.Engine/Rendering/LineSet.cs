using System.Numerics;

namespace AulaVial.Engine;

/// <summary>One straight line of a <see cref="LineSet"/>, in the set's space.</summary>
public readonly record struct LineSegment(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Thin straight lines (guides, streaks, debug marks) in its object's space, or in world space
/// with <see cref="WorldSpace"/>. Lines are <see cref="Width"/> pixels wide whatever their distance.
/// </summary>
public sealed class LineSet : Component
{
    public List<LineSegment> Segments { get; } = new();

    /// <summary>Segments are world positions rather than positions relative to the object.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Width in pixels.</summary>
    public float Width { get; set; } = 1f;

    public LineSet Add(Vector3 from, Vector3 to, Color color)
    {
        Segments.Add(new LineSegment(from, to, color));
        return this;
    }
}
