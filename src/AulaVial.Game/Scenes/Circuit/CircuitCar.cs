using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Screens.Models;

namespace AulaVial.Screens.Circuit;

/// <summary>The circuit's car: the engine's car setup driven by the autopilot, with its meter, lane guidance and a drawn body.</summary>
public static class CircuitCar
{
    public const string Name = "Car";
    public const string ModelName = "Model";
    /// <summary>Front wheels turn further than on the brake test's car: at the autopilot's fixed input a town corner fits.</summary>
    public const float SteerAngle = 35f;

    private static readonly Color Paint = Color.FromHex("#1F5FAD");

    public static GameObject Build(Vector3 at, CarSceneContext context)
    {
        var car = CarSetup.Build(Name);
        car.Transform.Position = at;
        car.GetComponent<CarController>()!.MaximumSteerAngle = SteerAngle;
        car.AddComponent(new CarAutoController(context));
        car.AddComponent<BrakeDistance>();
        car.AddComponent<LookAtTarget>().Enabled = false;
        var drawn = CarModel.Wheels(CarModel.Build(car, ModelName, Vector3.Zero, Paint));
        var wheels = car.GetComponent<CarController>()!.Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            drawn[i].AddComponent<WheelPose>().wheel = wheels[i];
        }
        return car;
    }
}
