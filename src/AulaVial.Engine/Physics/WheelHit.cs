using System.Numerics;

namespace AulaVial.Engine;

/// <summary>The ground contact of a <see cref="WheelCollider"/> in the last physics step.</summary>
public struct WheelHit
{
    /// <summary>The collider the wheel stands on (read its material for the surface).</summary>
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Tyre heading along the ground (unit).</summary>
    public Vector3 ForwardDir;
    /// <summary>Tyre's right along the ground (unit).</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force, newtons (the tyre's load).</summary>
    public float Force;
    /// <summary>
    /// Longitudinal force asked of the tyre over the grip it has (signed, + forward): within
    /// ±1 the tyre rolls, beyond it spins or locks and slides.
    /// </summary>
    public float ForwardSlip;
    /// <summary>Sideways speed of the tyre over the ground, m/s (+ to the right).</summary>
    public float SidewaysSlip;
}
