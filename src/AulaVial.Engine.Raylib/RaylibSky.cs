using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Draws a <see cref="Sky"/> behind what the opaque meshes drew: one rectangle at the far end of
/// the depth range, so only uncovered pixels pay for it. The sky shader is compiled per set of
/// features shown (clouds, stars, sun glow, fog), the quality leaving out clouds and stars
/// (medium) and the glow too (low); the clouds read a tiling noise texture made once here.
/// The sky shader does not run on the screen each frame: it draws a kept image (half the screen's
/// resolution, a little wider than the view) only when what it shows changed (<see cref="SkyImage"/>),
/// and the rectangle reads that image through the camera's rotation, one texture read a pixel.
/// </summary>
internal sealed unsafe class RaylibSky : IDisposable
{
    private const int Clouds = 1, Stars = 2, Glow = 4, Fog = 8;

    private sealed class Program
    {
        public Shader Shader;
        public int Resolution, Right, Up, Forward, TanHalf, Zenith, Horizon, Ground, Curve;
        public int CloudsAmount, CloudColor, CloudNoise, StarsAmount, SunDir, SunColor, SunGlow, FogColor, FogAmount, Time;
    }

    private readonly Dictionary<int, Program> _programs = new();
    private Texture2D _noise;

    /// <summary>Noise texels a side; the texture holds <see cref="NoisePeriod"/> units of the base octave.</summary>
    public const int NoiseSize = 256;
    public const int NoisePeriod = 8;

    /// <summary>The names the kept image's reading pass declares.</summary>
    public static class ViewInputs
    {
        public const string ToU = "toU", ToV = "toV", ToW = "toW", Image = "skyImage";
    }

    private readonly SkyImage _kept = new();
    private RenderTexture2D _image;
    private Shader _view;
    private int _toU = -1, _toV = -1, _toW = -1, _imageLoc = -1;
    private bool _viewFailed;
    private bool _ready;

    /// <summary>When the kept image was drawn and reused (diagnostics and tests).</summary>
    public SkyImage Kept => _kept;

    /// <summary>
    /// Before the frame's target is bound: draws the kept sky image again if what it shows changed
    /// (see <see cref="SkyImage"/>). <see cref="Draw"/> then reads it; without this call it draws the sky itself.
    /// </summary>
    public void Prepare(RenderFrame f, Sky sky, int width, int height, float time, QualityLevel quality)
    {
        _ready = false;
        if (f.Camera == null || width <= 0 || height <= 0 || !ViewShader()) return;
        var p = Inputs(f, sky, width, height, quality, out var look);
        var rotation = f.Camera.Transform.WorldRotation;
        bool clouds = (look.Features & Clouds) != 0;
        if (_kept.Update(look, rotation, time, clouds, SkyImage.Scale((look.Features & Stars) != 0)))
        {
            if (_image.Id == 0 || _image.Texture.Width != _kept.Width || _image.Texture.Height != _kept.Height)
            {
                if (_image.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_image);
                _image = Raylib_cs.Raylib.LoadRenderTexture(_kept.Width, _kept.Height);
                Raylib_cs.Raylib.SetTextureFilter(_image.Texture, TextureFilter.Bilinear);
                Raylib_cs.Raylib.SetTextureWrap(_image.Texture, TextureWrap.Clamp);
            }
            SkyImage.Basis(rotation, out var r, out var u, out var fw);
            Set(p, look, r, u, fw, _kept.TanHalf, _kept.Width, _kept.Height, time);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.BeginTextureMode(_image);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Quad(p.Shader, (look.Features & Clouds) != 0 ? p.CloudNoise : -1);
            Raylib_cs.Raylib.EndTextureMode();
        }
        _ready = true;
    }

    public void Draw(RenderFrame f, Sky sky, int width, int height, float time, QualityLevel quality)
    {
        bool kept = _ready;
        _ready = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (kept)
        {
            var tan = SkyImage.CameraTanHalf(f.Camera!.FieldOfView, width, height);
            _kept.ToImage(f.Camera.Transform.WorldRotation, width, height, tan, out var ru, out var rv, out var rw);
            V3(_view, _toU, ru);
            V3(_view, _toV, rv);
            V3(_view, _toW, rw);
            Raylib_cs.Raylib.BeginShaderMode(_view);
            Raylib_cs.Raylib.SetShaderValueTexture(_view, _imageLoc, _image.Texture);
            Corners();
            Raylib_cs.Raylib.EndShaderMode();
        }
        else
        {
            var p = Inputs(f, sky, width, height, quality, out var look);
            var tan = SkyImage.CameraTanHalf(look.FieldOfView, width, height);
            SkyImage.Basis(f.Camera!.Transform.WorldRotation, out var r, out var u, out var fw);
            Set(p, look, r, u, fw, tan, width, height, time);
            Quad(p.Shader, (look.Features & Clouds) != 0 ? p.CloudNoise : -1);
        }
        Rlgl.EnableDepthMask();
    }

    // What the sky shows this frame, and the program that draws it.
    private Program Inputs(RenderFrame f, Sky sky, int width, int height, QualityLevel quality, out SkyLook look)
    {
        var s = f.Settings!;
        int features = 0;
        float cloudAmount = Math.Clamp(sky.Clouds, 0, 1), starAmount = Math.Clamp(sky.Stars, 0, 1);
        float fogAmount = s.Fog ? 1 - s.Visibility(300) : 0;
        if (quality == QualityLevel.High && cloudAmount > 0) features |= Clouds;
        if (quality == QualityLevel.High && starAmount > 0) features |= Stars;
        if (quality != QualityLevel.Low && f.Sun != null && sky.SunGlow > 0) features |= Glow;
        if (fogAmount > 0) features |= Fog;
        var sun = f.Sun;
        look = new SkyLook(features, width, height, f.Camera!.FieldOfView,
            sky.Zenith, sky.Horizon, sky.Ground, sky.Curve, cloudAmount, sky.CloudColor, starAmount,
            sun?.Direction ?? default, sun != null ? sun.Color * sun.Intensity : default, sun != null ? sky.SunGlow : 0,
            s.FogColor, fogAmount);
        return Get(features);
    }

    private static void Set(Program p, in SkyLook look, Vector3 right, Vector3 up, Vector3 forward, Vector2 tanHalf, int width, int height, float time)
    {
        var sh = p.Shader;
        V2(sh, p.Resolution, new Vector2(width, height));
        V3(sh, p.Right, right);
        V3(sh, p.Up, up);
        V3(sh, p.Forward, forward);
        V2(sh, p.TanHalf, tanHalf);
        C(sh, p.Zenith, look.Zenith);
        C(sh, p.Horizon, look.Horizon);
        C(sh, p.Ground, look.Ground);
        F(sh, p.Curve, look.Curve);
        F(sh, p.CloudsAmount, look.Clouds);
        C(sh, p.CloudColor, look.CloudColor);
        F(sh, p.StarsAmount, look.Stars);
        V3(sh, p.SunDir, look.SunDirection);
        C(sh, p.SunColor, look.SunColor);
        F(sh, p.SunGlow, look.SunGlow);
        C(sh, p.FogColor, look.FogColor);
        F(sh, p.FogAmount, look.FogAmount);
        F(sh, p.Time, time);
    }

    private void Quad(Shader sh, int noiseLoc)
    {
        Raylib_cs.Raylib.BeginShaderMode(sh);
        if (noiseLoc >= 0) Raylib_cs.Raylib.SetShaderValueTexture(sh, noiseLoc, NoiseTexture());
        Corners();
        Raylib_cs.Raylib.EndShaderMode();
    }

    // The rectangle over the whole target, in clip space (the sky's vertex shader puts it at the far end).
    private static void Corners()
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
    }

    /// <summary>The pass that reads the kept image, drawn with the sky's rectangle.</summary>
    public static Shader LoadView() =>
        Raylib_cs.Raylib.LoadShaderFromMemory(RaylibShaders.Source("sky.vs"), RaylibShaders.Source("skyview.fs"));

    private bool ViewShader()
    {
        if (_view.Id != 0) return true;
        if (_viewFailed) return false;
        var sh = LoadView();
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            // The sky is then drawn directly every frame, as it always could be.
            _viewFailed = true;
            return false;
        }
        _view = sh;
        _toU = Raylib_cs.Raylib.GetShaderLocation(sh, ViewInputs.ToU);
        _toV = Raylib_cs.Raylib.GetShaderLocation(sh, ViewInputs.ToV);
        _toW = Raylib_cs.Raylib.GetShaderLocation(sh, ViewInputs.ToW);
        _imageLoc = Raylib_cs.Raylib.GetShaderLocation(sh, ViewInputs.Image);
        return true;
    }

    private Program Get(int features)
    {
        if (_programs.TryGetValue(features, out var p)) return p;
        var defines = new Dictionary<string, string>();
        if ((features & Clouds) != 0) defines["CLOUDS"] = "1";
        if ((features & Stars) != 0) defines["STARS"] = "1";
        if ((features & Glow) != 0) defines["GLOW"] = "1";
        if ((features & Fog) != 0) defines["FOG"] = "1";
        var shader = RaylibShaders.LoadSky(defines);
        int L(string n) => Raylib_cs.Raylib.GetShaderLocation(shader, n);
        p = new Program
        {
            Shader = shader,
            Resolution = L(SkyInputs.Resolution),
            Right = L(SkyInputs.CameraRight),
            Up = L(SkyInputs.CameraUp),
            Forward = L(SkyInputs.CameraForward),
            TanHalf = L(SkyInputs.TanHalf),
            Zenith = L(SkyInputs.Zenith),
            Horizon = L(SkyInputs.Horizon),
            Ground = L(SkyInputs.Ground),
            Curve = L(SkyInputs.Curve),
            CloudsAmount = L(SkyInputs.Clouds),
            CloudColor = L(SkyInputs.CloudColor),
            CloudNoise = L(SkyInputs.CloudNoise),
            StarsAmount = L(SkyInputs.Stars),
            SunDir = L(SkyInputs.SunDirection),
            SunColor = L(SkyInputs.SunColor),
            SunGlow = L(SkyInputs.SunGlow),
            FogColor = L(SkyInputs.FogColor),
            FogAmount = L(SkyInputs.FogAmount),
            Time = L(SkyInputs.Time),
        };
        _programs[features] = p;
        return p;
    }

    private Texture2D NoiseTexture()
    {
        if (_noise.Id != 0) return _noise;
        var pixels = CloudNoise.Bake(NoiseSize, NoisePeriod);
        fixed (byte* data = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = data, Width = NoiseSize, Height = NoiseSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
            };
            _noise = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref _noise);
        Raylib_cs.Raylib.SetTextureFilter(_noise, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(_noise, TextureWrap.Repeat);
        return _noise;
    }

    private static void F(Shader sh, int loc, float v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);
    }

    private static void V2(Shader sh, int loc, Vector2 v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec2);
    }

    private static void V3(Shader sh, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);
    }

    private static void C(Shader sh, int loc, Color c) => V3(sh, loc, new Vector3(c.r, c.g, c.b));

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(p.Shader);
        _programs.Clear();
        if (_noise.Id != 0) Raylib_cs.Raylib.UnloadTexture(_noise);
        if (_image.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_image);
        if (_view.Id != 0 && _view.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(_view);
    }
}
