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
