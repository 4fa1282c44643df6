using System.Numerics;

namespace AulaVial.Engine;

/// <summary>The camera a frame was drawn from.</summary>
public sealed record CameraDraw(string Object, Vector3 Position, Vector3 Forward, float FieldOfView, float NearClip, float FarClip, Color ClearColor);

/// <summary>A mesh drawn with a material at a world matrix, shaded with the local lights named in <see cref="Lights"/>.</summary>
public sealed record MeshDraw(string Object, Mesh Mesh, Material Material, Matrix4x4 World)
{
    public Vector3 Position => World.Translation;

    /// <summary>Objects of the spot and point lights computed for this mesh (those that reach it).</summary>
    public IReadOnlyList<string> Lights { get; init; } = [];
}

/// <summary>A light that lit the frame (world position and direction).</summary>
public sealed record LightDraw(string Object, LightType Type, Color Color, float Intensity, Vector3 Position, Vector3 Direction,
    float Range, float SpotAngle);

/// <summary>The fog of a frame.</summary>
public sealed record FogDraw(bool Enabled, Color Color, FogMode Mode, float Start, float End, float Density);

/// <summary>A text standing in the scene.</summary>
public sealed record TextDraw(string Object, string Value, Color Color, float Size, Vector3 Position);

/// <summary>A set of lines, in world space.</summary>
public sealed record LineDraw(string Object, IReadOnlyList<LineSegment> Segments, float Width);

/// <summary>A particle field (rain, snow).</summary>
public sealed record ParticleDraw(string Object, int Count, Color Color, float StreakLength, Vector3 Velocity);

/// <summary>A camera-facing picture.</summary>
public sealed record BillboardDraw(string Object, Vector3 Position, Vector2 Size, Color Color, Texture? Texture);

/// <summary>One step of a post effect with the material's parameter values at the time.</summary>
public sealed record PostPassDraw(string Effect, string Material, int Pass, PostImage Source, PostImage Target,
    IReadOnlyDictionary<string, PostParameter> Parameters)
{
    /// <summary>The rows the pass drew, the others filled; null: every row.</summary>
    public PostRows? Rows { get; init; }

    public float Float(string name) => Parameters.TryGetValue(name, out var p) ? p.Value.X : float.NaN;
    public Vector4 Vector(string name) => Parameters.TryGetValue(name, out var p) ? p.Value : new Vector4(float.NaN);
}

/// <summary>
/// What one frame would have put on the screen (<see cref="RecordingRenderer"/>): camera, sky,
/// ambient light, fog, lights, meshes in drawing order (opaque, then blended far to near), texts,
/// lines, particles, billboards and the post-effect steps in the order they ran.
/// </summary>
public sealed class DrawnFrame
{
    public int Frame { get; init; }
    public CameraDraw? Camera { get; init; }
    public Sky? Sky { get; init; }
    public Color Ambient { get; init; }
    public FogDraw Fog { get; init; } = new(false, Color.Clear, FogMode.Linear, 0, 0, 0);
    public IReadOnlyList<LightDraw> Lights { get; init; } = [];
    public IReadOnlyList<MeshDraw> Meshes { get; init; } = [];
    public IReadOnlyList<TextDraw> Texts { get; init; } = [];
    public IReadOnlyList<LineDraw> Lines { get; init; } = [];
    public IReadOnlyList<ParticleDraw> Particles { get; init; } = [];
    public IReadOnlyList<BillboardDraw> Billboards { get; init; } = [];
    public IReadOnlyList<PostPassDraw> PostPasses { get; init; } = [];

    /// <summary>Meshes drawn for objects of that name.</summary>
    public IEnumerable<MeshDraw> MeshesOf(string objectName) => Meshes.Where(m => m.Object == objectName);

    /// <summary>Whether anything was drawn for an object of that name.</summary>
    public bool Drew(string objectName) => Meshes.Any(m => m.Object == objectName) || Texts.Any(t => t.Object == objectName);

    /// <summary>Enabled lights of a type.</summary>
    public IEnumerable<LightDraw> LightsOf(LightType type) => Lights.Where(l => l.Type == type);

    /// <summary>The pass numbers run by the post effects, in order (e.g. 0, 1, 4, 3).</summary>
    public IReadOnlyList<int> PassOrder => PostPasses.Select(p => p.Pass).ToList();
}
