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

/// <summary>The sky as the renderer draws it: one rectangle in clip space at the far end of the depth range, after the opaque meshes.</summary>
internal static class BareSky
{
    /// <summary>The sky shader with the clouds and the sun's glow, as a clear day draws it.</summary>
    public static Raylib_cs.Shader Load() =>
        AulaVial.Engine.Raylib.RaylibShaders.LoadSky(new Dictionary<string, string> { ["CLOUDS"] = "1", ["GLOW"] = "1" });

    public static void Draw(Raylib_cs.Shader sky)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableDepthTest();
        Raylib_cs.Rlgl.DisableDepthMask();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(sky);
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Raylib_cs.Rlgl.Color4ub(255, 255, 255, 255);
        Raylib_cs.Rlgl.Vertex3f(-1, -1, 0);
        Raylib_cs.Rlgl.Vertex3f(1, -1, 0);
        Raylib_cs.Rlgl.Vertex3f(1, 1, 0);
        Raylib_cs.Rlgl.Vertex3f(-1, 1, 0);
        Raylib_cs.Rlgl.End();
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Rlgl.EnableDepthMask();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
    }
}
