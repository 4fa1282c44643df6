using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Runs post effects: the scene is drawn into a screen-size image, then each effect's steps draw
/// one image into another with a pass's fragment shader (its parameters and the time and size of
/// <see cref="PostInputs"/> set first), the last effect's screen step drawing into the window.
/// Images are made at the window's size and remade when it changes; pass shaders are compiled once per material and
/// pass. A pass that does not compile is logged once and its effect skipped from then on. Runs of steps the material
/// gives a fusion for (<see cref="PostMaterial.Fuse"/>) are drawn as one pass (<see cref="PostPlan"/>): each full-screen
/// pass costs every pixel again, under a software rasteriser the largest part of an effect.
/// </summary>
internal sealed class RaylibPost : IDisposable
{
    private readonly Logger _log;
    private readonly Dictionary<(int Material, int Pass), PassShader> _shaders = new();
    private readonly HashSet<int> _broken = new();
    private readonly List<PostPlan.Group> _groups = new();
    private RenderTexture2D _frameA, _frameB, _a, _b, _c, _half;
    private int _width, _height;

    private sealed class PassShader
    {
        public Shader Shader;
        public bool Failed;
        public int Time = -1, Resolution = -1;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    public RaylibPost(Logger log) => _log = log;

    /// <summary>True when at least one effect will run (compiled or not yet tried).</summary>
    public bool Wants(RenderFrame f)
    {
        for (int i = 0; i < f.Effects.Count; i++)
            if (!_broken.Contains(f.Effects[i].Material!.Id)) return true;
        return false;
    }

    /// <summary>Starts drawing the scene into the first frame image.</summary>
    public void BeginScene(int width, int height)
    {
        Ensure(width, height);
        Raylib_cs.Raylib.BeginTextureMode(_frameA);
    }

    /// <summary>Ends the scene image and runs every effect; the result lands in the current window frame.</summary>
    public void Run(RenderFrame f, float time)
    {
        Raylib_cs.Raylib.EndTextureMode();
        var source = _frameA;
        var spare = _frameB;
        int last = -1;
        for (int i = 0; i < f.Effects.Count; i++)
            if (!_broken.Contains(f.Effects[i].Material!.Id)) last = i;

        bool drewToWindow = false;
        for (int i = 0; i < f.Effects.Count; i++)
        {
            var fx = f.Effects[i];
            var mat = fx.Material!;
            if (_broken.Contains(mat.Id) || !Compile(fx, mat)) continue;
            bool toWindow = i == last;
            var steps = f.EffectSteps[i];
            PostPlan.Groups(mat, steps, _groups);
            foreach (var g in _groups)
            {
                var first = steps[g.First];
                var target = steps[g.First + g.Count - 1].Target;
                var src = first.Source == PostImage.Frame ? source : Image(first.Source);
                if (g.Fusion >= 0 && Fused(mat, g.Fusion) is { } fused)
                {
                    // The run's last step is what shows: its rows are the run's.
                    drewToWindow |= Step(fused, mat, src, target, steps[g.First + g.Count - 1].Rows, toWindow, spare, time);
                    continue;
                }
                // No fusion (or it did not compile): the steps one by one.
                for (int k = g.First; k < g.First + g.Count; k++)
                {
                    var step = steps[k];
                    var from = step.Source == PostImage.Frame ? source : Image(step.Source);
                    drewToWindow |= Step(_shaders[(mat.Id, step.Pass)], mat, from, step.Target, step.Rows, toWindow, spare, time);
                }
            }
            if (!toWindow) (source, spare) = (spare, source);
        }
        // Every effect broke this frame: show the scene as drawn.
        if (!drewToWindow) Blit(source);
    }

    // True when it drew into the window.
    private bool Step(PassShader shader, PostMaterial mat, RenderTexture2D src, PostImage target, PostRows? rows, bool toWindow, RenderTexture2D spare, float time)
    {
        if (target == PostImage.Screen && toWindow)
        {
            Pass(shader, mat, src, null, rows, time);
            return true;
        }
        Pass(shader, mat, src, target == PostImage.Screen ? spare : Image(target), rows, time);
        return false;
    }

    // Fusions are keyed past any pass number.
    private const int FusionKey = 1 << 16;

    /// <summary>The compiled fusion, or null when it does not compile (logged once; its steps then run one by one).</summary>
    private PassShader? Fused(PostMaterial mat, int fusion)
    {
        var key = (mat.Id, FusionKey + fusion);
        if (!_shaders.TryGetValue(key, out var ps))
        {
            ps = new PassShader();
            try
            {
                ps.Shader = RaylibShaders.LoadPost($"{mat.Name} passes {string.Join("+", mat.Fusions[fusion].Passes)}", mat.Fusions[fusion].Source);
                ps.Failed = ps.Shader.Id == Rlgl.GetShaderIdDefault();
            }
            catch (ShaderSourceException e)
            {
                ps.Failed = true;
                _log.Error(e.Message);
            }
            if (ps.Failed) _log.Warning($"Passes {string.Join(", ", mat.Fusions[fusion].Passes)} of '{mat.Name}' in one did not compile; they run one by one.");
            else
            {
                ps.Time = Raylib_cs.Raylib.GetShaderLocation(ps.Shader, PostInputs.Time);
                ps.Resolution = Raylib_cs.Raylib.GetShaderLocation(ps.Shader, PostInputs.Resolution);
            }
            _shaders[key] = ps;
        }
        return ps.Failed ? null : ps;
    }

    private RenderTexture2D Image(PostImage image) => image switch
    {
        PostImage.A => _a,
        PostImage.B => _b,
        PostImage.C => _c,
        PostImage.Half => _half,
        _ => throw new ArgumentOutOfRangeException(nameof(image)),
    };

    private bool Compile(PostEffect fx, PostMaterial mat)
    {
        for (int p = 0; p < mat.PassCount; p++)
        {
            if (_shaders.ContainsKey((mat.Id, p))) continue;
            var ps = new PassShader();
            string? why = null;
            try
            {
                ps.Shader = RaylibShaders.LoadPost($"{mat.Name} pass {p}", mat.Passes[p]);
                ps.Failed = ps.Shader.Id == Rlgl.GetShaderIdDefault();
            }
            catch (ShaderSourceException e)
            {
                ps.Failed = true;
                why = e.Message;
            }
            _shaders[(mat.Id, p)] = ps;
            if (ps.Failed)
            {
                _broken.Add(mat.Id);
                if (why != null) _log.Error(why);
                _log.Error($"Post effect on '{fx.GameObject.Name}': pass {p} of '{mat.Name}' did not compile; the effect is off.");
                return false;
            }
            ps.Time = Raylib_cs.Raylib.GetShaderLocation(ps.Shader, PostInputs.Time);
            ps.Resolution = Raylib_cs.Raylib.GetShaderLocation(ps.Shader, PostInputs.Resolution);
        }
        return true;
    }

    private void Pass(PassShader ps, PostMaterial mat, RenderTexture2D src, RenderTexture2D? dst, PostRows? rows, float time)
    {
        var sh = ps.Shader;
        foreach (var (name, value) in mat.Parameters)
        {
            if (!ps.Locations.TryGetValue(name, out int loc))
                ps.Locations[name] = loc = Raylib_cs.Raylib.GetShaderLocation(sh, name);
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
        if (ps.Time >= 0) Raylib_cs.Raylib.SetShaderValue(sh, ps.Time, time, ShaderUniformDataType.Float);
        if (ps.Resolution >= 0) Raylib_cs.Raylib.SetShaderValue(sh, ps.Resolution, new Vector2(_width, _height), ShaderUniformDataType.Vec2);

        if (dst is { } target) Raylib_cs.Raylib.BeginTextureMode(target);
        // Into the window at its size; into an image at the image's (the half-size one smaller).
        Draw(sh, src.Texture, dst?.Texture.Width ?? _width, dst?.Texture.Height ?? _height, rows);
        if (dst != null) Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// One full-screen pass of <paramref name="shader"/> over <paramref name="src"/> into the current target
    /// (<paramref name="width"/> by <paramref name="height"/>, the source stretched over it when of another size), or
    /// only over <paramref name="rows"/> with the rows outside filled with its colour (each pixel drawn has the same
    /// texture coordinate as in the full quad). Blending is off: a pass writes its result as it is, alpha included.
    /// </summary>
    internal static void Draw(Shader shader, Texture2D src, int width, int height, PostRows? rows)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int first = 0, end = height;
        if (rows is { } r)
        {
            (first, end) = r.PixelRows(height);
            var (cr, cg, cb, ca) = r.Fill.ToBytes();
            var fill = new Raylib_cs.Color(cr, cg, cb, ca);
            // Drawing y runs down from the top; the rows count up from the bottom.
            if (end < height) Raylib_cs.Raylib.DrawRectangle(0, 0, width, height - end, fill);
            if (first > 0) Raylib_cs.Raylib.DrawRectangle(0, height - first, width, first, fill);
            Rlgl.DrawRenderBatchActive();
        }
        if (end > first)
        {
            Raylib_cs.Raylib.BeginShaderMode(shader);
            // The source upside down (images are stored bottom row first): rows [first, end) land at y = height - end,
            // read from the same fractions of the source's height.
            float sy = (float)src.Height / height, sx = (float)src.Width / width;
            Raylib_cs.Raylib.DrawTexturePro(src, new Rectangle(0, first * sy, width * sx, -(end - first) * sy),
                new Rectangle(0, height - end, width, end - first), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndShaderMode();
        }
        Rlgl.EnableColorBlend();
    }

    private void Blit(RenderTexture2D src) =>
        Raylib_cs.Raylib.DrawTextureRec(src.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);

    private void Ensure(int width, int height)
    {
        if (width == _width && height == _height && _width > 0) return;
        Release();
        _width = width;
        _height = height;
        _frameA = Make();
        _frameB = Make();
        _a = Make();
        _b = Make();
        _c = Make();
        _half = Make(Math.Max(1, width / 2), Math.Max(1, height / 2));
    }

    private RenderTexture2D Make() => Make(_width, _height);

    private static RenderTexture2D Make(int width, int height)
    {
        var rt = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void Release()
    {
        if (_width == 0) return;
        foreach (var rt in new[] { _frameA, _frameB, _a, _b, _c, _half }) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        foreach (var ps in _shaders.Values)
            if (!ps.Failed) Raylib_cs.Raylib.UnloadShader(ps.Shader);
        _shaders.Clear();
    }
}
