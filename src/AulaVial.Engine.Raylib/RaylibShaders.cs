using System.Globalization;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// The renderer's shader files (Shaders/*.vs, *.fs, *.glsl, built into this assembly) put together
/// with their includes and compiled, each input bound by the name the engine gives it
/// (<see cref="MaterialInputs"/>, <see cref="PostInputs"/>), so Raylib's own default names are never relied on.
/// </summary>
internal static class RaylibShaders
{
    private const string Prefix = "AulaVial.Engine.Raylib.Shaders.";

    /// <summary>A shader file of this renderer, or of the engine's shared ones, or null.</summary>
    public static string? Find(string name)
    {
        using var stream = typeof(RaylibShaders).Assembly.GetManifestResourceStream(Prefix + name);
        if (stream == null) return ShaderSource.Shared(name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Names of this renderer's shader files.</summary>
    public static IEnumerable<string> Names() =>
        typeof(RaylibShaders).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..]);

    /// <summary>The file's text with its includes resolved.</summary>
    public static string Source(string name, IReadOnlyDictionary<string, string>? defines = null) =>
        ShaderSource.Expand(name, Find(name) ?? throw new ShaderSourceException($"no shader file '{name}'"), Find, defines);

    public static IReadOnlyDictionary<string, string> LitDefines { get; } = new Dictionary<string, string>
    {
        [MaterialInputs.MaxLightsDefine] = Light.MaxLocalLights.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The lighting shader every mesh is drawn with; <paramref name="defines"/> (with <see cref="LitDefines"/> among them) pick what it computes.</summary>
    public static Shader LoadLit(IReadOnlyDictionary<string, string>? defines = null)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Source("lit.vs"), Source("lit.fs", defines ?? LitDefines));
        Bind(shader, ShaderLocationIndex.MatrixMvp, MaterialInputs.ModelViewProjection);
        Bind(shader, ShaderLocationIndex.MatrixModel, MaterialInputs.ModelMatrix);
        Bind(shader, ShaderLocationIndex.MatrixNormal, MaterialInputs.NormalMatrix);
        Bind(shader, ShaderLocationIndex.ColorDiffuse, MaterialInputs.BaseColor);
        Bind(shader, ShaderLocationIndex.MapAlbedo, MaterialInputs.BaseTexture);
        return shader;
    }

    /// <summary>The sky shader, drawn as one rectangle behind the opaque meshes; <paramref name="defines"/> pick what it shows.</summary>
    public static Shader LoadSky(IReadOnlyDictionary<string, string>? defines = null)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Source("sky.vs"), Source("sky.fs", defines));
        return shader;
    }

    /// <summary>A screen-effect pass: its fragment source (includes resolved against the shared files) over the screen rectangle.</summary>
    public static Shader LoadPost(string name, string fragment)
    {
        var shader = LoadScreen(ShaderSource.Expand(name, fragment, Find));
        Bind(shader, ShaderLocationIndex.MapAlbedo, PostInputs.Source);
        return shader;
    }

    private static Shader LoadScreen(string fragment)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Source("screen.vs"), fragment);
        Bind(shader, ShaderLocationIndex.MatrixMvp, MaterialInputs.ModelViewProjection);
        return shader;
    }

    /// <summary>The location Raylib draws a slot through (-1: none).</summary>
    public static unsafe int Slot(Shader shader, ShaderLocationIndex slot) => shader.Locs[(int)slot];

    private static unsafe void Bind(Shader shader, ShaderLocationIndex slot, string name)
    {
        // Raylib's fallback shader has no such inputs; its own locations stay.
        if (shader.Id == Rlgl.GetShaderIdDefault()) return;
        shader.Locs[(int)slot] = Raylib_cs.Raylib.GetShaderLocation(shader, name);
    }
}
