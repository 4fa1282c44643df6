using System.Numerics;

namespace AulaVial.Engine;

public enum InputEventKind : byte
{
    KeyDown,
    KeyUp,
    ButtonDown,
    ButtonUp,
    Char,
}

/// <summary>
/// One edge or typed character of a frame's input: the key (key edges), the mouse button (button
/// edges), the character (typing) and where the pointer was, in window pixels.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, int Button, Vector2 Position, char Char);
