using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The brake-test car: the engine's car setup with the brake test's drive input, meter, skid and
/// wheel grip, a drawn body and wheels, and two headlights (off unless the condition needs them).
/// </summary>
public static class BrakeCar
{
    public const string Name = "Car";

    private static readonly Color Paint = Color.FromHex("#C8102E");
    private static readonly Color Glass = new(0.16f, 0.22f, 0.30f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Rim = new(0.75f, 0.76f, 0.78f);

    /// <summary>The skid's progress: slow to start, most of the turn in the middle, settling at the end.</summary>
    public static AnimationCurve SlideCurve() => new(
        new Keyframe(0f, 0f, 0f, 0.6f),
        new Keyframe(0.5f, 0.6f, 1.3f, 1.3f),
        new Keyframe(1f, 1f, 0.2f, 0f));

    public static GameObject Build(Scene scene, Vector3 at)
    {
        var car = CarSetup.Build(Name);
        car.Transform.Position = at;
        car.AddComponent<CarUserControl>();
        car.AddComponent<BrakeDistance>();
        car.AddComponent<RotateCar>().slideCurve = SlideCurve();
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            wheel.GameObject.AddComponent<EnableWheelPhysicMaterial>();
            var drawn = new GameObject(wheel.Name + "Drawn", car);
            drawn.AddComponent<MeshRenderer>().Set(WheelMesh.Value, Material.Value);
            drawn.AddComponent<WheelPose>().wheel = wheel;
        }
        new GameObject("Body", car).AddComponent<MeshRenderer>().Set(BodyMesh.Value, Material.Value);
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = new GameObject(side < 0 ? "HeadlightL" : "HeadlightR", car);
            lamp.Transform.Position = new Vector3(side * 0.6f, 0.75f, 2.2f);
            lamp.Transform.Rotation = Quaternions.Euler(6, 0, 0);
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.96f, 0.85f);
            light.Intensity = 2.2f;
            light.Range = 45f;
            light.SpotAngle = 50f;
            light.Enabled = false;
        }
        return car;
    }

    public static Light[] Headlights(GameObject car) => car.GetComponentsInChildren<Light>(includeInactive: true).ToArray();

    private static readonly Lazy<Material> Material = new(() => new Material("Car", Color.White) { Specular = 0.35f, Shininess = 48 });

    private static readonly Lazy<Mesh> BodyMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.68f, 0), new Vector3(1.76f, 0.62f, 4.25f), Paint);
        b.AddBox(new Vector3(0, 1.22f, -0.25f), new Vector3(1.52f, 0.48f, 2.2f), Paint);
        b.AddBox(new Vector3(0, 1.22f, -0.25f), new Vector3(1.54f, 0.36f, 2.0f), Glass);
        b.AddBox(new Vector3(0, 1.2f, 0.86f), new Vector3(1.4f, 0.4f, 0.04f), Glass, Quaternions.Euler(-35, 0, 0));
        b.AddBox(new Vector3(0, 0.45f, 2.13f), new Vector3(1.7f, 0.2f, 0.06f), new Color(0.15f, 0.15f, 0.16f));
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.6f, 0.78f, 2.13f), new Vector3(0.36f, 0.14f, 0.04f), new Color(1f, 0.97f, 0.86f));
            b.AddBox(new Vector3(side * 0.62f, 0.8f, -2.13f), new Vector3(0.34f, 0.12f, 0.04f), new Color(0.75f, 0.05f, 0.05f));
        }
        return b.Build("CarBody");
    });

    private static readonly Lazy<Mesh> WheelMesh = new(() =>
    {
        var axle = Quaternions.Euler(0, 0, 90);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, CarSetup.WheelRadius, 0.22f, Tyre, 16, axle);
        b.AddCylinder(Vector3.Zero, CarSetup.WheelRadius * 0.6f, 0.24f, Rim, 10, axle);
        return b.Build("Wheel");
    });
}
