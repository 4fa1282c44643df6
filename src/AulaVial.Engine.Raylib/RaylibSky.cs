using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>Draws a <see cref="Sky"/> over the whole target with the sky shader (no depth).</summary>
internal sealed class RaylibSky : IDisposable
{
    private readonly Shader _shader;
    private readonly int _resolution, _right, _up, _forward, _tanHalf, _zenith, _horizon, _ground, _curve;
    private readonly int _clouds, _cloudColor, _stars, _sunDir, _sunColor, _sunGlow, _fogColor, _fogAmount, _time;

    public RaylibSky()
    {
        _shader = RaylibShaders.LoadSky();
        int L(string n) => Raylib_cs.Raylib.GetShaderLocation(_shader, n);
        _resolution = L(SkyInputs.Resolution);
        _right = L(SkyInputs.CameraRight);
        _up = L(SkyInputs.CameraUp);
        _forward = L(SkyInputs.CameraForward);
        _tanHalf = L(SkyInputs.TanHalf);
        _zenith = L(SkyInputs.Zenith);
        _horizon = L(SkyInputs.Horizon);
        _ground = L(SkyInputs.Ground);
        _curve = L(SkyInputs.Curve);
        _clouds = L(SkyInputs.Clouds);
        _cloudColor = L(SkyInputs.CloudColor);
        _stars = L(SkyInputs.Stars);
        _sunDir = L(SkyInputs.SunDirection);
        _sunColor = L(SkyInputs.SunColor);
        _sunGlow = L(SkyInputs.SunGlow);
        _fogColor = L(SkyInputs.FogColor);
        _fogAmount = L(SkyInputs.FogAmount);
        _time = L(SkyInputs.Time);
    }

    public void Draw(RenderFrame f, Sky sky, int width, int height, float time)
    {
        var cam = f.Camera!;
        var t = cam.Transform;
        var rot = t.WorldRotation;
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var s = f.Settings!;
        V2(_resolution, new Vector2(width, height));
        V3(_right, Vector3.Transform(Vector3.UnitX, rot));
        V3(_up, Vector3.Transform(Vector3.UnitY, rot));
        V3(_forward, Vector3.Transform(Vector3.UnitZ, rot));
        V2(_tanHalf, new Vector2(tanY * width / Math.Max(1, height), tanY));
        C(_zenith, sky.Zenith);
        C(_horizon, sky.Horizon);
        C(_ground, sky.Ground);
        F(_curve, sky.Curve);
        F(_clouds, Math.Clamp(sky.Clouds, 0, 1));
        C(_cloudColor, sky.CloudColor);
        F(_stars, Math.Clamp(sky.Stars, 0, 1));
        if (f.Sun is { } sun)
        {
            V3(_sunDir, sun.Direction);
            C(_sunColor, sun.Color * sun.Intensity);
            F(_sunGlow, sky.SunGlow);
        }
        else F(_sunGlow, 0);
        C(_fogColor, s.FogColor);
        F(_fogAmount, s.Fog ? 1 - s.Visibility(300) : 0);
        F(_time, time);

        Rlgl.DisableDepthTest();
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
    }

    private void F(int loc, float v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);
    private void V2(int loc, Vector2 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec2);
    private void V3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    private void C(int loc, Color c) => V3(loc, new Vector3(c.r, c.g, c.b));

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
