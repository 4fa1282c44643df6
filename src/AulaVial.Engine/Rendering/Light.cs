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

    /// <summary>
    /// The object the lamp is fitted in (a car's headlights: the car), or null. Its meshes and its
    /// children's are not lit by the lamp: the lamp sits inside their bounds but shines away from them,
    /// so computing it there would cost their every pixel for no light.
    /// </summary>
    public GameObject? Housing { get; set; }

    /// <summary>
    /// Share of the light's strength that reaches a world point: the spot's cone times the distance
    /// falloff (flat near the lamp, gone at <see cref="Range"/>), before the surface's own angle.
    /// 1 for the sun. The windowed renderer's shader computes the same.
    /// </summary>
    public float Reach(Vector3 point, float rangeScale = 1f)
    {
        if (Type == LightType.Directional) return 1f;
        var d = point - Position;
        float len = d.Length();
        float range = Range * rangeScale;
        float q = len * len / MathF.Max(range * range, 1e-6f);
        float fall = Math.Clamp(1 - q * q, 0, 1);
        if (Type == LightType.Point || len < 1e-4f) return fall;
        var (outer, inner) = ConeCosines();
        float t = Math.Clamp((Vector3.Dot(d / len, Direction) - outer) / MathF.Max(inner - outer, 1e-6f), 0, 1);
        return fall * t * t * (3 - 2 * t);
    }

    /// <summary>Cosines of the spot's outer half angle and of the half angle inside which it is at full strength.</summary>
    public (float Outer, float Inner) ConeCosines()
    {
        float half = Math.Clamp(SpotAngle, 1, 179) * MathF.PI / 360f;
        float inner = half * (1 - Math.Clamp(SpotSoftness, 0.01f, 1f));
        return (MathF.Cos(half), MathF.Cos(inner));
    }

    /// <summary>World position in metres.</summary>
    public Vector3 Position => Transform.WorldPosition;

    /// <summary>World direction the light shines in (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}
