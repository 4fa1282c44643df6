using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Builds a <see cref="Mesh"/> part by part: boxes, cylinders, cones, spheres, planes, quads,
/// strips along a path, other meshes. Each part carries its own vertex colour and placement, so
/// a car body or a road piece becomes one mesh (one draw). Corners and normals are in metres in
/// the mesh's space: +X right, +Y up, +Z forward. Every part faces outward (see <see cref="Mesh"/>).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices; its front is where cross(b − a, c − a) points.</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        return this;
    }

    /// <summary>
    /// A flat four-cornered face. Give the corners bottom-left, top-left, top-right, bottom-right
    /// as seen from the front; texture (0,0) is the top-left corner.
    /// </summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        int i = AddVertex(a, n, new Vector2(0, 1), color);
        AddVertex(b, n, new Vector2(0, 0), color);
        AddVertex(c, n, new Vector2(1, 0), color);
        AddVertex(d, n, new Vector2(1, 1), color);
        return AddTriangle(i, i + 1, i + 2).AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, optionally turned about its centre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size / 2;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Each face: bottom-left, top-left, top-right, bottom-right seen from outside.
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // back (−Z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // front (+Z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // left (−X)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // right (+X)
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // top (+Y)
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom (−Y)
        return this;
    }

    /// <summary>A cylinder along Y centred on <paramref name="center"/> (turn it for a wheel); smooth sides, flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 16,
        Quaternion? rotation = null, bool caps = true) =>
        AddFrustum(center - Vector3.Transform(new Vector3(0, height / 2, 0), rotation ?? Quaternion.Identity),
            radius, radius, height, color, segments, rotation, caps);

    /// <summary>A cone standing on <paramref name="baseCenter"/>, tip <paramref name="height"/> up its Y axis.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, Color color, int segments = 16,
        Quaternion? rotation = null, bool cap = true) =>
        AddFrustum(baseCenter, radius, 0, height, color, segments, rotation, cap);

    /// <summary>
    /// A cut cone standing on <paramref name="baseCenter"/> along its Y axis, <paramref name="bottomRadius"/>
    /// below and <paramref name="topRadius"/> on top (0 makes a cone). Stack frustums for banded shapes.
    /// </summary>
    public MeshBuilder AddFrustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, Color color,
        int segments = 16, Quaternion? rotation = null, bool caps = true)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "At least 3 segments.");
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(Vector3 local) => baseCenter + Vector3.Transform(local, q);
        Vector3 N(Vector3 local) => Vector3.Transform(local, q);
        float slope = (bottomRadius - topRadius) / height; // outward normal leans up by this much
        int first = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = N(Vector3.Normalize(dir + new Vector3(0, slope, 0)));
            float u = (float)s / segments;
            AddVertex(P(dir * bottomRadius), n, new Vector2(u, 1), color);
            AddVertex(P(dir * topRadius + new Vector3(0, height, 0)), n, new Vector2(u, 0), color);
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = first + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            if (topRadius > 0) AddTriangle(b0, t1, t0);
            AddTriangle(b0, b1, t1);
        }
        if (caps)
        {
            if (bottomRadius > 0) AddDisc(P(Vector3.Zero), bottomRadius, N(-Vector3.UnitY), q, color, segments, down: true);
            if (topRadius > 0) AddDisc(P(new Vector3(0, height, 0)), topRadius, N(Vector3.UnitY), q, color, segments, down: false);
        }
        return this;
    }

    private void AddDisc(Vector3 center, float radius, Vector3 normal, Quaternion q, Color color, int segments, bool down)
    {
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f), color);
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            AddVertex(center + Vector3.Transform(dir * radius, q), normal, new Vector2(0.5f + dir.X / 2, 0.5f - dir.Z / 2), color);
        }
        for (int s = 0; s < segments; s++)
        {
            if (down) AddTriangle(c, c + 2 + s, c + 1 + s);
            else AddTriangle(c, c + 1 + s, c + 2 + s);
        }
    }

    /// <summary>A sphere (smooth normals) around <paramref name="center"/>.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16, int rings = 10)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "At least 3 segments and 2 rings.");
        int first = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                AddVertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, b = a + row, c = b + 1, d = a + 1;
                if (r > 0) AddTriangle(a, c, d);
                if (r < rings - 1) AddTriangle(a, b, c);
            }
        }
        return this;
    }

    /// <summary>
    /// A flat rectangle on the XZ plane facing up, <paramref name="width"/> along X and
    /// <paramref name="length"/> along Z. With <paramref name="uvPerMetre"/> above 0 the texture
    /// repeats that many times a metre; otherwise it spans the rectangle once.
    /// </summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float length, Color color, float uvPerMetre = 0)
    {
        float hw = width / 2, hl = length / 2;
        int i = VertexCount;
        float u = uvPerMetre > 0 ? width * uvPerMetre : 1, v = uvPerMetre > 0 ? length * uvPerMetre : 1;
        AddVertex(center + new Vector3(-hw, 0, -hl), Vector3.UnitY, new Vector2(0, v), color);
        AddVertex(center + new Vector3(-hw, 0, hl), Vector3.UnitY, new Vector2(0, 0), color);
        AddVertex(center + new Vector3(hw, 0, hl), Vector3.UnitY, new Vector2(u, 0), color);
        AddVertex(center + new Vector3(hw, 0, -hl), Vector3.UnitY, new Vector2(u, v), color);
        return AddTriangle(i, i + 1, i + 2).AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// A ribbon between two edges walked in the same direction (a road, a lane marking, a kerb
    /// top): <paramref name="left"/> and <paramref name="right"/> as seen travelling along them,
    /// the front facing up when the path runs over the ground. Texture u runs 0 to 1 across, v
    /// counts <paramref name="uvPerMetre"/> a metre along the left edge (1 over the whole strip when 0).
    /// </summary>
    public MeshBuilder AddStrip(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, Color color, float uvPerMetre = 0)
    {
        if (left.Count != right.Count || left.Count < 2)
            throw new ArgumentException("A strip needs two edges of the same length, at least 2 points each.");
        int n = left.Count;
        float total = 0;
        for (int k = 1; k < n; k++) total += Vector3.Distance(left[k - 1], left[k]);
        int first = VertexCount;
        float along = 0;
        for (int k = 0; k < n; k++)
        {
            if (k > 0) along += Vector3.Distance(left[k - 1], left[k]);
            var ahead = left[Math.Min(k + 1, n - 1)] - left[Math.Max(k - 1, 0)];
            var normal = Vector3.Cross(ahead, right[k] - left[k]);
            float v = uvPerMetre > 0 ? along * uvPerMetre : (total > 0 ? along / total : 0);
            AddVertex(left[k], normal, new Vector2(0, v), color);
            AddVertex(right[k], normal, new Vector2(1, v), color);
        }
        for (int k = 0; k < n - 1; k++)
        {
            int l0 = first + k * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            AddTriangle(l0, l1, r0).AddTriangle(r0, l1, r1);
        }
        return this;
    }

    /// <summary>
    /// Copies another mesh in, placed by <paramref name="transform"/> (scale, rotation, translation;
    /// normals follow), its vertex colours multiplied by <paramref name="tint"/> when given.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0;
        int first = VertexCount;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = tint is { } t ? mesh.Colors[i] * t : mesh.Colors[i];
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), Vector3.TransformNormal(mesh.Normals[i], normalMatrix), mesh.Uvs[i], c);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // A mirroring placement turns the winding inside out; swap two corners to keep fronts outside.
            if (mirrored) AddTriangle(first + idx[i], first + idx[i + 2], first + idx[i + 1]);
            else AddTriangle(first + idx[i], first + idx[i + 1], first + idx[i + 2]);
        }
        return this;
    }

    /// <summary>A placement for <see cref="AddMesh"/>: scale, then rotation, then position.</summary>
    public static Matrix4x4 At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>Several meshes as one, each placed by its matrix.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, at) in parts) b.AddMesh(mesh, at);
        return b.Build(name);
    }

    /// <summary>The mesh built so far (the builder can go on and build more).</summary>
    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), _indices.ToArray());
}
