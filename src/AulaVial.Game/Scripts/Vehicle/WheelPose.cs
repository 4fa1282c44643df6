using AulaVial.Engine;

namespace AulaVial.Car;

/// <summary>Puts a drawn wheel where its wheel collider says the rim is: on the suspension, steered and rolled.</summary>
public class WheelPose : Component
{
    public WheelCollider? wheel;

    protected override void LateUpdate()
    {
        if (wheel is null)
        {
            return;
        }
        wheel.GetWorldPose(out var position, out var rotation);
        Transform.WorldPosition = position;
        Transform.Rotation = GameObject.Parent is { } parent
            ? System.Numerics.Quaternion.Inverse(parent.Transform.WorldRotation) * rotation
            : rotation;
    }
}
