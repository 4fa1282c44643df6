using AulaVial.Engine;

namespace AulaVial.Car;

/// <summary>
/// Gives its wheel the grip of the surface under it: forward stiffness = the surface's static
/// friction × 1.5, sideways none (the skid slews the car freely). Switching the road's material
/// therefore switches the braking grip. A wheel in the air keeps its last settings.
/// </summary>
public class EnableWheelPhysicMaterial : Component
{
    public const float StiffnessPerFriction = 1.5f;

    public WheelCollider? wheel;

    protected override void Start() => wheel = GetComponent<WheelCollider>();

    protected override void FixedUpdate()
    {
        if (wheel is null || !wheel.GetGroundHit(out var hit) || hit.Collider is null)
        {
            return;
        }
        wheel.ForwardFriction.Stiffness = hit.Collider.EffectiveMaterial.StaticFriction * StiffnessPerFriction;
        wheel.SidewaysFriction.Stiffness = 0;
    }
}
