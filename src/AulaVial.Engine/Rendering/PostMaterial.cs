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
/// (float, vec2, vec3, vec4). A parameter a pass does not declare is ignored by that pass. The
/// images a pass reads are filtered and clamp at their edges: a point past an edge reads the edge.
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

    private readonly List<PostFusion> _fusions = new();

    /// <summary>Passes that can run as one (<see cref="Fuse"/>).</summary>
    public IReadOnlyList<PostFusion> Fusions => _fusions;

    /// <summary>
    /// Gives one fragment source that does what <paramref name="passes"/> do in turn, each reading the
    /// one before (the first reads the steps' source). A renderer may draw such a run of steps with
    /// it, in one full-screen pass instead of several, when the images between them are read by
    /// nothing after; what the frame records stays the steps themselves.
    /// </summary>
    public void Fuse(int[] passes, string source)
    {
        if (passes.Length < 2) throw new ArgumentException("A fusion joins at least two passes.", nameof(passes));
        foreach (var p in passes)
            if (p < 0 || p >= _passes.Length) throw new ArgumentOutOfRangeException(nameof(passes), $"no pass {p} in {Name}");
        _fusions.Add(new PostFusion([.. passes], source));
    }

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

/// <summary>Passes of a <see cref="PostMaterial"/> that one fragment source does in one go.</summary>
public sealed record PostFusion(IReadOnlyList<int> Passes, string Source);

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

/// <summary>How a renderer draws an effect's steps: runs of steps a fusion of the material joins, one pass each.</summary>
public static class PostPlan
{
    /// <summary>A run of steps drawn as one pass: steps [First, First + Count), with fusion <see cref="Fusion"/> (-1: the step's own pass).</summary>
    public readonly record struct Group(int First, int Count, int Fusion);

    /// <summary>
    /// The steps in groups, the longest fusion that fits taken first at each step: its passes in
    /// order, each step reading what the one before wrote, and every image written inside the run
    /// (but the last) written again before any later step reads it.
    /// </summary>
    public static void Groups(PostMaterial material, IReadOnlyList<PostStep> steps, List<Group> into)
    {
        into.Clear();
        var fusions = material.Fusions;
        for (int i = 0; i < steps.Count;)
        {
            int best = -1, length = 1;
            for (int f = 0; f < fusions.Count; f++)
            {
                int n = fusions[f].Passes.Count;
                if (n > length && Fits(fusions[f], steps, i)) (best, length) = (f, n);
            }
            into.Add(new Group(i, length, best));
            i += length;
        }
    }

    private static bool Fits(PostFusion fusion, IReadOnlyList<PostStep> steps, int at)
    {
        int n = fusion.Passes.Count;
        if (at + n > steps.Count) return false;
        for (int k = 0; k < n; k++)
        {
            if (steps[at + k].Pass != fusion.Passes[k]) return false;
            if (k > 0 && steps[at + k].Source != steps[at + k - 1].Target) return false;
        }
        for (int k = 0; k < n - 1; k++)
        {
            var inside = steps[at + k].Target;
            if (inside == PostImage.Screen || inside == PostImage.Frame) return false;
            // Written again later in the run (the run's result, maybe): what it held in between is gone.
            bool rewritten = false;
            for (int j = at + k + 1; j < at + n; j++) rewritten |= steps[j].Target == inside;
            if (rewritten) continue;
            for (int j = at + n; j < steps.Count; j++)
            {
                if (steps[j].Source == inside) return false;
                if (steps[j].Target == inside) break;
            }
        }
        return true;
    }
}
