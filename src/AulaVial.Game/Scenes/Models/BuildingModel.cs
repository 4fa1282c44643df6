using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// A plain building: walls in a colour, rows of windows on every side, a door on the front
/// (−Z, towards the traffic; turn the root to face the road), a roof slab with a low parapet.
/// </summary>
public static class BuildingModel
{
    private static readonly Color Window = new(0.20f, 0.27f, 0.35f);
    private static readonly Color Frame = new(0.9f, 0.9f, 0.88f);
    private static readonly Color Roof = new(0.35f, 0.33f, 0.32f);

    /// <summary>A building <paramref name="size"/> metres (width, height, depth) standing on <paramref name="position"/>.</summary>
    public static GameObject Build(GameObject? parent, string name, Vector3 position, Vector3 size, Color wall, float yawDegrees = 0)
    {
        var root = ModelKit.Root(parent, name, position, yawDegrees);
        ModelKit.Part(root, "Building", Mesh(size, wall), ModelKit.Painted("Building", specular: 0.05f));
        return root;
    }

    public static Mesh Mesh(Vector3 size, Color wall)
    {
        var b = new MeshBuilder();
        float w = size.X, h = size.Y, d = size.Z;
        b.AddBox(new Vector3(0, h / 2, 0), size, wall);
        b.AddBox(new Vector3(0, h + 0.05f, 0), new Vector3(w + 0.2f, 0.1f, d + 0.2f), Roof);
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(0, h + 0.3f, s * (d / 2 + 0.05f)), new Vector3(w + 0.2f, 0.4f, 0.1f), wall * 0.9f);
            b.AddBox(new Vector3(s * (w / 2 + 0.05f), h + 0.3f, 0), new Vector3(0.1f, 0.4f, d), wall * 0.9f);
        }
        const float storey = 3f;
        int floors = Math.Max(1, (int)(h / storey));
        for (int f = 0; f < floors; f++)
        {
            float y = f * storey + 1.7f;
            if (y + 0.7f > h) break;
            Facade(b, w, d / 2, y, front: true, skipMiddle: f == 0);
            Facade(b, w, d / 2, y, front: false, skipMiddle: false);
            Side(b, d, w / 2, y);
        }
        b.AddBox(new Vector3(0, 1.1f, -d / 2 - 0.03f), new Vector3(1.2f, 2.2f, 0.06f), new Color(0.42f, 0.28f, 0.18f)); // door
        b.AddBox(new Vector3(0, 2.3f, -d / 2 - 0.06f), new Vector3(1.6f, 0.12f, 0.3f), Frame);                          // canopy
        return b.Build("Building");
    }

    // Windows 1.2 × 1.4 m with a light frame, every 3 m along a face, standing 4 cm proud of it.
    private static void Facade(MeshBuilder b, float width, float halfDepth, float y, bool front, bool skipMiddle)
    {
        float z = front ? -halfDepth - 0.04f : halfDepth + 0.04f;
        int n = Math.Max(1, (int)((width - 1) / 3));
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * 3f;
            if (skipMiddle && MathF.Abs(x) < 1.5f) continue;
            b.AddBox(new Vector3(x, y, z), new Vector3(1.4f, 1.6f, 0.04f), Frame);
            b.AddBox(new Vector3(x, y, z + (front ? -0.02f : 0.02f)), new Vector3(1.2f, 1.4f, 0.04f), Window);
        }
    }

    private static void Side(MeshBuilder b, float depth, float halfWidth, float y)
    {
        int n = Math.Max(1, (int)((depth - 1) / 3));
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < n; i++)
            {
                float z = (i - (n - 1) / 2f) * 3f;
                b.AddBox(new Vector3(s * (halfWidth + 0.04f), y, z), new Vector3(0.04f, 1.6f, 1.4f), Frame);
                b.AddBox(new Vector3(s * (halfWidth + 0.06f), y, z), new Vector3(0.04f, 1.4f, 1.2f), Window);
            }
        }
    }
}
