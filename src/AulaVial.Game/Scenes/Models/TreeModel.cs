/*
 * Trees are made from two low-detail meshes, one per kind, each built on first use and then
 * shared, so that a tree differs from others of its kind only in the position, yaw and scale of
 * its root. Build makes one tree, and Row calls it at stepped z values with seeded variation.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>Roadside trees: a round broadleaf tree and a pointed conifer, about 4 to 7 m tall.</summary>
public static class TreeModel
{
    private static readonly Color Bark = new(0.38f, 0.27f, 0.17f);
    private static readonly Color Leaves = new(0.24f, 0.50f, 0.22f);
    private static readonly Color Needles = new(0.15f, 0.38f, 0.22f);

    private static readonly Lazy<Mesh> Round = new(() =>
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 0.2f, 0.14f, 2.2f, Bark, 8);
        // The main crown spans y 1.55 to 4.65; the two smaller, slightly darker and lighter
        // spheres sit off-centre to break its outline.
        b.AddSphere(new Vector3(0, 3.1f, 0), 1.55f, Leaves, 10, 7);
        b.AddSphere(new Vector3(0.7f, 2.7f, 0.3f), 1.0f, Leaves * 0.92f, 8, 6);
        b.AddSphere(new Vector3(-0.6f, 2.8f, -0.4f), 1.05f, Leaves * 1.06f, 8, 6);
        return b.Build("TreeRound");
    });

    private static readonly Lazy<Mesh> Pointed = new(() =>
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 0.18f, 0.12f, 1.2f, Bark, 8);
        b.AddCone(new Vector3(0, 1.0f, 0), 1.5f, 2.6f, Needles, 10);
        b.AddCone(new Vector3(0, 2.3f, 0), 1.15f, 2.3f, Needles * 1.08f, 10);
        b.AddCone(new Vector3(0, 3.5f, 0), 0.8f, 2.0f, Needles * 1.15f, 10);
        return b.Build("TreePointed");
    });

    /// <summary>A tree of either kind, scaled to <paramref name="scale"/> (1 ≈ 5 m) and turned <paramref name="yawDegrees"/>.</summary>
    public static GameObject Build(GameObject? parent, string name, Vector3 position, bool conifer = false, float scale = 1, float yawDegrees = 0)
    {
        var root = ModelKit.Root(parent, name, position, yawDegrees);
        root.Transform.Scale = new Vector3(scale);
        ModelKit.Part(root, "Tree", conifer ? Pointed.Value : Round.Value, ModelKit.Painted("Tree"));
        return root;
    }

    /// <summary>A line of trees along z on one side, alternating kinds and sizes, repeatable from the seed.</summary>
    public static List<GameObject> Row(GameObject? parent, string prefix, float x, float fromZ, float toZ, float spacing, int seed = 1)
    {
        var rng = new System.Random(seed);
        var list = new List<GameObject>();
        int i = 0;
        // spacing must be above zero for z to advance. The end is inclusive: 0 to 20 by 10 gives
        // three trees, and fromZ beyond toZ gives an empty list.
        for (float z = fromZ; z <= toZ; z += spacing, i++)
        {
            // At most a fifth of the spacing either way: with 10, ±2, so neighbours stay at least
            // 6 apart along z.
            float jitter = (float)(rng.NextDouble() - 0.5) * spacing * 0.4f;
            float dx = (float)(rng.NextDouble() - 0.5) * 1.5f;
            // Draw order is part of the result: an extra rng call here changes the later trees for
            // the same seed.
            list.Add(Build(parent, $"{prefix}{i}", new Vector3(x + dx, 0, z + jitter), conifer: rng.Next(3) == 0,
                scale: 0.8f + (float)rng.NextDouble() * 0.5f, yawDegrees: rng.Next(360)));
        }
        return list;
    }
}
