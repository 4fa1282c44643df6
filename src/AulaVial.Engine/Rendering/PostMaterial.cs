using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A full-screen shader with numbered passes and named parameters (a screen effect's material).
/// Each pass is the source of a GLSL 330 fragment shader that reads the source image and writes
/// the target; the shared <c>post.glsl</c> declares what every pass reads and writes
/// (<see cref="PostInputs"/>), and <see cref="ShaderSource"/> resolves the include:
/// <code>
/// #version 330
/// #include "post.glsl"           // fragTexCoord, texture0 (the source image), _Time, _Resolution, finalColor
/// uniform float _MyValue;        // any parameter set with SetFloat / SetVector
/// void main() { finalColor = texture(texture0, fragTexCoord); }
/// </code>
/// Parameters are shared by all passes; set them with the overload matching the uniform's type
/// (float, vec2, vec3, vec4). A parameter a pass does not declare is ignored by that pass.
/// </summary>
public sealed class PostMaterial
{
    private readonly string[] _passes;
    private readonly Dictionary<string, PostParameter> _parameters = new(StringComparer.Ordinal);

    public PostMaterial(string name, params string[] passSources)
    {
        if (passSources.Length == 0) throw new ArgumentException("A post material needs at least one pass.", nameof(passSources));
        Name = name;
        _passes = passSources;
        Id = Interlocked.Increment(ref _nextId);
    }

    private static int _nextId;

    /// <summary>Process-unique id, used by renderers to cache compiled passes.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>Fragment shader source per pass, by pass number.</summary>
    public IReadOnlyList<string> Passes => _passes;

    public int PassCount => _passes.Length;

    public IReadOnlyDictionary<string, PostParameter> Parameters => _parameters;

    public void SetFloat(string name, float value) => _parameters[name] = new PostParameter(1, new Vector4(value, 0, 0, 0));
    public void SetVector(string name, Vector2 value) => _parameters[name] = new PostParameter(2, new Vector4(value, 0, 0));
    public void SetVector(string name, Vector3 value) => _parameters[name] = new PostParameter(3, new Vector4(value, 0));
    public void SetVector(string name, Vector4 value) => _parameters[name] = new PostParameter(4, value);

    /// <summary>A float parameter's value (the first component of a vector), or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback = 0) => _parameters.TryGetValue(name, out var p) ? p.Value.X : fallback;

    public Vector4 GetVector(string name) => _parameters.TryGetValue(name, out var p) ? p.Value : Vector4.Zero;

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public override string ToString() => $"PostMaterial({Name}, {PassCount} passes)";
}

/// <summary>A parameter value: <see cref="Components"/> 1 (float) to 4 (vec4) of <see cref="Value"/>.</summary>
public readonly record struct PostParameter(int Components, Vector4 Value)
{
    public override string ToString() => Components switch
    {
        1 => Value.X.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Join(", ", new[] { Value.X, Value.Y, Value.Z, Value.W }.Take(Components)
            .Select(v => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture))),
    };
}
