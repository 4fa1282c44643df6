using AulaVial.Engine;

using AulaVial.Bot;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Trainer;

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
