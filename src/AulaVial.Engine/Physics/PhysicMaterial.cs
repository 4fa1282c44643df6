namespace AulaVial.Engine;

/// <summary>
/// Surface friction of a collider. Coefficients are plain Coulomb values: static friction
/// holds a resting contact, dynamic friction acts while it slides; two touching materials mix as
/// the geometric mean (√(a·b)), so equal materials keep their value and a slippery one wins.
/// Immutable, so the presets can be shared: swap a collider's <see cref="Collider.Material"/>
/// to change its surface.
/// </summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name, float staticFriction, float dynamicFriction)
    {
        if (!(staticFriction >= 0) || !(dynamicFriction >= 0))
            throw new ArgumentOutOfRangeException(nameof(staticFriction), "Friction coefficients cannot be negative.");
        Name = name;
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
    }

    public string Name { get; }

    /// <summary>Coefficient of a contact at rest (or a tyre that rolls without sliding).</summary>
    public float StaticFriction { get; }

    /// <summary>Coefficient of a sliding contact.</summary>
    public float DynamicFriction { get; }

    // Road surfaces: dry asphalt, wet asphalt, ice. Tyre grip on them follows these values
    // through the wheels' forward stiffness (see WheelCollider).
    public static readonly PhysicMaterial Dry = new("dry", 0.9f, 0.8f);
    public static readonly PhysicMaterial Wet = new("wet", 0.5f, 0.45f);
    public static readonly PhysicMaterial Ice = new("ice", 0.12f, 0.1f);

    /// <summary>Painted bodywork: slides off what it hits (a struck cone tips over instead of riding on the bumper).</summary>
    public static readonly PhysicMaterial Bodywork = new("bodywork", 0.1f, 0.05f);

    /// <summary>Plastic of traffic cones (on asphalt).</summary>
    public static readonly PhysicMaterial Plastic = new("plastic", 0.6f, 0.5f);

    /// <summary>What a collider without a material uses.</summary>
    public static readonly PhysicMaterial Default = new("default", 0.6f, 0.6f);

    /// <summary>Friction of a contact between two materials (static or dynamic).</summary>
    public static float Mix(float a, float b) => MathF.Sqrt(a * b);

    public override string ToString() => $"PhysicMaterial({Name}: {StaticFriction}/{DynamicFriction})";
}
