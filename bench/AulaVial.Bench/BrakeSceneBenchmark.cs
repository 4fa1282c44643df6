using System.Diagnostics;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using Raylib_cs;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Screens.Track;
using Mesh = AulaVial.Engine.Mesh;
using RColor = Raylib_cs.Color;
using static AulaVial.Bench.Stats;

namespace AulaVial.Bench;

/// <summary>
/// The brake scene as the game builds it ("CarBrakeScene"): (1) its physics step alone — the car
/// at full throttle down the track, through the zones and into the cones, put back every lap —
/// beside the same car alone on a flat box; (2) with a display, a whole drawn frame of the scene
/// (frame loop, scene controller, HUD, RaylibRenderer) beside two bare Raylib-cs loops drawing the
/// same meshes, one with one plain lit shader and no sky, one with the project's lighting shader and
/// sky, in turns in one window.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- brake
/// </summary>
internal static unsafe class BrakeSceneBenchmark
{
    /// <summary>
    /// Simulated seconds per step: 50 steps make a second, so the default 3000 steps cover a minute
    /// of driving per round.
    /// </summary>
    private const float Dt = 0.02f;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        var scene = PhysicsStep(brakeScene: true, steps);
        // Copied now because the next PhysicsStep call overwrites ConeCount with the count of the
        // bare scene.
        var cones = ConeCount;
        var bare = PhysicsStep(brakeScene: false, steps);
        Console.WriteLine($"Brake scene physics, {Rounds} rounds of {steps} steps of {Dt} s:");
        Console.WriteLine($"  brake scene (car, {cones} cones, zones, road, ground, barrier): {scene.Min(),7:0.0} µs/step best, {Median(scene),7:0.0} median (goal <= 50)");
        Console.WriteLine($"  bare reference (the same car alone on a box):           {bare.Min(),7:0.0} µs/step best, {Median(bare),7:0.0} median");
        Console.WriteLine($"  ratio scene / bare, median:                              {Median(scene) / Median(bare),7:0.00}x");

        // The physics figures need no window, so a missing display only skips the drawn part and
        // still returns 0.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("No display: the drawn frame needs xvfb-run.");
            return 0;
        }
        DrawnFrame(args.Length > 1 && int.TryParse(args[1], out var f) ? f : 300);
        return 0;
    }

    /// <summary>
    /// Set by each PhysicsStep call as a second result beside its list of times; it holds the count
    /// of the latest call only.
    /// </summary>
    private static int ConeCount;

    /// <summary>
    /// The drawing quality the benchmarks hold (high unless <c>AULAVIAL_QUALITY</c> names another): a
    /// window left to choose would step down on a loaded machine in the middle of a run.
    /// </summary>
    internal static QualityLevel Quality => RenderQuality.Parse(Environment.GetEnvironmentVariable(RenderQuality.EnvironmentVariable)) ?? QualityLevel.High;

    internal static HostOptions Options(string title) => new()
    {
        Title = title, Width = 1280, Height = 720, TargetFps = 0, LogToConsole = false, RandomSeed = 1,
        HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(), NameResolver = new FakeNameResolver(),
        Quality = Quality,
    };

    /// <summary>
    /// Call it on a new host before loading GameScenes.CarBrake, because the game's scenes are
    /// registered here.
    /// </summary>
    internal static void Game(GameHost host)
    {
        host.MakeCurrent();
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
    }


    /// <summary>µs per step of each round, the car driven by the controller at full throttle.</summary>
    private static List<double> PhysicsStep(bool brakeScene, int steps)
    {
        using var host = new HeadlessHost(Options("physics"));
        Game(host);
        host.Scenes.Register("BareCar", s =>
        {
            var ground = s.CreateObject("Ground").AddComponent<BoxCollider>();
            ground.Center = new Vector3(0, -0.5f, 500);
            ground.Size = new Vector3(40, 1, 2000);
            CarSetup.Build("Car").Transform.Position = new Vector3(BrakeTrackLayout.LaneX, 0, BrakeTrackLayout.CloseSpawnZ);
        });
        var scene = host.LoadFirstScene(brakeScene ? GameScenes.CarBrake : "BareCar");
        ConeCount = scene.FindObjectsOfType<ConePosition>().Count;
        var car = scene.FindObjectOfType<CarController>()!;
        var context = scene.FindObjectOfType<CarBrakeSceneController>()?.Context;
        var body = car.Body!;
        // The scene's own run releases the car; from then on this loop drives it.
        host.RunFor(1.2f, Dt);
        if (scene.FindObjectOfType<CarUserControl>() is { } input)
        {
            input.Enabled = false;
        }
        body.IsKinematic = false;
        car.SetyMaxSpeed(80);
        car.Reinitialise();
        var world = scene.Physics;
        var watch = new Stopwatch();
        var result = new List<double>();
        for (int round = -1; round < Rounds; round++)
        {
            watch.Reset();
            for (int i = 0; i < steps; i++)
            {
                if (body.Transform.Position.Z > BrakeTrackLayout.ConeZ + 40)
                {
                    // Back before the zone at speed; the knocked cones stand up for the next lap.
                    body.Transform.Position = new Vector3(BrakeTrackLayout.LaneX, 0, BrakeTrackLayout.CloseSpawnZ + 60);
                    body.Transform.Rotation = Quaternion.Identity;
                    body.AngularVelocity = Vector3.Zero;
                    body.Velocity = new Vector3(0, 0, 80 / 3.6f);
                    if (brakeScene)
                    {
                        context?.InvokeOnModeSwitchedCallback();
                        host.RunFor(1.1f, Dt);
                    }
                }
                car.Move(0, 1, 0, 0);
                watch.Start();
                world.Step(Dt);
                watch.Stop();
            }
            if (round >= 0)
            {
                result.Add(watch.Elapsed.TotalMilliseconds * 1000 / steps);
            }
        }
        return result;
    }

    private static void DrawnFrame(int frames)
    {
        using var host = new RaylibHost(Options("AulaVial brake scene benchmark"));
        Raylib_cs.Raylib.SetTargetFPS(0);
        Game(host);
        var scene = host.LoadFirstScene(GameScenes.CarBrake);
        var timer = scene.CreateObject("FrameTimer").AddComponent<FrameTimer>();
        timer.Frames = frames;
        timer.Window = host;
        host.Run();
        var ratios = timer.Engine.Zip(timer.Bare, (e, b) => e / b).Order().ToList();
        var plainRatios = timer.Engine.Zip(timer.Plain, (e, b) => e / b).Order().ToList();
        Console.WriteLine($"Brake scene drawn, 1280x720, {timer.MeshCount} meshes in view, {Rounds} rounds of {frames} frames, both bare loops and engine in turn:");
        Console.WriteLine($"  bare Raylib-cs, same meshes, plain lit, no sky:  {timer.Plain.Min(),7:0.000} ms/frame best, {Median(timer.Plain),7:0.000} median");
        Console.WriteLine($"  bare Raylib-cs, same meshes, lit shader and sky: {timer.Bare.Min(),7:0.000} ms/frame best, {Median(timer.Bare),7:0.000} median");
        Console.WriteLine($"  engine (brake scene, HUD, frame loop, renderer): {timer.Engine.Min(),7:0.000} ms/frame best, {Median(timer.Engine),7:0.000} median");
        Console.WriteLine($"  ratio engine / bare, per round:                  {string.Join("  ", ratios.Select(r => r.ToString("0.00")))}");
        Console.WriteLine($"  ratio engine / bare, median round:               {Median(ratios),7:0.00}x (goal <= 1.5x)");
        Console.WriteLine($"  ratio engine / plain bare, per round:            {string.Join("  ", plainRatios.Select(r => r.ToString("0.00")))}");
        Console.WriteLine($"  ratio engine / plain bare, median round:         {Median(plainRatios),7:0.00}x (goal <= 1.3x)");
    }

    /// <summary>
    /// After a warm-up (the car released and at speed), runs rounds: a block of bare frames of
    /// the meshes the engine draws now, from the same camera, then a block of engine frames timed
    /// LateUpdate to LateUpdate.
    /// </summary>
    private sealed class FrameTimer : Component
    {
        private const int Warmup = 240;
        public int Frames;
        public RaylibHost Window = null!;
        public int MeshCount;
        public readonly List<double> Engine = new(), Bare = new(), Plain = new();
        private int _count = -Warmup;
        private readonly Stopwatch _watch = new();

        protected override void LateUpdate()
        {
            _count++;
            if (_count < 0 || _count % Frames != 0)
            {
                return;
            }
            if (_count > 0)
            {
                Engine.Add(_watch.Elapsed.TotalMilliseconds / Frames);
            }
            if (Engine.Count == Rounds)
            {
                Window.RequestClose();
                return;
            }
            var frame = new RenderFrame();
            frame.Collect(Window);
            MeshCount = frame.Opaque.Count + frame.Blended.Count;
            Plain.Add(BareLoop(frame, Frames, plain: true));
            Bare.Add(BareLoop(frame, Frames));
            _watch.Restart();
        }
    }

    /// <summary>
    /// The reference: upload the meshes once, then per frame clear, BeginMode3D, DrawMesh each, the sky behind them, EndDrawing.
    /// With <paramref name="plain"/>, no sky and one plain lit shader (<see cref="PlainLit"/>) instead of the
    /// project's lit and sky shaders, so what those cost per pixel shows in the ratio instead of cancelling out.
    /// </summary>
    private static int _shot;

    internal static double BareLoop(RenderFrame frame, int frames, bool plain = false)
    {
        var items = frame.Opaque.Concat(frame.Blended).ToList();
        var gpu = new Dictionary<Mesh, Raylib_cs.Mesh>();
        foreach (var m in items)
        {
            if (!gpu.ContainsKey(m.Mesh))
            {
                gpu[m.Mesh] = BareMesh.Upload(m.Mesh);
            }
        }
        var cam = frame.Camera!;
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        var lit = plain ? PlainLit.Load() : RaylibShaders.LoadLit();
        material.Shader = lit;
        // The engine's picture has +X on the right: mirror the world (as the renderer does).
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
        void V3(Shader s, string name, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(s, Raylib_cs.Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
        var sun = frame.Sun;
        var sunDir = sun != null ? M(sun.Direction) : -Vector3.UnitY;
        var sunColor = sun != null ? new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * sun.Intensity : Vector3.Zero;
        var ambient = frame.Settings?.AmbientColor ?? RenderSettings.DefaultAmbient;
        V3(lit, "viewPos", M(cam.Position));
        V3(lit, "ambient", new Vector3(ambient.r, ambient.g, ambient.b));
        V3(lit, "sunDir", sunDir);
        V3(lit, "sunColor", sunColor);
        Raylib_cs.Raylib.SetShaderValue(lit, Raylib_cs.Raylib.GetShaderLocation(lit, "lightCount"), 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(lit, Raylib_cs.Raylib.GetShaderLocation(lit, "texScale"), Vector2.One, ShaderUniformDataType.Vec2);

        var sky = BareSky.Load();
        var s = frame.Settings?.Sky ?? Sky.Clear();
        var rot = cam.Transform.WorldRotation;
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360);
        Vector3 C(Engine.Color c) => new(c.r, c.g, c.b);
        Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, "resolution"), new Vector2(1280, 720), ShaderUniformDataType.Vec2);
        V3(sky, "camRight", Vector3.Transform(Vector3.UnitX, rot));
        V3(sky, "camUp", Vector3.Transform(Vector3.UnitY, rot));
        V3(sky, "camForward", Vector3.Transform(Vector3.UnitZ, rot));
        Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, "tanHalf"), new Vector2(tan * 16 / 9, tan), ShaderUniformDataType.Vec2);
        V3(sky, "zenith", C(s.Zenith));
        V3(sky, "horizon", C(s.Horizon));
        V3(sky, "ground", C(s.Ground));
        V3(sky, "cloudColor", C(s.CloudColor));
        V3(sky, "sunDir", sun?.Direction ?? -Vector3.UnitY);
        V3(sky, "sunColor", sunColor);
        Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, "curve"), s.Curve, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, "clouds"), s.Clouds, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, "sunGlow"), s.SunGlow, ShaderUniformDataType.Float);

        var camera = new Camera3D(M(cam.Position), M(cam.Position + cam.Forward), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        var worlds = items.Select(m => Matrix4x4.Transpose(m.World * mirror)).ToArray();
        var watch = new Stopwatch();
        const int settle = 20;
        for (int f = 0; f < settle + frames; f++)
        {
            if (f == settle)
            {
                watch.Start();
            }
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RColor(43, 47, 54, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i].Material.Color.ToBytes();
                material.Maps[0].Color = new RColor(c.R, c.G, c.B, c.A);
                Raylib_cs.Raylib.DrawMesh(gpu[items[i].Mesh], material, worlds[i]);
            }
            if (!plain) BareSky.Draw(sky);
            Rlgl.SetCullFace(1);
            Raylib_cs.Raylib.EndMode3D();
            if (f == settle + frames - 1 && Environment.GetEnvironmentVariable("AULAVIAL_BENCH_SHOTS") is { Length: > 0 } shots)
            {
                // To look at what each reference draws: its last frame as a picture.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Directory.CreateDirectory(shots);
                Raylib_cs.Raylib.ExportImage(image, Path.Combine(shots, $"bare-{(plain ? "plain" : "current")}-{++_shot:00}.png"));
                Raylib_cs.Raylib.UnloadImage(image);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
        watch.Stop();
        foreach (var m in gpu.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(m);
        }
        Raylib_cs.Raylib.UnloadShader(lit);
        Raylib_cs.Raylib.UnloadShader(sky);
        return watch.Elapsed.TotalMilliseconds / frames;
    }

}
