using System.Numerics;

namespace AulaVial.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame; position in window pixels (origin top-left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>A pointer press delivered to a widget's object (position in canvas units).</summary>
public sealed class PointerEvent
{
    public PointerEvent(Vector2 position, int button, GameObject target)
    {
        Position = position;
        Button = button;
        Target = target;
    }

    public Vector2 Position { get; }
    public int Button { get; }

    /// <summary>The widget object the pointer hit (may be a child of the receiver).</summary>
    public GameObject Target { get; }
}
