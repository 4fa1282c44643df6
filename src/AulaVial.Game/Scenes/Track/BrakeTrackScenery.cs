using System.Numerics;
using AulaVial.Engine;
using static AulaVial.BrakeTrackLayout;

namespace AulaVial;

/// <summary>
/// What stands beside the brake-test track: rows of trees, farm buildings, hills on the horizon,
/// and the signs that announce the score zone. Placed from a fixed seed so every load (and every
/// test) sees the same landscape; grouped into a few meshes so the frame stays cheap.
/// </summary>
public static class BrakeTrackScenery
{
    private const int Seed = 2024;
    private const float ChunkLength = 200f;

    private static readonly Color Trunk = new(0.36f, 0.25f, 0.16f);
    private static readonly Color Leaves = new(0.18f, 0.40f, 0.17f);
    private static readonly Color Pine = new(0.12f, 0.32f, 0.18f);
    private static readonly Color Hill = new(0.27f, 0.40f, 0.24f);
    private static readonly Color SignBlue = Color.FromHex("#1F5FAD");

    public static void Build(Scene scene, GameObject parent)
    {
        var root = new GameObject("Scenery", parent);
        var random = new System.Random(Seed);
        var lit = new Material("Scenery", Color.White);
        Trees(root, random, lit);
        Buildings(root, random, lit);
        Hills(root, random);
        Signs(root, lit);
    }

    private static void Add(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    private static float Between(System.Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    private static void Trees(GameObject root, System.Random random, Material material)
    {
        for (var start = StartZ; start < EndZ; start += ChunkLength)
        {
            var b = new MeshBuilder();
            for (var z = start; z < Math.Min(start + ChunkLength, EndZ); z += Between(random, 7f, 14f))
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var x = side * Between(random, RoadHalfWidth + VergeWidth + 4f, 40f);
                    Tree(b, new Vector3(x, 0, z + Between(random, -3f, 3f)), Between(random, 0.8f, 1.3f), random.NextDouble() < 0.4);
                }
            }
            Add(root, "Trees", b.Build("Trees"), material);
        }
    }

    private static void Tree(MeshBuilder b, Vector3 at, float size, bool pine)
    {
        b.AddCylinder(at + new Vector3(0, 1.1f * size, 0), 0.18f * size, 2.2f * size, Trunk, 6);
        if (pine)
        {
            b.AddCone(at + new Vector3(0, 1.4f * size, 0), 1.6f * size, 3.2f * size, Pine, 8);
            b.AddCone(at + new Vector3(0, 3.0f * size, 0), 1.1f * size, 2.6f * size, Pine, 8);
        }
        else
        {
            b.AddSphere(at + new Vector3(0, 3.4f * size, 0), 1.9f * size, Leaves, 8, 6);
        }
    }

    private static void Buildings(GameObject root, System.Random random, Material material)
    {
        var b = new MeshBuilder();
        for (var z = StartZ + 60f; z < EndZ; z += Between(random, 90f, 160f))
        {
            var side = random.NextDouble() < 0.5 ? -1f : 1f;
            var at = new Vector3(side * Between(random, 45f, 80f), 0, z);
            var size = new Vector3(Between(random, 8f, 14f), Between(random, 4f, 7f), Between(random, 8f, 16f));
            var wall = random.NextDouble() < 0.5 ? new Color(0.88f, 0.84f, 0.74f) : new Color(0.80f, 0.62f, 0.48f);
            b.AddBox(at + new Vector3(0, size.Y / 2, 0), size, wall);
            Roof(b, at + new Vector3(0, size.Y, 0), size, new Color(0.62f, 0.24f, 0.18f));
            for (var w = -size.Z / 2 + 2f; w < size.Z / 2 - 1f; w += 3f)
            {
                b.AddBox(at + new Vector3(-side * (size.X / 2 + 0.02f), size.Y * 0.6f, w), new Vector3(0.05f, 1.1f, 1.2f), new Color(0.2f, 0.25f, 0.32f));
            }
        }
        Add(root, "Buildings", b.Build("Buildings"), material);
    }

    /// <summary>A gable roof along Z over a box of <paramref name="size"/>.</summary>
    private static void Roof(MeshBuilder b, Vector3 eaves, Vector3 size, Color color)
    {
        float hx = size.X / 2 + 0.4f, hz = size.Z / 2 + 0.4f, h = size.X * 0.35f;
        var ridgeBack = eaves + new Vector3(0, h, -hz);
        var ridgeFront = eaves + new Vector3(0, h, hz);
        b.AddQuad(eaves + new Vector3(-hx, 0, -hz), ridgeBack, ridgeFront, eaves + new Vector3(-hx, 0, hz), color);
        b.AddQuad(eaves + new Vector3(hx, 0, hz), ridgeFront, ridgeBack, eaves + new Vector3(hx, 0, -hz), color);
        foreach (var (z, sign) in new[] { (-hz, -1f), (hz, 1f) })
        {
            var n = new Vector3(0, 0, sign);
            var a = b.AddVertex(eaves + new Vector3(-hx, 0, z), n, Vector2.Zero, color);
            var c = b.AddVertex(eaves + new Vector3(hx, 0, z), n, Vector2.Zero, color);
            var top = b.AddVertex(eaves + new Vector3(0, h, z), n, Vector2.Zero, color);
            if (sign > 0)
            {
                b.AddTriangle(c, top, a);
            }
            else
            {
                b.AddTriangle(a, top, c);
            }
        }
    }

    private static void Hills(GameObject root, System.Random random)
    {
        var b = new MeshBuilder();
        for (var z = StartZ - 200f; z < EndZ + 300f; z += Between(random, 120f, 200f))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * Between(random, 220f, 320f), -8f, z);
                b.AddMesh(Mesh.Sphere(1, 16, 8, Hill), MeshBuilder.At(at, null, new Vector3(Between(random, 70f, 120f), Between(random, 25f, 50f), Between(random, 80f, 140f))));
            }
        }
        Add(root, "Hills", b.Build("Hills"), new Material("Hills", Color.White));
    }

    /// <summary>Boards before the zone count down the metres left, so the player can judge the brake.</summary>
    private static void Signs(GameObject root, Material material)
    {
        var b = new MeshBuilder();
        var x = RoadHalfWidth + 1.2f;
        foreach (var metres in new[] { 150, 100, 50 })
        {
            var z = FinishZoneZ - metres;
            b.AddBox(new Vector3(x, 1.0f, z), new Vector3(0.08f, 2f, 0.08f), new Color(0.6f, 0.6f, 0.62f));
            b.AddBox(new Vector3(x, 2.3f, z), new Vector3(1.4f, 0.9f, 0.06f), SignBlue);
            Label(root, metres + " m", new Vector3(x, 2.3f, z - 0.05f), 0.5f, Color.White);
        }
        var zx = RoadHalfWidth + 1.6f;
        var zz = FinishZoneZ - 12f;
        b.AddBox(new Vector3(zx, 1.2f, zz), new Vector3(0.1f, 2.4f, 0.1f), new Color(0.6f, 0.6f, 0.62f));
        b.AddBox(new Vector3(zx, 2.9f, zz), new Vector3(2.6f, 1.2f, 0.06f), Theme.Accent);
        Label(root, "ZONA DE\nFRENADA", new Vector3(zx, 2.9f, zz - 0.05f), 0.42f, Theme.AccentText);
        Add(root, "Signs", b.Build("Signs"), material);
    }

    private static void Label(GameObject root, string value, Vector3 at, float size, Color color)
    {
        var go = new GameObject("SignText", root);
        go.Transform.Position = at;
        var text = go.AddComponent<WorldText>();
        text.Value = value;
        text.Size = size;
        text.Bold = true;
        text.Color = color;
    }
}
