using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>The lighting shader with its uniform locations; per-frame and per-material values are set here.</summary>
internal sealed unsafe class RaylibLitShader : IDisposable
{
    private const int Max = Light.MaxLocalLights;
    private readonly int _viewPos, _ambient, _sunDir, _sunColor, _lightCount, _lightPos, _lightDir, _lightColor;
    private readonly int _fogParams, _fogColor, _matParams, _emissive, _matFlags, _texScale, _surface;
    private readonly Vector4[] _pos = new Vector4[Max];
    private readonly Vector4[] _dir = new Vector4[Max];
    private readonly Vector4[] _col = new Vector4[Max];

    public RaylibLitShader()
    {
        Shader = RaylibShaders.LoadLit();
        _viewPos = Loc(MaterialInputs.ViewPosition);
        _ambient = Loc(MaterialInputs.Ambient);
        _sunDir = Loc(MaterialInputs.SunDirection);
        _sunColor = Loc(MaterialInputs.SunColor);
        _lightCount = Loc(MaterialInputs.LightCount);
        _lightPos = Loc(MaterialInputs.LightPosition);
        _lightDir = Loc(MaterialInputs.LightDirection);
        _lightColor = Loc(MaterialInputs.LightColor);
        _fogParams = Loc(MaterialInputs.FogParams);
        _fogColor = Loc(MaterialInputs.FogColor);
        _matParams = Loc(MaterialInputs.MaterialParams);
        _emissive = Loc(MaterialInputs.Emissive);
        _matFlags = Loc(MaterialInputs.MaterialFlags);
        _texScale = Loc(MaterialInputs.TextureScale);
        _surface = Loc(MaterialInputs.Surface);
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader (Raylib then falls back to its default one).</summary>
    public bool Valid => Shader.Id != Rlgl.GetShaderIdDefault();

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(RenderFrame f)
    {
        var s = f.Settings;
        var cam = f.Camera!;
        Vec3(_viewPos, cam.Position);
        Col(_ambient, s?.AmbientColor ?? RenderSettings.DefaultAmbient);
        if (f.Sun is { } sun)
        {
            Vec3(_sunDir, sun.Direction);
            Col(_sunColor, sun.Color * sun.Intensity);
        }
        else
        {
            Vec3(_sunDir, -Vector3.UnitY);
            Vec3(_sunColor, Vector3.Zero);
        }
        int n = Math.Min(f.LocalLights.Count, Max);
        for (int i = 0; i < n; i++)
        {
            var l = f.LocalLights[i];
            var c = l.Color;
            _pos[i] = new Vector4(l.Position, l.Range);
            if (l.Type == LightType.Spot)
            {
                var (outer, inner) = l.ConeCosines();
                _dir[i] = new Vector4(l.Direction, outer);
                _col[i] = new Vector4(c.r * l.Intensity, c.g * l.Intensity, c.b * l.Intensity, inner);
            }
            else
            {
                _dir[i] = new Vector4(0, -1, 0, -2);
                _col[i] = new Vector4(c.r * l.Intensity, c.g * l.Intensity, c.b * l.Intensity, 1);
            }
        }
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            fixed (Vector4* p = _pos) Raylib_cs.Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = _dir) Raylib_cs.Raylib.SetShaderValueV(Shader, _lightDir, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = _col) Raylib_cs.Raylib.SetShaderValueV(Shader, _lightColor, p, ShaderUniformDataType.Vec4, n);
        }
        if (s is { Fog: true })
        {
            int mode = s.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
            Vec4(_fogParams, new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity));
            Col(_fogColor, s.FogColor);
        }
        else Vec4(_fogParams, Vector4.Zero);
    }

    public void SetMaterial(Material m)
    {
        Vec4(_matParams, new Vector4(m.Unlit ? 1 : 0, m.Specular, Math.Max(1, m.Shininess), m.Fog ? 1 : 0));
        Col(_emissive, m.Emissive);
        Vec3(_matFlags, new Vector3(m.DoubleSided ? 1 : 0, m.IsBlended ? 1 : 0, 0));
        Vec3(_surface, new Vector3(Math.Max(0, m.Retroreflective), Math.Max(0, m.Reflection), Math.Max(0.01f, m.RetroreflectiveReach)));
        var t = m.TextureScale;
        Raylib_cs.Raylib.SetShaderValue(Shader, _texScale, t, ShaderUniformDataType.Vec2);
    }

    private void Vec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    private void Vec4(int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    private void Col(int loc, Color c) => Vec3(loc, new Vector3(c.r, c.g, c.b));

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
