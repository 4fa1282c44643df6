using Mesh = AulaVial.Engine.Mesh;

namespace AulaVial.Bench;

/// <summary>The bare Raylib-cs loops' copy of an engine mesh: uploaded straight, with nothing of the engine's renderer.</summary>
internal static unsafe class BareMesh
{
    public static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var g = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        g.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 12));
        g.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 12));
        g.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 8));
        g.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        g.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var q = mesh.Normals[i];
            g.Vertices[i * 3] = p.X; g.Vertices[i * 3 + 1] = p.Y; g.Vertices[i * 3 + 2] = p.Z;
            g.Normals[i * 3] = q.X; g.Normals[i * 3 + 1] = q.Y; g.Normals[i * 3 + 2] = q.Z;
            g.TexCoords[i * 2] = mesh.Uvs[i].X; g.TexCoords[i * 2 + 1] = mesh.Uvs[i].Y;
            var c = mesh.Colors[i].ToBytes();
            g.Colors[i * 4] = c.R; g.Colors[i * 4 + 1] = c.G; g.Colors[i * 4 + 2] = c.B; g.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < mesh.Indices.Length; i++) g.Indices[i] = (ushort)mesh.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref g, false);
        return g;
    }
}

/// <summary>Figures of repeated rounds: the median, which one slow round on a shared machine does not move.</summary>
internal static class Stats
{
    public static double Median(IEnumerable<double> xs)
    {
        var l = xs.Order().ToList();
        return l.Count % 2 == 1 ? l[l.Count / 2] : (l[l.Count / 2 - 1] + l[l.Count / 2]) / 2;
    }
}
