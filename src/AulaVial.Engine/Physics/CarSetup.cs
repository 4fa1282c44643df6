using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// The one car (and cone) the driving scenes use, built the same way by every scene and tool:
/// a 1100 kg saloon on four ray-cast wheels, and a 2.5 kg traffic cone. The car's origin is on
/// the ground between its axles, facing +Z; put it on a spawn point and it stands on the road.
/// </summary>
public static class CarSetup
{
    public const float Mass = 1100f;
    public const float WheelRadius = 0.34f;
    public const float SuspensionDistance = 0.25f;
    public const float Spring = 35000f;
    public const float Damper = 4500f;
    /// <summary>Wheel centres (fully compressed) above the origin: at rest the tyres touch the ground at the origin's height.</summary>
    public const float MountHeight = 0.513f;
    public const float HalfTrack = 0.78f;
    public const float HalfWheelbase = 1.3f;

    /// <summary>Drive torque over all wheels, N·m (the normal condition's).</summary>
    public const float DriveTorque = 2000f;
    /// <summary>Handbrake torque per wheel, N·m (dry condition).</summary>
    public const float HandbrakeTorque = 650f;
    /// <summary>Foot-brake torque per wheel, N·m.</summary>
    public const float FootBrakeTorque = 1500f;
    public const float TopSpeedKmh = 120f;
    public const float TractionControl = 0.25f;
    public const float EnginePower = 70000f;
    public const float AirResistance = 0.45f;
    public const float MaxSteerAngle = 25f;

    public static readonly Vector3 ChassisCenter = new(0, 0.85f, 0);
    public static readonly Vector3 ChassisSize = new(1.8f, 1.1f, 4.3f);
    public static readonly Vector3 CenterOfMass = new(0, 0.45f, 0);
    /// <summary>The middle of the front bumper, in the car's space.</summary>
    public static readonly Vector3 FrontPoint = new(0, 0.5f, 2.15f);

    /// <summary>Wheel object names: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    public const string FrontPointName = "FrontPoint";

    /// <summary>
    /// Builds the car: a root object with the body, the chassis box and the controller, four wheel
    /// children (<see cref="WheelNames"/>) and the <see cref="FrontPointName"/> marker.
    /// </summary>
    public static GameObject Build(string name = "Car", GameObject? parent = null)
    {
        var car = new GameObject(name, parent);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.CenterOfMass = CenterOfMass;
        body.AngularDrag = 0.5f;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Center = ChassisCenter;
        chassis.Size = ChassisSize;
        chassis.Material = PhysicMaterial.Bodywork;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject(WheelNames[i], car);
            go.Transform.Position = new Vector3(i % 2 == 0 ? -HalfTrack : HalfTrack, MountHeight, i < 2 ? HalfWheelbase : -HalfWheelbase);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = WheelRadius;
            w.SuspensionDistance = SuspensionDistance;
            w.Spring = Spring;
            w.Damper = Damper;
            wheels[i] = w;
        }
        new GameObject(FrontPointName, car).Transform.Position = FrontPoint;
        var controller = car.AddComponent<CarController>();
        controller.Wheels = wheels;
        return car;
    }

    public const float ConeMass = 2.5f;
    public const float ConeHeight = 0.7f;
    public const float ConeBaseRadius = 0.2f;
    public const float ConeTopRadius = 0.03f;

    /// <summary>A traffic cone standing on its base at the object's origin: a light body, bottom-heavy.</summary>
    public static GameObject BuildCone(string name = "Cone", GameObject? parent = null)
    {
        var cone = new GameObject(name, parent);
        var body = cone.AddComponent<Rigidbody>();
        body.Mass = ConeMass;
        body.CenterOfMass = new Vector3(0, 0.2f, 0);
        body.AngularDrag = 0.2f;
        var shape = cone.AddComponent<ConeCollider>();
        shape.BottomRadius = ConeBaseRadius;
        shape.TopRadius = ConeTopRadius;
        shape.Height = ConeHeight;
        shape.Material = PhysicMaterial.Plastic;
        return cone;
    }
}
