using System.Numerics;

namespace AulaVial.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Outward surface normal at the point (unit).</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin, metres.</summary>
    public float Distance;
}
