using System.Numerics;

namespace AulaVial.Engine;

/// <summary>Kinds of <see cref="Light"/>.</summary>
public enum LightType
{
    /// <summary>The sun: parallel rays along the object's forward axis, everywhere.</summary>
    Directional,

    /// <summary>A cone from the object's position along its forward axis (headlights).</summary>
    Spot,

    /// <summary>Light from the object's position in every direction, fading to nothing at the range.</summary>
    Point,
}

/// <summary>
/// A light at its object's place, shining along the object's forward axis (+Z). It lights the
/// scene while the component is enabled and its object is active: headlights are switched by
/// <see cref="Component.Enabled"/>. The windowed renderer uses the first directional light and
/// up to <see cref="MaxLocalLights"/> spot and point lights nearest the camera.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Spot and point lights a frame can use at once.</summary>
    public const int MaxLocalLights = 8;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour (1 = as given).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a spot or point light has faded out.</summary>
    public float Range { get; set; } = 30f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    /// <summary>Share of the cone (0..1, from the edge inwards) over which a spot light fades in.</summary>
    public float SpotSoftness { get; set; } = 0.35f;

    /// <summary>World position in metres.</summary>
    public Vector3 Position => Transform.WorldPosition;

    /// <summary>World direction the light shines in (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}
