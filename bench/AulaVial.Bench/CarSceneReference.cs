using System.Diagnostics;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using Raylib_cs;

namespace AulaVial.Bench;

/// <summary>
/// One plain lit shader for the bare car-scene loop: the vertex colour times the material's colour,
/// lit by ambient and one directional sun. No local lights, fog, texture or specular: what any 3D
/// program would draw the same meshes with.
/// </summary>
internal static unsafe class PlainLit
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        out vec4 color;
        void main()
        {
            normal = mat3(matModel) * vertexNormal;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 normal;
        in vec4 color;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            float d = abs(dot(normalize(normal), -sunDir));
            vec4 base = color * colDiffuse;
            finalColor = vec4(base.rgb * (ambient + sunColor * d), base.a);
        }
        """;

    public static Shader Load()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib_cs.Raylib.GetShaderLocation(shader, "colDiffuse");
        return shader;
    }
}

/// <summary>
/// One round of a car-scene benchmark: the engine's frame beside both bare references, measured
/// back to back so a change in the shared machine's load falls on all three alike.
/// </summary>
internal readonly record struct CarRound(double Plain, double Current, double Engine, double Render = double.NaN);

internal static class CarRounds
{
    public static string Header =>
        $"  {"",-26} {"engine",-22} {"plain bare",-22} {"ratio",-18} {"current bare",-22} {"ratio",-18} {"engine's drawing call",-22}";

    /// <summary>Median and spread (min–max) of each figure and of the per-round ratios.</summary>
    public static string Line(string name, IReadOnlyList<CarRound> rounds) =>
        $"  {name,-26} {Spread(rounds.Select(r => r.Engine)),-22} {Spread(rounds.Select(r => r.Plain)),-22} " +
        $"{Spread(rounds.Select(r => r.Engine / r.Plain), "0.00", "x"),-18} {Spread(rounds.Select(r => r.Current)),-22} " +
        $"{Spread(rounds.Select(r => r.Engine / r.Current), "0.00", "x"),-18} " +
        (rounds.Any(r => double.IsNaN(r.Render)) ? "" : $"{Spread(rounds.Select(r => r.Render)),-22}");

    public static string Spread(IEnumerable<double> xs, string format = "0.0", string unit = " ms")
    {
        var l = xs.ToList();
        return $"{Stats.Median(l).ToString(format)}{unit} ({l.Min().ToString(format)}–{l.Max().ToString(format)})";
    }

    /// <summary>Both bare references of what the engine draws now, each over the given frames.</summary>
    public static (double Plain, double Current) References(RaylibHost window, int frames)
    {
        var frame = new RenderFrame();
        frame.Collect(window);
        return (BrakeSceneBenchmark.BareLoop(frame, frames, plain: true), BrakeSceneBenchmark.BareLoop(frame, frames));
    }
}

/// <summary>
/// The drunk vision's post passes alone: the same chain of full-screen steps the engine runs
/// (each effect's steps, image to image, the last to the window) with the project's pass shaders
/// and their parameters, beside as many bare passes that only copy their source.
/// </summary>
internal static class PassChain
{
    private const string Copy = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Steps of the frame's effects.</summary>
    public static int PassCount(RenderFrame frame) => frame.EffectSteps.Take(frame.Effects.Count).Sum(s => s.Count);

    /// <summary>Full-screen passes the renderer draws for them (runs of steps a fusion joins drawn as one).</summary>
    public static int DrawnCount(RenderFrame frame)
    {
        var groups = new List<PostPlan.Group>();
        int n = 0;
        for (int i = 0; i < frame.Effects.Count; i++)
        {
            PostPlan.Groups(frame.Effects[i].Material!, frame.EffectSteps[i], groups);
            n += groups.Count;
        }
        return n;
    }

    /// <summary>
    /// ms per frame of the chain as the renderer draws it (fused runs as one pass); <paramref name="bare"/> draws
    /// <paramref name="barePasses"/> passes with the copy shader instead.
    /// </summary>
    public static double Run(RenderFrame frame, int frames, bool bare, int barePasses = 0, int width = 1280, int height = 720)
    {
        var steps = new List<(Shader Shader, PostMaterial Material, PostRows? Rows, PostImage Source, PostImage Target)>();
        var shaders = new Dictionary<(int, int), Shader>();
        var copy = Raylib_cs.Raylib.LoadShaderFromMemory(null, Copy);
        var groups = new List<PostPlan.Group>();
        for (int i = 0; i < frame.Effects.Count && !bare; i++)
        {
            var mat = frame.Effects[i].Material!;
            var effectSteps = frame.EffectSteps[i];
            PostPlan.Groups(mat, effectSteps, groups);
            foreach (var g in groups)
            {
                int key = g.Fusion >= 0 ? 1000 + g.Fusion : effectSteps[g.First].Pass;
                if (!shaders.TryGetValue((mat.Id, key), out var sh))
                {
                    shaders[(mat.Id, key)] = sh = g.Fusion >= 0
                        ? RaylibShaders.LoadPost($"{mat.Name} fusion {g.Fusion}", mat.Fusions[g.Fusion].Source)
                        : RaylibShaders.LoadPost($"{mat.Name} pass {key}", mat.Passes[key]);
                }
                // The renderer draws a run of steps only over its last step's rows.
                var end = effectSteps[g.First + g.Count - 1];
                steps.Add((sh, mat, end.Rows, effectSteps[g.First].Source, end.Target));
            }
        }
        // Bare passes: full-size copies, image to image.
        for (int i = 0; bare && i < barePasses; i++) steps.Add((copy, null!, null, i % 2 == 0 ? PostImage.Frame : PostImage.A, i % 2 == 0 ? PostImage.A : PostImage.Frame));
        var a = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        var b = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        // The effect's images: the half-size one filtered, as the renderer makes it (it is read stretched).
        var images = new Dictionary<PostImage, RenderTexture2D> { [PostImage.Frame] = a, [PostImage.A] = b };
        foreach (var s in steps)
            if (s.Target is not (PostImage.Screen or PostImage.Frame) && !images.ContainsKey(s.Target))
            {
                bool half = s.Target == PostImage.Half;
                images[s.Target] = Raylib_cs.Raylib.LoadRenderTexture(half ? width / 2 : width, half ? height / 2 : height);
                if (half) Raylib_cs.Raylib.SetTextureFilter(images[s.Target].Texture, TextureFilter.Bilinear);
            }
        // A picture to work on: the passes' cost does not depend on what it shows.
        Raylib_cs.Raylib.BeginTextureMode(a);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(90, 120, 160, 255));
        Raylib_cs.Raylib.DrawCircle(width / 2, height / 2, height / 3f, Raylib_cs.Color.Orange);
        Raylib_cs.Raylib.EndTextureMode();

        var watch = new Stopwatch();
        const int settle = 20;
        float time = 0;
        for (int f = 0; f < settle + frames; f++)
        {
            if (f == settle) watch.Start();
            time += 1 / 60f;
            Raylib_cs.Raylib.BeginDrawing();
            for (int i = 0; i < steps.Count; i++)
            {
                var (sh, mat, rows, source, target) = steps[i];
                if (!bare) SetInputs(sh, mat, time, width, height);
                bool last = i == steps.Count - 1;
                var src = images[source];
                if (last)
                {
                    RaylibPost.Draw(sh, src.Texture, width, height, rows);
                    continue;
                }
                var dst = images[target == PostImage.Screen ? PostImage.A : target];
                Raylib_cs.Raylib.BeginTextureMode(dst);
                RaylibPost.Draw(sh, src.Texture, dst.Texture.Width, dst.Texture.Height, rows);
                Raylib_cs.Raylib.EndTextureMode();
            }
            Raylib_cs.Raylib.EndDrawing();
        }
        watch.Stop();
        foreach (var rt in images.Values) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        foreach (var sh in shaders.Values) Raylib_cs.Raylib.UnloadShader(sh);
        Raylib_cs.Raylib.UnloadShader(copy);
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    private static void SetInputs(Shader sh, PostMaterial mat, float time, int width, int height)
    {
        foreach (var (name, value) in mat.Parameters)
        {
            int loc = Raylib_cs.Raylib.GetShaderLocation(sh, name);
            if (loc < 0) continue;
            var type = value.Components switch
            {
                1 => ShaderUniformDataType.Float,
                2 => ShaderUniformDataType.Vec2,
                3 => ShaderUniformDataType.Vec3,
                _ => ShaderUniformDataType.Vec4,
            };
            Raylib_cs.Raylib.SetShaderValue(sh, loc, value.Value, type);
        }
        int t = Raylib_cs.Raylib.GetShaderLocation(sh, PostInputs.Time);
        if (t >= 0) Raylib_cs.Raylib.SetShaderValue(sh, t, time, ShaderUniformDataType.Float);
        int r = Raylib_cs.Raylib.GetShaderLocation(sh, PostInputs.Resolution);
        if (r >= 0) Raylib_cs.Raylib.SetShaderValue(sh, r, new Vector2(width, height), ShaderUniformDataType.Vec2);
    }
}
