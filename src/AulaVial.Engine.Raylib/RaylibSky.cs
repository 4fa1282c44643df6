using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Draws a <see cref="Sky"/> behind what the opaque meshes drew: one rectangle at the far end of
/// the depth range, so only uncovered pixels pay for it. The sky shader is compiled per set of
/// features shown (clouds, stars, sun glow, fog), the quality leaving out clouds and stars
/// (medium) and the glow too (low); the clouds read a tiling noise texture made once here.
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

    public void Draw(RenderFrame f, Sky sky, int width, int height, float time, QualityLevel quality)
    {
        var cam = f.Camera!;
        var s = f.Settings!;
        int features = 0;
        float cloudAmount = Math.Clamp(sky.Clouds, 0, 1), starAmount = Math.Clamp(sky.Stars, 0, 1);
        float fogAmount = s.Fog ? 1 - s.Visibility(300) : 0;
        if (quality == QualityLevel.High && cloudAmount > 0) features |= Clouds;
        if (quality == QualityLevel.High && starAmount > 0) features |= Stars;
        if (quality != QualityLevel.Low && f.Sun != null && sky.SunGlow > 0) features |= Glow;
        if (fogAmount > 0) features |= Fog;
        var p = Get(features);
        var sh = p.Shader;

        var rot = cam.Transform.WorldRotation;
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        V2(sh, p.Resolution, new Vector2(width, height));
        V3(sh, p.Right, Vector3.Transform(Vector3.UnitX, rot));
        V3(sh, p.Up, Vector3.Transform(Vector3.UnitY, rot));
        V3(sh, p.Forward, Vector3.Transform(Vector3.UnitZ, rot));
        V2(sh, p.TanHalf, new Vector2(tanY * width / Math.Max(1, height), tanY));
        C(sh, p.Zenith, sky.Zenith);
        C(sh, p.Horizon, sky.Horizon);
        C(sh, p.Ground, sky.Ground);
        F(sh, p.Curve, sky.Curve);
        F(sh, p.CloudsAmount, cloudAmount);
        C(sh, p.CloudColor, sky.CloudColor);
        F(sh, p.StarsAmount, starAmount);
        if (f.Sun is { } sun)
        {
            V3(sh, p.SunDir, sun.Direction);
            C(sh, p.SunColor, sun.Color * sun.Intensity);
            F(sh, p.SunGlow, sky.SunGlow);
        }
        else F(sh, p.SunGlow, 0);
        C(sh, p.FogColor, s.FogColor);
        F(sh, p.FogAmount, fogAmount);
        F(sh, p.Time, time);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(sh);
        if ((features & Clouds) != 0 && p.CloudNoise >= 0) Raylib_cs.Raylib.SetShaderValueTexture(sh, p.CloudNoise, NoiseTexture());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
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
    }
}
