using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// The lighting shader, compiled once for each combination of what a material uses and how many
/// lamps reach the object (see lit.fs), on first use. Per-frame values are set into a program the
/// first time it draws in a frame, a material's when it changes, the lamps when the object's set
/// differs from the one the program holds. Twin lamps (two spots alike in all but their place, a
/// step apart: a car's headlights) that reach the same object are drawn as one beam: one distance
/// and one angle to the surface, two cones.
/// </summary>
internal sealed unsafe class RaylibLitShader : IDisposable
{
    private const int Max = Light.MaxLocalLights;
    private const float Log2E = 1.442695f;

    [Flags]
    private enum Feature
    {
        None = 0,
        Unlit = 1 << 4,
        Textured = 1 << 5,
        Specular = 1 << 6,
        Retro = 1 << 7,
        Sheen = 1 << 8,
        DoubleSided = 1 << 9,
        Blended = 1 << 10,
        Beam = 1 << 13,
        // Bits 11-12: the fog's mode; bits 0-3: the number of lamp slots (a beam takes one).
    }

    private sealed class Program
    {
        public Shader Shader;
        public int ViewPos, Ambient, SunDir, SunColor, LightCount, LightPos, LightDir, LightColor, BeamHalf;
        public int FogParams, FogColor, MatParams, Emissive, MatFlags, TexScale, Surface;
        public int Frame = -1;
        public Material? Material;
        public int LightSet = -1;
    }

    private readonly Dictionary<int, Program> _programs = new();
    private readonly Logger _log;
    private readonly Vector4[] _pos = new Vector4[Max];
    private readonly Vector4[] _dir = new Vector4[Max];
    private readonly Vector4[] _col = new Vector4[Max];
    private readonly Vector4[] _packed = new Vector4[Max * 3];
    // Per lamp, the later lamp it is a twin of (-1 none).
    private readonly int[] _twin = new int[Max];
    private RenderFrame? _frame;
    private int _frameNumber;
    private int _fogMode;
    private bool _failed;

    public RaylibLitShader(Logger log)
    {
        _log = log;
        // The plain lit program, made at once so a driver that refuses the shader is known at start.
        var first = Get(0);
        Valid = first.Shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the GPU refused the shader (Raylib then falls back to its default one).</summary>
    public bool Valid { get; }

    /// <summary>Programs compiled so far (diagnostics).</summary>
    public int Programs => _programs.Count;

    /// <summary>Starts a frame: its lamps and fog are read from <paramref name="f"/>.</summary>
    public void SetFrame(RenderFrame f)
    {
        _frame = f;
        _frameNumber++;
        var s = f.Settings;
        _fogMode = s is { Fog: true } ? s.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 } : 0;
        int n = Math.Min(f.LocalLights.Count, Max);
        for (int i = 0; i < n; i++)
        {
            var l = f.LocalLights[i];
            var c = l.Color;
            _pos[i] = new Vector4(l.Position, 1 / MathF.Max(l.Range * l.Range, 1e-6f));
            if (l.Type == LightType.Spot)
            {
                var (outer, inner) = l.ConeCosines();
                float scale = 1 / MathF.Max(inner - outer, 1e-6f);
                _dir[i] = new Vector4(l.Direction, scale);
                _col[i] = new Vector4(c.r * l.Intensity, c.g * l.Intensity, c.b * l.Intensity, -outer * scale);
            }
            else
            {
                // No cone: scale 0, offset 1.
                _dir[i] = new Vector4(0, -1, 0, 0);
                _col[i] = new Vector4(c.r * l.Intensity, c.g * l.Intensity, c.b * l.Intensity, 1);
            }
        }
        for (int i = 0; i < n; i++)
        {
            _twin[i] = -1;
            for (int j = i + 1; j < n && _twin[i] < 0; j++)
                if (Twins(f.LocalLights[i], i, f.LocalLights[j], j)) _twin[i] = j;
        }
    }

    // Spots alike in colour, range, cone and direction, closer than a twentieth of their range.
    private bool Twins(Light a, int i, Light b, int j)
    {
        if (a.Type != LightType.Spot || b.Type != LightType.Spot) return false;
        if (_col[i] != _col[j] || _pos[i].W != _pos[j].W || _dir[i].W != _dir[j].W) return false;
        if (Vector3.Dot(a.Direction, b.Direction) < 0.99999f) return false;
        float apart = Vector3.Distance(a.Position, b.Position);
        return apart * 20 < a.Range;
    }

    // The first twin pair among the lamps of a mask: (i, j), or (-1, -1).
    private (int, int) Beam(int lights)
    {
        for (int i = 0; i < Max; i++)
            if ((lights & (1 << i)) != 0 && _twin[i] >= 0 && (lights & (1 << _twin[i])) != 0) return (i, _twin[i]);
        return (-1, -1);
    }

    /// <summary>The program for <paramref name="m"/> lit by the frame's lamps in <paramref name="lights"/>, with its values set.</summary>
    public Shader Use(Material m, int lights)
    {
        int count = BitOperations.PopCount((uint)lights);
        var (twinA, twinB) = count > 1 && !m.Unlit ? Beam(lights) : (-1, -1);
        if (twinA >= 0) count--;
        var key = Key(m, count, twinA >= 0);
        var p = Get(key);
        if (p.Frame != _frameNumber)
        {
            p.Frame = _frameNumber;
            p.Material = null;
            p.LightSet = -1;
            Frame(p);
        }
        if (!ReferenceEquals(p.Material, m))
        {
            p.Material = m;
            SetMaterial(p, m);
        }
        if (count > 0 && p.LightSet != lights)
        {
            p.LightSet = lights;
            SetLights(p, lights, count, twinA, twinB);
        }
        return p.Shader;
    }

    private int Key(Material m, int lights, bool beam = false)
    {
        var f = beam ? Feature.Beam : Feature.None;
        if (m.Unlit) f |= Feature.Unlit;
        if (m.Texture != null) f |= Feature.Textured;
        if (m.IsBlended) f |= Feature.Blended;
        if (!m.Unlit)
        {
            if (m.Specular > 0) f |= Feature.Specular;
            if (m.Retroreflective > 0 && lights > 0) f |= Feature.Retro;
            if (m.Reflection > 0) f |= Feature.Sheen;
            if (m.DoubleSided) f |= Feature.DoubleSided;
        }
        int fog = m.Fog ? _fogMode : 0;
        return (int)f | (fog << 11) | (m.Unlit ? 0 : lights);
    }

    private Program Get(int key)
    {
        if (_programs.TryGetValue(key, out var p)) return p;
        var defines = new Dictionary<string, string>(RaylibShaders.LitDefines)
        {
            ["LIGHTS"] = (key & 15).ToString(CultureInfo.InvariantCulture),
            ["FOG"] = ((key >> 11) & 3).ToString(CultureInfo.InvariantCulture),
        };
        var f = (Feature)key;
        void On(Feature bit, string name)
        {
            if ((f & bit) != 0) defines[name] = "1";
        }
        On(Feature.Unlit, "UNLIT");
        On(Feature.Textured, "TEXTURED");
        On(Feature.Specular, "SPECULAR");
        On(Feature.Retro, "RETRO");
        On(Feature.Sheen, "SHEEN");
        On(Feature.DoubleSided, "DOUBLE_SIDED");
        On(Feature.Blended, "BLENDED");
        On(Feature.Beam, "BEAM");
        var shader = RaylibShaders.LoadLit(defines);
        if (shader.Id == Rlgl.GetShaderIdDefault() && !_failed && _programs.Count > 0)
        {
            _failed = true;
            _log.Error($"A variant of the lighting shader did not compile ({string.Join(", ", defines.Keys)}); its meshes are drawn unlit.");
        }
        int L(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);
        p = new Program
        {
            Shader = shader,
            ViewPos = L(MaterialInputs.ViewPosition),
            Ambient = L(MaterialInputs.Ambient),
            SunDir = L(MaterialInputs.SunDirection),
            SunColor = L(MaterialInputs.SunColor),
            LightCount = L(MaterialInputs.LightCount),
            LightPos = L(MaterialInputs.LightPosition),
            LightDir = L(MaterialInputs.LightDirection),
            LightColor = L(MaterialInputs.LightColor),
            BeamHalf = L(MaterialInputs.BeamHalf),
            FogParams = L(MaterialInputs.FogParams),
            FogColor = L(MaterialInputs.FogColor),
            MatParams = L(MaterialInputs.MaterialParams),
            Emissive = L(MaterialInputs.Emissive),
            MatFlags = L(MaterialInputs.MaterialFlags),
            TexScale = L(MaterialInputs.TextureScale),
            Surface = L(MaterialInputs.Surface),
        };
        _programs[key] = p;
        return p;
    }

    private void Frame(Program p)
    {
        var f = _frame!;
        var s = f.Settings;
        var sh = p.Shader;
        Vec3(sh, p.ViewPos, f.Camera!.Position);
        Col(sh, p.Ambient, s?.AmbientColor ?? RenderSettings.DefaultAmbient);
        if (f.Sun is { } sun)
        {
            Vec3(sh, p.SunDir, sun.Direction);
            Col(sh, p.SunColor, sun.Color * sun.Intensity);
        }
        else
        {
            Vec3(sh, p.SunDir, -Vector3.UnitY);
            Vec3(sh, p.SunColor, Vector3.Zero);
        }
        if (s is { Fog: true })
        {
            // Linear: keep = end / (end − start) − dist / (end − start); exponential ones as powers of 2.
            float a = 1 / MathF.Max(s.FogEnd - s.FogStart, 1e-4f);
            float density = MathF.Max(0, s.FogDensity);
            if (_fogMode == 3) density *= density;
            Vec4(sh, p.FogParams, new Vector4(_fogMode, a, s.FogEnd * a, density * Log2E));
            Col(sh, p.FogColor, s.FogColor);
        }
        else Vec4(sh, p.FogParams, Vector4.Zero);
    }

    private static void SetMaterial(Program p, Material m)
    {
        var sh = p.Shader;
        Vec4(sh, p.MatParams, new Vector4(m.Unlit ? 1 : 0, m.Specular, Math.Max(1, m.Shininess) / 8, m.Fog ? 1 : 0));
        Col(sh, p.Emissive, m.Emissive);
        Vec3(sh, p.MatFlags, new Vector3(m.DoubleSided ? 1 : 0, m.IsBlended ? 1 : 0, 0));
        float reach = Math.Max(0.01f, m.RetroreflectiveReach);
        Vec3(sh, p.Surface, new Vector3(Math.Max(0, m.Retroreflective), Math.Max(0, m.Reflection), 1 / (reach * reach)));
        if (p.TexScale >= 0) Raylib_cs.Raylib.SetShaderValue(sh, p.TexScale, m.TextureScale, ShaderUniformDataType.Vec2);
    }

    // The object's lamps, packed into the first slots of the arrays; a beam in the first, at its twins' midpoint.
    private void SetLights(Program p, int lights, int count, int twinA, int twinB)
    {
        int k = 0;
        if (twinA >= 0)
        {
            var a = _pos[twinA];
            var b = _pos[twinB];
            _packed[0] = new Vector4((a.X + b.X) / 2, (a.Y + b.Y) / 2, (a.Z + b.Z) / 2, a.W);
            _packed[Max] = _dir[twinA];
            _packed[2 * Max] = _col[twinA];
            Vec3(p.Shader, p.BeamHalf, new Vector3(b.X - a.X, b.Y - a.Y, b.Z - a.Z) / 2);
            lights &= ~((1 << twinA) | (1 << twinB));
            k = 1;
        }
        for (int i = 0; i < Max && k < count; i++)
        {
            if ((lights & (1 << i)) == 0) continue;
            _packed[k] = _pos[i];
            _packed[Max + k] = _dir[i];
            _packed[2 * Max + k] = _col[i];
            k++;
        }
        var sh = p.Shader;
        Raylib_cs.Raylib.SetShaderValue(sh, p.LightCount, count, ShaderUniformDataType.Int);
        fixed (Vector4* v = _packed)
        {
            Raylib_cs.Raylib.SetShaderValueV(sh, p.LightPos, v, ShaderUniformDataType.Vec4, count);
            Raylib_cs.Raylib.SetShaderValueV(sh, p.LightDir, v + Max, ShaderUniformDataType.Vec4, count);
            Raylib_cs.Raylib.SetShaderValueV(sh, p.LightColor, v + 2 * Max, ShaderUniformDataType.Vec4, count);
        }
    }

    private static void Vec3(Shader sh, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);
    }

    private static void Vec4(Shader sh, int loc, Vector4 v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec4);
    }

    private static void Col(Shader sh, int loc, Color c) => Vec3(sh, loc, new Vector3(c.r, c.g, c.b));

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(p.Shader);
        _programs.Clear();
    }
}
