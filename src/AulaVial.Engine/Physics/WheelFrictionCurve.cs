namespace AulaVial.Engine;

/// <summary>
/// Grip of a tyre in one direction. The most force the tyre gives is
/// <see cref="Stiffness"/> × <see cref="ExtremumValue"/> × load while it rolls, and
/// <see cref="Stiffness"/> × <see cref="AsymptoteValue"/> × load once it slides (locked or
/// spinning). Each wheel owns its two curves; change them in place.
/// </summary>
public sealed class WheelFrictionCurve
{
    private float _stiffness = 1f;
    private float _extremum = 1f;
    private float _asymptote = 0.8f;

    /// <summary>Scale of the whole curve; 0 gives no force in this direction.</summary>
    public float Stiffness { get => _stiffness; set => _stiffness = NonNegative(value); }

    /// <summary>Peak force over load (rolling grip coefficient at stiffness 1).</summary>
    public float ExtremumValue { get => _extremum; set => _extremum = NonNegative(value); }

    /// <summary>Force over load while sliding (at stiffness 1).</summary>
    public float AsymptoteValue { get => _asymptote; set => _asymptote = NonNegative(value); }

    /// <summary>Rolling grip coefficient: <see cref="Stiffness"/> × <see cref="ExtremumValue"/>.</summary>
    public float PeakGrip => _stiffness * _extremum;

    /// <summary>Sliding grip coefficient: <see cref="Stiffness"/> × <see cref="AsymptoteValue"/>.</summary>
    public float SlidingGrip => _stiffness * _asymptote;

    private static float NonNegative(float v) => v >= 0 ? v : 0; // NaN and negatives give no grip
}
