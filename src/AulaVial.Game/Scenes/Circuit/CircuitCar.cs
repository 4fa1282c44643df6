using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>The circuit's car: the engine's car setup driven by the autopilot, with its meter, lane guidance and a drawn body.</summary>
public static class CircuitCar
{
    public const string Name = "Car";
    /// <summary>Front wheels turn further than on the brake test's car: at the autopilot's fixed input a town corner fits.</summary>
    public const float SteerAngle = 35f;

    private static readonly Color Paint = Color.FromHex("#1F5FAD");
    private static readonly Color Glass = new(0.16f, 0.22f, 0.30f);

    public static GameObject Build(Vector3 at)
    {
        var car = CarSetup.Build(Name);
        car.Transform.Position = at;
        car.GetComponent<CarController>()!.MaximumSteerAngle = SteerAngle;
        car.AddComponent<CarAutoController>();
        car.AddComponent<BrakeDistance>();
        car.AddComponent<LookAtTarget>().Enabled = false;
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            var drawn = new GameObject(wheel.Name + "Drawn", car);
            drawn.AddComponent<MeshRenderer>().Set(WheelMesh.Value, Material.Value);
            drawn.AddComponent<WheelPose>().wheel = wheel;
        }
        new GameObject("Body", car).AddComponent<MeshRenderer>().Set(BodyMesh.Value, Material.Value);
        return car;
    }

    private static readonly Lazy<Material> Material = new(() => new Material("CircuitCar", Color.White) { Specular = 0.35f, Shininess = 48 });

    private static readonly Lazy<Mesh> BodyMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.68f, 0), new Vector3(1.76f, 0.62f, 4.25f), Paint);
        b.AddBox(new Vector3(0, 1.22f, -0.25f), new Vector3(1.52f, 0.48f, 2.2f), Paint);
        b.AddBox(new Vector3(0, 1.22f, -0.25f), new Vector3(1.54f, 0.36f, 2.0f), Glass);
        b.AddBox(new Vector3(0, 1.2f, 0.86f), new Vector3(1.4f, 0.4f, 0.04f), Glass, Quaternions.Euler(-35, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.62f, 0.8f, -2.13f), new Vector3(0.34f, 0.12f, 0.04f), new Color(0.75f, 0.05f, 0.05f));
        }
        return b.Build("CircuitCarBody");
    });

    private static readonly Lazy<Mesh> WheelMesh = new(() =>
    {
        var axle = Quaternions.Euler(0, 0, 90);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, CarSetup.WheelRadius, 0.22f, new Color(0.08f, 0.08f, 0.09f), 16, axle);
        b.AddCylinder(Vector3.Zero, CarSetup.WheelRadius * 0.6f, 0.24f, new Color(0.75f, 0.76f, 0.78f), 10, axle);
        return b.Build("CircuitWheel");
    });
}
