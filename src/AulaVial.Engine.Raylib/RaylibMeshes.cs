/*
 * Get returns the GPU mesh for an engine mesh, uploading it when it is missing or out of date and
 * stamping it with the current frame number. EndFrame advances that number and frees entries whose
 * stamp has grown too old, so it must run once per frame for eviction to work. The cache owns the
 * returned meshes, so callers should fetch them again for each draw rather than keep or unload
 * them.
 */
using RMesh = Raylib_cs.Mesh;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes: uploaded on first draw, uploaded again when the mesh's version
/// changes, released when a mesh has not been drawn for a while (its scene has gone).
/// </summary>
internal sealed unsafe class RaylibMeshes : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<int, Entry> _cache = new();
    private readonly List<int> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public RMesh Gpu;
        public int Version;
        public int LastUsed;
    }

    public int Count => _cache.Count;

    public RMesh Get(Mesh mesh)
    {
        if (_cache.TryGetValue(mesh.Id, out var e))
        {
            if (e.Version != mesh.Version)
            {
                // The old buffers are released first, because the handle to them is overwritten on
                // the next line.
                Raylib_cs.Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh);
                e.Version = mesh.Version;
            }
            e.LastUsed = _frame;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version, LastUsed = _frame };
        _cache[mesh.Id] = e;
        return e.Gpu;
    }

    /// <summary>Called once a frame: releases meshes unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs only every 120 frames, so a mesh goes 601 to 720 frames after its last
        // use: one last drawn at frame 120 is exactly 600 old at 720, stays, and is freed at 840.
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (id, e) in _cache)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(id);
        // Ids are gathered first so the dictionary is not changed while it is being enumerated.
        foreach (var id in _stale)
        {
            Raylib_cs.Raylib.UnloadMesh(_cache[id].Gpu);
            _cache.Remove(id);
        }
    }

    private static RMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var g = new RMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // An empty mesh gets no buffers and no upload, which is why Dispose checks the vertex
        // count.
        if (n == 0) return g;
        // These arrays come from Raylib's allocator because UnloadMesh frees them with its
        // counterpart; managed memory could not be used here.
        g.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        g.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        g.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        g.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        g.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        var p = mesh.Positions;
        var nn = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            g.Vertices[i * 3] = p[i].X;
            g.Vertices[i * 3 + 1] = p[i].Y;
            g.Vertices[i * 3 + 2] = p[i].Z;
            g.Normals[i * 3] = nn[i].X;
            g.Normals[i * 3 + 1] = nn[i].Y;
            g.Normals[i * 3 + 2] = nn[i].Z;
            g.TexCoords[i * 2] = uv[i].X;
            g.TexCoords[i * 2 + 1] = uv[i].Y;
            var (r, gg, b, a) = c[i].ToBytes();
            g.Colors[i * 4] = r;
            g.Colors[i * 4 + 1] = gg;
            g.Colors[i * 4 + 2] = b;
            g.Colors[i * 4 + 3] = a;
        }
        var idx = mesh.Indices;
        // Raylib's indices are 16 bits wide, so vertex numbers must not exceed 65535; 65536 would
        // wrap to 0.
        for (int i = 0; i < idx.Length; i++) g.Indices[i] = (ushort)idx[i];
        // The upload writes the GPU buffer ids into g, so g is returned only afterwards; false
        // asks for static buffers, as a changed mesh is uploaded anew.
        Raylib_cs.Raylib.UploadMesh(ref g, false);
        return g;
    }

    public void Dispose()
    {
        foreach (var e in _cache.Values)
            if (e.Gpu.VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        _cache.Clear();
    }
}
