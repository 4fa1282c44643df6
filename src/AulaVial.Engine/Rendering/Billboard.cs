using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A flat picture at its object's position that always faces the camera (glows, far trees,
/// puffs). <see cref="Size"/> is in metres; without a texture it is a plain rectangle of the colour.
/// </summary>
public sealed class Billboard : Component
{
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in metres.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Adds its light onto the scene (a glow) instead of covering it.</summary>
    public bool Additive { get; set; }
}
