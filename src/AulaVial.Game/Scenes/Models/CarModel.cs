using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// A small family car drawn by code, facing +Z with its wheels on y = 0: a body with bonnet,
/// boot and bumpers, a cabin, tinted windows, four wheels as separate children (each centred on
/// its hub so it can spin and steer), lamp lenses, and two headlight spots (off until switched on).
/// Sizes match the physics car: wheel radius 0.34 m, track 1.56 m, wheelbase 2.6 m.
/// </summary>
public static class CarModel
{
    public const float WheelRadius = 0.34f;
    public const float HalfTrack = 0.78f;
    public const float HalfWheelbase = 1.3f;
    public const float Length = 4.2f;

    /// <summary>Degrees the headlights point below level, and how far (metres) their light carries.</summary>
    public const float HeadlightDip = 2f;
    public const float HeadlightRange = 55f;

    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>The car under <paramref name="parent"/>; children Body, Windows, Lamps, WheelFL/FR/RL/RR, HeadlightL/R.</summary>
    public static GameObject Build(GameObject? parent, string name, Vector3 position, Color paint, float yawDegrees = 0)
    {
        var root = ModelKit.Root(parent, name, position, yawDegrees);
        ModelKit.Part(root, "Body", Body(paint), ModelKit.Painted("CarPaint", specular: 0.35f));
        ModelKit.Part(root, "Windows", Windows(), new Material("CarGlass", ModelKit.Glass) { Transparent = true, Specular = 0.9f, Shininess = 64 });
        var lamps = ModelKit.Part(root, "Lamps", Lamps(), new Material("CarLamps", Color.White) { Emissive = new Color(0.25f, 0.23f, 0.2f) });
        lamps.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        var wheel = Wheel();
        var tyre = ModelKit.Painted("CarWheel", specular: 0.1f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -HalfTrack : HalfTrack;
            float z = i < 2 ? HalfWheelbase : -HalfWheelbase;
            ModelKit.Part(root, WheelNames[i], wheel, tyre, new Vector3(x, WheelRadius, z));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = new GameObject(side < 0 ? "HeadlightL" : "HeadlightR", root);
            lamp.Transform.Position = new Vector3(side * 0.62f, 0.72f, Length / 2 + 0.02f);
            // Dipped beams: aimed just below level, so the beam runs down the road ahead to
            // about 50 m and the verges beside the car stay outside it.
            lamp.Transform.Rotation = Quaternions.Euler(HeadlightDip, 0, 0);
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.96f, 0.86f);
            light.Intensity = 3.4f;
            light.Range = HeadlightRange;
            light.SpotAngle = 30f;
            light.SpotSoftness = 0.7f;
            light.Enabled = false;
        }
        return root;
    }

    /// <summary>The car's wheel objects, front left, front right, rear left, rear right.</summary>
    public static GameObject[] Wheels(GameObject car) => WheelNames.Select(n => car.GetChild(n)).ToArray();

    /// <summary>The car's two headlight spots.</summary>
    public static Light[] Headlights(GameObject car) =>
        [car.GetChild("HeadlightL").GetComponent<Light>()!, car.GetChild("HeadlightR").GetComponent<Light>()!];

    /// <summary>Lower body, bonnet, boot, roof and pillars, bumpers, mirrors, in the paint colour with black trim.</summary>
    public static Mesh Body(Color paint)
    {
        var trim = new Color(0.12f, 0.12f, 0.13f);
        var b = new MeshBuilder();
        float h = Length / 2;
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(1.74f, 0.5f, Length - 0.1f), paint);            // lower body
        b.AddBox(new Vector3(0, 0.90f, 1.35f), new Vector3(1.70f, 0.08f, 1.3f), paint,
            Quaternions.Euler(4, 0, 0));                                                                // bonnet, sloping forward
        b.AddBox(new Vector3(0, 0.92f, -1.75f), new Vector3(1.70f, 0.1f, 0.6f), paint);                // boot lid
        b.AddBox(new Vector3(0, 1.45f, -0.35f), new Vector3(1.5f, 0.07f, 1.45f), paint);               // roof
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 0.73f, 1.18f, 0.45f), new Vector3(0.06f, 0.56f, 0.08f), paint, Quaternions.Euler(-32, 0, 0)); // A pillar
            b.AddBox(new Vector3(s * 0.73f, 1.18f, -0.3f), new Vector3(0.06f, 0.5f, 0.1f), paint);      // B pillar
            b.AddBox(new Vector3(s * 0.73f, 1.17f, -1.12f), new Vector3(0.06f, 0.56f, 0.14f), paint, Quaternions.Euler(25, 0, 0)); // C pillar
            b.AddBox(new Vector3(s * 0.96f, 1.02f, 0.62f), new Vector3(0.16f, 0.1f, 0.08f), trim);      // mirror
            b.AddBox(new Vector3(s * 0.88f, 0.56f, 0), new Vector3(0.02f, 0.06f, 2.3f), trim);          // side strip
            // Dark arches above the wheels.
            b.AddBox(new Vector3(s * 0.86f, WheelRadius + 0.02f, HalfWheelbase), new Vector3(0.04f, 0.5f, 0.86f), trim);
            b.AddBox(new Vector3(s * 0.86f, WheelRadius + 0.02f, -HalfWheelbase), new Vector3(0.04f, 0.5f, 0.86f), trim);
        }
        b.AddBox(new Vector3(0, 0.42f, h - 0.02f), new Vector3(1.78f, 0.2f, 0.12f), trim);              // front bumper
        b.AddBox(new Vector3(0, 0.42f, -h + 0.02f), new Vector3(1.78f, 0.2f, 0.12f), trim);             // rear bumper
        b.AddBox(new Vector3(0, 0.62f, h + 0.005f), new Vector3(0.7f, 0.14f, 0.04f), trim);             // grille
        b.AddBox(new Vector3(0, 0.56f, -h - 0.01f), new Vector3(0.5f, 0.12f, 0.02f), Color.White);      // number plate
        return b.Build("CarBody");
    }

    /// <summary>Windscreen, rear screen and side windows as one tinted shell.</summary>
    public static Mesh Windows()
    {
        var b = new MeshBuilder();
        var g = Color.White;
        b.AddBox(new Vector3(0, 1.17f, 0.47f), new Vector3(1.42f, 0.6f, 0.03f), g, Quaternions.Euler(-58, 0, 0)); // windscreen
        b.AddBox(new Vector3(0, 1.17f, -1.14f), new Vector3(1.42f, 0.56f, 0.03f), g, Quaternions.Euler(60, 0, 0)); // rear screen
        foreach (var s in new[] { -1f, 1f })
            b.AddBox(new Vector3(s * 0.72f, 1.17f, -0.33f), new Vector3(0.03f, 0.5f, 1.55f), g);                  // side glass
        return b.Build("CarWindows");
    }

    /// <summary>Headlamp and tail-lamp lenses (drawn unlit, so they read as lamps at night).</summary>
    public static Mesh Lamps()
    {
        var b = new MeshBuilder();
        float h = Length / 2;
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 0.62f, 0.72f, h - 0.03f), new Vector3(0.34f, 0.13f, 0.08f), new Color(1f, 0.97f, 0.88f));
            b.AddBox(new Vector3(s * 0.66f, 0.74f, -h + 0.03f), new Vector3(0.3f, 0.12f, 0.08f), new Color(0.78f, 0.06f, 0.06f));
            b.AddBox(new Vector3(s * 0.86f, 0.72f, h - 0.12f), new Vector3(0.04f, 0.08f, 0.12f), new Color(1f, 0.6f, 0.1f)); // indicator
        }
        return b.Build("CarLamps");
    }

    public const string WiperPrefix = "Wiper";

    /// <summary>
    /// Wipers on the windscreen (two) and the rear screen (one, the one a chase camera sees). Each is
    /// a pivot at the foot of its glass with a blade lying parked along it; turning the pivot about
    /// <see cref="WiperAxis"/> by up to <see cref="WiperSweep"/> degrees sweeps the glass.
    /// </summary>
    public static GameObject[] Wipers(GameObject car)
    {
        var material = ModelKit.Painted("Wiper", specular: 0.2f);
        var front = Quaternions.Euler(-58, 0, 0);
        var rear = Quaternions.Euler(60, 0, 0);
        return
        [
            Wiper(car, WiperPrefix + "L", new Vector3(-0.62f, 1.17f, 0.47f), front, 0.62f, Vector3.UnitX, material),
            Wiper(car, WiperPrefix + "R", new Vector3(0.04f, 1.17f, 0.47f), front, 0.62f, Vector3.UnitX, material),
            Wiper(car, WiperPrefix + "Rear", new Vector3(0f, 1.17f, -1.14f), rear, 0.42f, -Vector3.UnitX, material),
        ];
    }

    /// <summary>Degrees a wiper sweeps from its parked place.</summary>
    public static float WiperSweep(GameObject wiper) => wiper.Name.EndsWith("Rear", StringComparison.Ordinal) ? -150f : 100f;

    /// <summary>The axis a wiper turns about: the outward normal of its glass.</summary>
    public static Vector3 WiperAxis(GameObject wiper) =>
        Vector3.Transform(Vector3.UnitZ, wiper.Transform.Rotation);

    private static GameObject Wiper(GameObject car, string name, Vector3 glassCentre, Quaternion glass, float length, Vector3 parkedAlong, Material material)
    {
        // The foot of the glass: half its height below its centre, along the glass, just outside it.
        var down = Vector3.Transform(-Vector3.UnitY, glass);
        var outward = Vector3.Transform(Vector3.UnitZ, glass);
        if (Vector3.Dot(outward, glassCentre with { Y = 0, X = 0 }) < 0)
        {
            outward = -outward;
            glass = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), glass);
        }
        var pivot = new GameObject(name, car);
        pivot.Transform.Position = glassCentre + down * 0.26f + outward * 0.035f;
        pivot.Transform.Rotation = glass;
        var b = new MeshBuilder();
        b.AddBox(parkedAlong * (length / 2), new Vector3(length, 0.025f, 0.02f), new Color(0.08f, 0.08f, 0.09f));
        b.AddBox(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.03f), new Color(0.15f, 0.15f, 0.16f));
        ModelKit.Part(pivot, "Blade", b.Build(name), material);
        return pivot;
    }

    /// <summary>A wheel centred on its hub, axle along X: tyre, rim and hub cap.</summary>
    public static Mesh Wheel()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, WheelRadius, 0.22f, ModelKit.Tyre, 18, ModelKit.AlongX);
        b.AddCylinder(Vector3.Zero, WheelRadius * 0.62f, 0.232f, ModelKit.Steel, 12, ModelKit.AlongX);
        b.AddCylinder(Vector3.Zero, WheelRadius * 0.2f, 0.25f, new Color(0.3f, 0.3f, 0.32f), 8, ModelKit.AlongX);
        return b.Build("CarWheel");
    }
}
