/*
 * Times one road scene drawn by the engine and by hand-written Raylib loops in the same window,
 * then prints the costs and their ratios. Run opens the window, measures the unlit bare loop, then
 * hands control to the engine, whose scene Build fills from the shared parts list. From there a
 * FrameTimer on the camera drives the measurement out of LateUpdate, alternating blocks of
 * BareLoop with blocks of engine frames until it asks the window to close. Run then reads the
 * timer's two lists. The bare side repeats the scene's camera, sun and headlight numbers by hand,
 * so a change to one side must be made to the other.
 */
using System.Diagnostics;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using Raylib_cs;
using Mesh = AulaVial.Engine.Mesh;
using RColor = Raylib_cs.Color;

using static AulaVial.Bench.Stats;

namespace AulaVial.Bench;

/// <summary>
/// Cost of a whole drawn frame of a road scene (<see cref="DrawScene"/>) through the engine
/// (scene objects, frame loop, RaylibRenderer with its lighting shader and sky) beside bare
/// Raylib-cs loops drawing the same meshes in the same window and run: one with the same
/// shaders and uniforms set once (the fair reference), one with Raylib's default material.
/// Needs a display (xvfb-run). Arguments: [frames a block] (default 300) [folder for a screenshot of each picture].
/// </summary>
internal static unsafe class DrawBenchmark
{
    /// <summary>
    /// Engine frames let pass before measuring: the timer's counter starts at -120 and the first
    /// block begins when it reaches 0.
    /// </summary>
    private const int Warmup = 120;

    /// <summary>
    /// A round is one bare block followed by one engine block, so a full run leaves five figures in
    /// either list.
    /// </summary>
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        // Text that does not parse falls back to 300. The number must be positive, since it is
        // both the block length and a divisor.
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
        string? shots = args.Length > 1 ? args[1] : null;
        if (shots != null) Directory.CreateDirectory(shots);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The drawing benchmark needs a display: run it under xvfb-run.");
            return 2;
        }
        var parts = DrawScene.Parts();
        using var host = new RaylibHost(new HostOptions
        {
            Quality = BrakeSceneBenchmark.Quality, // held: a window left to choose steps down on a loaded machine
            Title = "AulaVial draw benchmark", Width = 1280, Height = 720, TargetFps = 0, LogToConsole = false,
            HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
        });
        // Zero lifts Raylib's frame limit; with a limit, EndDrawing would wait and the timings
        // would show the cap instead of the drawing cost.
        Raylib_cs.Raylib.SetTargetFPS(0);

        // Has to come after the host is constructed, because uploading meshes and drawing need its
        // open window and graphics context.
        var bareDefault = BareLoop(parts, frames, lit: false, null);
        host.Scenes.Register("Bench", s => Build(s, parts, frames, host, shots));
        host.Run("Bench");
        // The name must match the object that Build creates for the camera, which carries the
        // timer.
        var timer = host.Scenes.ActiveScene!.Get<FrameTimer>("Main Camera");
        // Zip pairs the figures of the same round, so both halves of a ratio were taken close
        // together; an unpaired last bare block is dropped. Sorting comes after the division and
        // only affects the printed order.
        var ratios = timer.Engine.Zip(timer.Bare, (e, b) => e / b).Order().ToList();

        Console.WriteLine($"Road scene, {parts.Count} meshes, 1280x720, {Rounds} rounds of {frames} frames, bare and engine in turn:");
        Console.WriteLine($"  bare Raylib-cs, Raylib default material:     {bareDefault,7:0.000} ms/frame");
        Console.WriteLine($"  bare Raylib-cs, same lit shader and sky:     {timer.Bare.Min(),7:0.000} ms/frame best, {Median(timer.Bare),7:0.000} median");
        Console.WriteLine($"  engine (scene, frame loop, RaylibRenderer):  {timer.Engine.Min(),7:0.000} ms/frame best, {Median(timer.Engine),7:0.000} median");
        Console.WriteLine($"  ratio engine / bare, per round:              {string.Join("  ", ratios.Select(r => r.ToString("0.00")))}");
        Console.WriteLine($"  ratio engine / bare, median round:           {Median(ratios),7:0.00}x (goal <= 1.5x)");
        return 0;
    }


    private static void Build(Scene s, List<DrawScene.Part> parts, int frames, RaylibHost host, string? shots)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Transform.Position = DrawScene.CameraAt;
        cam.AddComponent<Camera>().LookAt(DrawScene.LookAt);
        var timer = cam.AddComponent<FrameTimer>();
        timer.Frames = frames;
        timer.Window = host;
        timer.Shot = shots;
        timer.Parts = parts;
        var settings = s.CreateObject("World").AddComponent<RenderSettings>();
        settings.Sky = Sky.Clear();
        var sun = s.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternions.LookRotation(new Vector3(0.4f, -1, 0.6f));
        foreach (var p in parts)
        {
            var go = s.CreateObject(p.Name);
            // Scene objects take position, rotation and scale separately, so the matrix is split.
            // This works because the parts are built from scales and translations without shear:
            // Box0 gives scale (4, 3, 5), no rotation and position (-10, 1.5, 8).
            Matrix4x4.Decompose(p.World, out var scale, out var rot, out var pos);
            go.Transform.Position = pos;
            go.Transform.Rotation = rot;
            go.Transform.Scale = scale;
            go.AddComponent<MeshRenderer>().Set(p.Mesh, p.Material);
        }
        // The car is centred on x 1.75, z 2 and is 4.2 long, so the lamps sit on its front face (2
        // + 2.1 = 4.1) at x 1.05 and 2.45. BareLoop holds the same positions with x negated.
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            var l = s.CreateObject("Headlight").AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Transform.Position = new Vector3(1.75f + x, 0.7f, 4.1f);
        }
    }

    /// <summary>
    /// After a warm-up, runs rounds: a block of bare frames (drawn here, before the engine's own
    /// drawing of this frame starts), then a block of engine frames timed LateUpdate to LateUpdate.
    /// </summary>
    private sealed class FrameTimer : Component
    {
        public int Frames;
        public RaylibHost Window = null!;
        public List<DrawScene.Part> Parts = null!;
        public string? Shot;
        public readonly List<double> Engine = new(), Bare = new();
        /// <summary>
        /// Negative during the warm-up, then the number of engine frames measured so far over all
        /// rounds.
        /// </summary>
        private int _count = -Warmup;
        private readonly Stopwatch _watch = new();

        protected override void LateUpdate()
        {
            _count++;
            if (_count < 0) return;
            // True at 0, Frames, 2 × Frames and so on. With 300 frames, count 0 only starts a
            // round, 300 to 1200 end one and start the next, and 1500 ends the fifth and closes
            // the window.
            if (_count % Frames == 0)
            {
                if (_count > 0) Engine.Add(_watch.Elapsed.TotalMilliseconds / Frames);
                if (Engine.Count == Rounds)
                {
                    Window.RequestClose();
                    return;
                }
                // Read before the Add below, which would make it false; it limits the screenshots
                // to the first round.
                bool first = Bare.Count == 0;
                Bare.Add(BareLoop(Parts, Frames, lit: true, first && Shot != null ? Path.Combine(Shot, "bare.png") : null));
                if (first && Shot != null) Window.RaylibRenderer.CapturePath = Path.Combine(Shot, "engine.png");
                // Restarted after the bare block so that its time stays out of the engine's
                // figure.
                _watch.Restart();
            }
        }
    }

    /// <summary>The reference: upload the meshes, then per frame clear, BeginMode3D, DrawMesh each part, the sky behind them, EndDrawing.</summary>
    private static double BareLoop(List<DrawScene.Part> parts, int frames, bool lit, string? shot)
    {
        // Meshes are shared between parts: the 47 parts use 7 meshes, so uploading per mesh avoids
        // ten copies of the road. The same dictionary frees them at the end.
        var gpu = new Dictionary<Mesh, Raylib_cs.Mesh>();
        foreach (var p in parts)
            if (!gpu.ContainsKey(p.Mesh)) gpu[p.Mesh] = BareMesh.Upload(p.Mesh);
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        Shader litShader = default, sky = default;
        if (lit)
        {
            // The define has to agree with the two lamps filled in below and with lightCount.
            litShader = RaylibShaders.LoadLit(new Dictionary<string, string>(RaylibShaders.LitDefines) { ["LIGHTS"] = "2" });
            material.Shader = litShader;
            void V(string name, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(litShader, Raylib_cs.Raylib.GetShaderLocation(litShader, name), v, ShaderUniformDataType.Vec3);
            V("viewPos", DrawScene.CameraAt);
            V("ambient", new Vector3(0.45f, 0.47f, 0.5f));
            // Light directions mirrored like the world (see below).
            V("sunDir", Vector3.Normalize(new Vector3(-0.4f, -1, 0.6f)));
            V("sunColor", Vector3.One);
            // A lamp with default settings, read for its range, angle and softness, since Build
            // leaves those at their defaults on the headlights too.
            var lamp = new Light();
            // SpotAngle is the full cone in degrees, so dividing by 360 rather than 180 gives the
            // half angle in radians: 60 becomes π/6. The inner angle is narrower by the softness,
            // which must be above zero for the scale below to stay finite.
            float cosOuter = MathF.Cos(lamp.SpotAngle * MathF.PI / 360), cosInner = MathF.Cos(lamp.SpotAngle * MathF.PI / 360 * (1 - lamp.SpotSoftness));
            // As the renderer packs them: 1 / range², the cone's scale and offset.
            float inv = 1 / (lamp.Range * lamp.Range), scale = 1 / (cosInner - cosOuter);
            Vector4[] pos = [new(-1.05f, 0.7f, 4.1f, inv), new(-2.45f, 0.7f, 4.1f, inv)];
            Vector4[] dir = [new(0, 0, 1, scale), new(0, 0, 1, scale)];
            // The fourth value is the cone's offset: cosine × scale + offset comes to 0 at the
            // outer edge and 1 at the inner one.
            Vector4[] col = [new(1, 1, 1, -cosOuter * scale), new(1, 1, 1, -cosOuter * scale)];
            Raylib_cs.Raylib.SetShaderValue(litShader, Raylib_cs.Raylib.GetShaderLocation(litShader, "lightCount"), 2, ShaderUniformDataType.Int);
            Raylib_cs.Raylib.SetShaderValueV(litShader, Raylib_cs.Raylib.GetShaderLocation(litShader, "lightPos"), pos, ShaderUniformDataType.Vec4, 2);
            Raylib_cs.Raylib.SetShaderValueV(litShader, Raylib_cs.Raylib.GetShaderLocation(litShader, "lightDir"), dir, ShaderUniformDataType.Vec4, 2);
            Raylib_cs.Raylib.SetShaderValueV(litShader, Raylib_cs.Raylib.GetShaderLocation(litShader, "lightColor"), col, ShaderUniformDataType.Vec4, 2);
            Raylib_cs.Raylib.SetShaderValue(litShader, Raylib_cs.Raylib.GetShaderLocation(litShader, "texScale"), Vector2.One, ShaderUniformDataType.Vec2);
            sky = BareSky.Load();
            SetSky(sky);
        }
        var camera = new Camera3D(DrawScene.CameraAt, DrawScene.LookAt, Vector3.UnitY, 60, CameraProjection.Perspective);
        // The engine's picture has +X on the right: mirror the world, which turns the winding round.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        // System.Numerics multiplies row vectors, so the mirror on the right acts after the part's
        // own placement. Raylib expects the transposed layout.
        var worlds = parts.Select(p => Matrix4x4.Transpose(p.World * mirror)).ToArray();
        var watch = new Stopwatch();
        const int settle = 20;
        for (int f = 0; f < settle + frames; f++)
        {
            // The first 20 frames are drawn untimed, so the total is divided by the requested
            // count alone.
            if (f == settle) watch.Start();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RColor(43, 47, 54, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            // Culls front faces instead of back ones, because the mirrored triangles wind the
            // other way; the call with 1 after the parts and sky restores back-face culling.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < parts.Count; i++)
            {
                var c = parts[i].Material.Color.ToBytes();
                material.Maps[0].Color = new RColor(c.R, c.G, c.B, c.A);
                Raylib_cs.Raylib.DrawMesh(gpu[parts[i].Mesh], material, worlds[i]);
            }
            if (lit) BareSky.Draw(sky);
            Rlgl.SetCullFace(1);
            Raylib_cs.Raylib.EndMode3D();
            if (shot != null && f == settle + frames - 1)
            {
                // Flushes what Raylib still holds in its batch, so that the image read before
                // EndDrawing swaps the buffers is complete.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(img, shot);
                Raylib_cs.Raylib.UnloadImage(img);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
        watch.Stop();
        foreach (var m in gpu.Values) Raylib_cs.Raylib.UnloadMesh(m);
        if (lit)
        {
            Raylib_cs.Raylib.UnloadShader(litShader);
            Raylib_cs.Raylib.UnloadShader(sky);
        }
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Values set here stay in the shader program, so one call after loading serves the whole loop.
    /// </summary>
    private static void SetSky(Shader sky)
    {
        var s = Sky.Clear();
        void V3(string n, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, n), v, ShaderUniformDataType.Vec3);
        void V2(string n, Vector2 v) => Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, n), v, ShaderUniformDataType.Vec2);
        void F(string n, float v) => Raylib_cs.Raylib.SetShaderValue(sky, Raylib_cs.Raylib.GetShaderLocation(sky, n), v, ShaderUniformDataType.Float);
        Vector3 C(Engine.Color c) => new(c.r, c.g, c.b);
        var rot = Quaternions.LookRotation(DrawScene.LookAt - DrawScene.CameraAt);
        // Half of the 60 degree vertical view given to the bare camera. With the 16:9 window,
        // tanHalf becomes about (1.026, 0.577), so the field of view and window size must change
        // here too.
        float tan = MathF.Tan(MathF.PI / 6);
        V2("resolution", new Vector2(1280, 720));
        V3("camRight", Vector3.Transform(Vector3.UnitX, rot));
        V3("camUp", Vector3.Transform(Vector3.UnitY, rot));
        V3("camForward", Vector3.Transform(Vector3.UnitZ, rot));
        V2("tanHalf", new Vector2(tan * 16 / 9, tan));
        V3("zenith", C(s.Zenith));
        V3("horizon", C(s.Horizon));
        V3("ground", C(s.Ground));
        F("curve", s.Curve);
        F("clouds", s.Clouds);
        V3("cloudColor", C(s.CloudColor));
        V3("sunDir", Vector3.Normalize(new Vector3(-0.4f, -1, 0.6f)));
        V3("sunColor", Vector3.One);
        F("sunGlow", s.SunGlow);
    }

}
