using System.Numerics;
using AulaVial.Engine;
using static AulaVial.CarCircuitLayout;

namespace AulaVial;

/// <summary>
/// What stands in the circuit's town: pavements along every street, blocks of buildings with
/// windows, trees along the avenue, road signs at the junctions, the cones and the broken-down
/// car. Placed from a fixed seed, grouped into a few meshes.
/// </summary>
public static class CarCircuitScenery
{
    private const int Seed = 714;

    private static readonly Color Kerb = new(0.70f, 0.70f, 0.68f);
    private static readonly Color Pavement = new(0.62f, 0.60f, 0.57f);
    private static readonly Color WindowColor = new(0.20f, 0.27f, 0.36f);
    private static readonly Color Trunk = new(0.36f, 0.25f, 0.16f);
    private static readonly Color Leaves = new(0.18f, 0.40f, 0.17f);
    private static readonly Color SignBlue = Color.FromHex("#1F5FAD");
    private static readonly Color Pole = new(0.55f, 0.56f, 0.58f);
    private static readonly Color ConeOrange = new(1f, 0.42f, 0.05f);

    private static readonly Color[] Facades =
    [
        Color.FromHex("#D9C7A7"), Color.FromHex("#C98F6B"), Color.FromHex("#E8E1D3"), Color.FromHex("#A9B4C2"),
        Color.FromHex("#D7A85B"), Color.FromHex("#B5694F"), Color.FromHex("#EFE6C8"), Color.FromHex("#9FB39A"),
    ];

    public static void Build(GameObject parent)
    {
        var root = new GameObject("Scenery", parent);
        var random = new System.Random(Seed);
        var lit = new Material("Scenery", Color.White);
        Pavements(root, lit);
        Buildings(root, random, lit);
        Trees(root, random, lit);
        Signs(root, lit);
    }

    private static void Add(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    private static float Between(System.Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    private static Vector3 At(Vector2 p) => new(p.X, 0, p.Y);

    /// <summary>A raised pavement with a kerb on both sides of every street (drawn only: the car keeps to the road).</summary>
    private static void Pavements(GameObject root, Material material)
    {
        var b = new MeshBuilder();
        foreach (var (from, to) in CarCircuitTown.Streets)
        {
            var a = At(from);
            var c = At(to);
            var d = Vector3.Normalize(c - a);
            foreach (var side in new[] { -1f, 1f })
            {
                var offset = RightOf(d) * side * (StreetHalfWidth + PavementWidth / 2);
                var mid = (a + c) / 2 + offset + new Vector3(0, 0.07f, 0);
                var size = new Vector3(PavementWidth, 0.14f, Vector3.Distance(a, c));
                b.AddBox(mid, size, Pavement, Quaternions.LookRotation(d));
                var kerb = (a + c) / 2 + RightOf(d) * side * (StreetHalfWidth + 0.1f) + new Vector3(0, 0.08f, 0);
                b.AddBox(kerb, new Vector3(0.2f, 0.16f, Vector3.Distance(a, c)), Kerb, Quaternions.LookRotation(d));
            }
        }
        Add(root, "Pavements", b.Build("Pavements"), material);
    }

    /// <summary>Rows of buildings behind the pavements, their windows facing the street.</summary>
    private static void Buildings(GameObject root, System.Random random, Material material)
    {
        var b = new MeshBuilder();
        foreach (var (from, to) in CarCircuitTown.Streets)
        {
            var a = At(from);
            var c = At(to);
            var d = Vector3.Normalize(c - a);
            var length = Vector3.Distance(a, c);
            foreach (var side in new[] { -1f, 1f })
            {
                var outward = RightOf(d) * side;
                for (var s = 4f; s < length - 6f;)
                {
                    var width = Between(random, 9f, 16f);
                    if (s + width > length - 2f)
                    {
                        break;
                    }
                    var depth = Between(random, 9f, 13f);
                    var height = Between(random, 7f, 19f);
                    var front = a + d * (s + width / 2) + outward * (StreetHalfWidth + PavementWidth + 0.5f);
                    var centre = front + outward * (depth / 2) + new Vector3(0, height / 2, 0);
                    var facing = Quaternions.LookRotation(-outward);
                    var colour = Facades[random.Next(Facades.Length)];
                    b.AddBox(centre, new Vector3(width, height, depth), colour, facing);
                    b.AddBox(centre + new Vector3(0, height / 2 + 0.2f, 0), new Vector3(width + 0.4f, 0.4f, depth + 0.4f), colour * 0.8f, facing);
                    for (var floor = 1.4f; floor < height - 1.5f; floor += 3f)
                    {
                        for (var w = -width / 2 + 1.5f; w < width / 2 - 1f; w += 2.6f)
                        {
                            var pane = front + d * (w + 0.6f) + new Vector3(0, floor + 0.7f, 0) - outward * 0.03f;
                            b.AddBox(pane, new Vector3(1.2f, 1.4f, 0.08f), WindowColor, facing);
                        }
                    }
                    s += width + Between(random, 0.5f, 3f);
                }
            }
        }
        Add(root, "Buildings", b.Build("Buildings"), material);
    }

    private static void Trees(GameObject root, System.Random random, Material material)
    {
        var b = new MeshBuilder();
        // Along the avenue's open side and by both branches.
        for (var x = 60f; x < ForkX; x += Between(random, 9f, 14f))
        {
            Tree(b, new Vector3(x, 0, J3.Y - StreetHalfWidth - PavementWidth - 3f - Between(random, 0, 6f)), Between(random, 0.9f, 1.3f));
        }
        foreach (var d in new[] { RightBranchDirection, LeftBranchDirection })
        {
            for (var s = 12f; s < BranchLength; s += Between(random, 8f, 13f))
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var p = new Vector3(ForkX, 0, J3.Y) + d * s + RightOf(d) * side * (StreetHalfWidth + 5f + Between(random, 0, 8f));
                    Tree(b, p, Between(random, 0.8f, 1.3f));
                }
            }
        }
        Add(root, "Trees", b.Build("Trees"), material);
    }

    private static void Tree(MeshBuilder b, Vector3 at, float size)
    {
        b.AddCylinder(at + new Vector3(0, 1.4f * size, 0), 0.22f * size, 2.8f * size, Trunk, 8);
        b.AddSphere(at + new Vector3(0, 4.2f * size, 0), 2.2f * size, Leaves, 10, 7);
    }

    /// <summary>A blue direction sign before each junction, on the right-hand pavement; speed signs on the avenue.</summary>
    private static void Signs(GameObject root, Material material)
    {
        var b = new MeshBuilder();
        var approaches = new (Vector3 At, Vector3 Facing)[]
        {
            (new Vector3(StreetHalfWidth + 1.5f, 0, J1.Y - 30), Vector3.UnitZ),
            (new Vector3(J2.X - 30, 0, J2.Y - StreetHalfWidth - 1.5f), Vector3.UnitX),
            (new Vector3(J3.X - StreetHalfWidth - 1.5f, 0, J3.Y + 30), -Vector3.UnitZ),
            (new Vector3(ForkX - 40, 0, J3.Y - StreetHalfWidth - 1.5f), Vector3.UnitX),
        };
        foreach (var (at, facing) in approaches)
        {
            var q = Quaternions.LookRotation(-facing);
            b.AddCylinder(at + new Vector3(0, 1.4f, 0), 0.06f, 2.8f, Pole, 8);
            b.AddBox(at + new Vector3(0, 3.2f, 0), new Vector3(2.2f, 1.2f, 0.08f), SignBlue, q);
            b.AddBox(at + new Vector3(0, 3.2f, 0) + facing * -0.05f, new Vector3(1.4f, 0.18f, 0.02f), Color.White, q);
        }
        Add(root, "Signs", b.Build("Signs"), material);

        SpeedSign(root, new Vector3(StreetHalfWidth + 1.5f, 0, 25), Vector3.UnitZ, "30");
        SpeedSign(root, new Vector3(SpeedZoneX + 4, 0, J3.Y - StreetHalfWidth - 1.5f), Vector3.UnitX, "80");
    }

    private static void SpeedSign(GameObject root, Vector3 at, Vector3 facing, string limit)
    {
        var b = new MeshBuilder();
        var toDriver = Quaternions.LookRotation(-facing) * Quaternions.Euler(90, 0, 0);
        b.AddCylinder(at + new Vector3(0, 1.3f, 0), 0.06f, 2.6f, Pole, 8);
        b.AddCylinder(at + new Vector3(0, 3f, 0), 0.55f, 0.05f, Theme.Stop, 20, toDriver);
        b.AddCylinder(at + new Vector3(0, 3f, 0) - facing * 0.03f, 0.42f, 0.05f, Color.White, 20, toDriver);
        Add(root, "SpeedSign" + limit, b.Build("SpeedSign"), new Material("Sign", Color.White));
        var label = new GameObject("SpeedLimit" + limit, root);
        label.Transform.Position = at + new Vector3(0, 3f, 0) - facing * 0.07f;
        label.Transform.Rotation = Quaternions.LookRotation(-facing);
        var text = label.AddComponent<WorldText>();
        text.Value = limit;
        text.Size = 0.5f;
        text.Bold = true;
        text.Color = Theme.AccentText;
    }

    public static Mesh ConeMesh => coneMesh.Value;

    public static readonly Material ConeMaterial = new("Cone", Color.White) { Specular = 0.2f };

    private static readonly Lazy<Mesh> coneMesh = new(() =>
    {
        const float h = CarSetup.ConeHeight, r0 = CarSetup.ConeBaseRadius, r1 = CarSetup.ConeTopRadius;
        float R(float y) => r0 + (r1 - r0) * y / h;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.015f, 0), new Vector3(r0 * 2.3f, 0.03f, r0 * 2.3f), ConeOrange);
        b.AddFrustum(new Vector3(0, 0.03f, 0), R(0.03f), R(0.32f), 0.29f, ConeOrange, 12);
        b.AddFrustum(new Vector3(0, 0.32f, 0), R(0.32f), R(0.5f), 0.18f, Color.White, 12);
        b.AddFrustum(new Vector3(0, 0.5f, 0), R(0.5f), r1, h - 0.5f, ConeOrange, 12);
        return b.Build("Cone");
    });

    /// <summary>A broken-down van across the lane with its hazard lights and a warning triangle behind: solid, so a car that runs on hits it.</summary>
    public static GameObject BrokenDownCar(GameObject parent, string name, Vector3 at, Quaternion roadFacing)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.Rotation = roadFacing * Quaternions.Euler(0, 28, 0);
        var b = new MeshBuilder();
        var body = Color.FromHex("#E8E4DA");
        b.AddBox(new Vector3(0, 1.15f, 0), new Vector3(2f, 1.9f, 4.9f), body);
        b.AddBox(new Vector3(0, 1.55f, 2.46f), new Vector3(1.8f, 0.7f, 0.04f), new Color(0.16f, 0.22f, 0.30f));
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(2.02f, 0.25f, 4.92f), Theme.Info);
        foreach (var z in new[] { -1.6f, 1.6f })
        {
            foreach (var x in new[] { -0.95f, 0.95f })
            {
                b.AddCylinder(new Vector3(x, 0.36f, z), 0.36f, 0.25f, new Color(0.08f, 0.08f, 0.09f), 14, Quaternions.Euler(0, 0, 90));
            }
        }
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            b.AddBox(new Vector3(x, 0.95f, -2.47f), new Vector3(0.35f, 0.2f, 0.04f), Theme.Caution);
            b.AddBox(new Vector3(x, 0.95f, 2.47f), new Vector3(0.35f, 0.2f, 0.04f), Theme.Caution);
        }
        go.AddComponent<MeshRenderer>().Set(b.Build("BrokenDownCar"), new Material("Van", Color.White) { Emissive = new Color(0.05f, 0.04f, 0.0f) });
        var solid = go.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 1.1f, 0);
        solid.Size = new Vector3(2f, 2.2f, 4.9f);

        var triangle = new GameObject("WarningTriangle", go);
        triangle.Transform.Position = new Vector3(0.8f, 0, -6f);
        var t = new MeshBuilder();
        foreach (var (angle, dx) in new[] { (30f, -0.17f), (-30f, 0.17f) })
        {
            t.AddBox(new Vector3(dx, 0.3f, 0), new Vector3(0.08f, 0.68f, 0.03f), Theme.Stop, Quaternions.Euler(0, 0, angle));
        }
        t.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.7f, 0.08f, 0.03f), Theme.Stop);
        triangle.AddComponent<MeshRenderer>().Set(t.Build("WarningTriangle"), new Material("Triangle", Color.White) { Emissive = new Color(0.3f, 0.05f, 0.05f) });
        return go;
    }
}
