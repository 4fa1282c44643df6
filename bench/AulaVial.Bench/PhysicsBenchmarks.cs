using System.Numerics;
using BenchmarkDotNet.Attributes;
using AulaVial.Engine;

namespace AulaVial.Bench;

/// <summary>
/// One physics step of the brake scene: the standard car driving at 80 km/h down a road of five
/// boxes (road, two verges, two walls), ten cones lining the score zone, three trigger zones, and
/// the driver's two Move calls. The car is put back to the start every 200 m (keeping its speed),
/// so every lap crosses the zones. Beside it, the bare reference: the same number of bodies
/// integrated as plain vectors. Goal: at most 50 µs a step and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 0.02f;
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private CarController _car = null!;
    private Rigidbody _body = null!;
    private readonly Vector3[] _positions = new Vector3[11];
    private readonly Vector3[] _velocities = new Vector3[11];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions
        {
            LogToConsole = false, RandomSeed = 1,
            HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
        });
        _host.Scenes.Register("Brake", Build);
        _host.LoadFirstScene("Brake");
        _world = _host.Scenes.ActiveScene!.Physics;
        _host.Tick(Dt);
        _car.SetyMaxSpeed(80);
        _body.Velocity = new Vector3(0, 0, 80 / 3.6f);
        for (int i = 0; i < 2000; i++) Step(); // warm up: settled cones asleep, lists grown
        for (int i = 0; i < _velocities.Length; i++) _velocities[i] = new Vector3(0.1f * i, 0, 22f);
    }

    private void Build(Scene s)
    {
        Box(s, "Road", new Vector3(0, -0.5f, 150), new Vector3(8, 1, 400), PhysicMaterial.Dry);
        Box(s, "VergeL", new Vector3(-6, -0.45f, 150), new Vector3(4, 1, 400), null);
        Box(s, "VergeR", new Vector3(6, -0.45f, 150), new Vector3(4, 1, 400), null);
        Box(s, "WallL", new Vector3(-8.5f, 0.5f, 150), new Vector3(1, 2, 400), null);
        Box(s, "WallR", new Vector3(8.5f, 0.5f, 150), new Vector3(1, 2, 400), null);
        Zone(s, "FinishZone", 120, 20);
        Zone(s, "ConeZone", 141, 2);
        Zone(s, "CrashZone", 300, 4);
        for (int i = 0; i < 10; i++)
        {
            var cone = CarSetup.BuildCone($"Cone{i}");
            cone.Transform.Position = new Vector3(i % 2 == 0 ? -2.6f : 2.6f, 0, 120 + i * 2.5f);
        }
        var car = CarSetup.Build("Car");
        _car = car.GetComponent<CarController>()!;
        _body = car.GetComponent<Rigidbody>()!;
    }

    private static void Box(Scene s, string name, Vector3 centre, Vector3 size, PhysicMaterial? material)
    {
        var box = s.CreateObject(name).AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        box.Material = material;
    }

    private static void Zone(Scene s, string tag, float z, float length)
    {
        var go = s.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = new Vector3(0, 1, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8, 2, length);
    }

    private void Step()
    {
        _car.Move(0, 0, -0.01f, 0);
        _car.Move(0, 1, 0, 0);
        _world.Step(Dt);
        var p = _body.Position;
        if (p.Z > 200) _body.Position = new Vector3(p.X, p.Y, p.Z - 200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void BareIntegrationOfElevenBodies()
    {
        var g = new Vector3(0, -9.81f, 0);
        for (int i = 0; i < _positions.Length; i++)
        {
            _velocities[i] += g * Dt;
            _positions[i] += _velocities[i] * Dt;
            if (_positions[i].Y < 0) { _positions[i].Y = 0; _velocities[i].Y = 0; }
        }
    }

    [Benchmark]
    public void BrakeScenePhysicsStep()
    {
        _host.MakeCurrent();
        Step();
    }
}
