using System.Numerics;
using AulaVial.Engine;
using AulaVial.Screens.Models;
using static AulaVial.Screens.Circuit.CarCircuitLayout;

namespace AulaVial.Screens.Circuit;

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

    private static readonly Color[] Facades =
    [
        Color.FromHex("#D9C7A7"), Color.FromHex("#C98F6B"), Color.FromHex("#E8E1D3"), Color.FromHex("#A9B4C2"),
        Color.FromHex("#D7A85B"), Color.FromHex("#B5694F"), Color.FromHex("#EFE6C8"), Color.FromHex("#9FB39A"),
    ];

    public static void Build(GameObject parent)
    {
        var root = new GameObject("Scenery", parent);
        // One generator serves buildings and then trees, so an extra draw or a changed street in
        // Buildings also shifts every tree.
        var random = new System.Random(Seed);
        var lit = new Material("Scenery", Color.White);
        Pavements(root, lit);
        Buildings(root, random, lit);
        Trees(root, random);
        Signs(root);
    }

    /// <summary>
    /// The mesh already holds its vertices in town coordinates, so the new object is left at its
    /// default transform.
    /// </summary>
    private static void Add(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    /// <summary>
    /// Maps a draw from 0 to 1 linearly onto a to b: with a = 9, b = 16 and a draw of 0.5 the
    /// result is 12.5. Each call uses up one number of the sequence.
    /// </summary>
    private static float Between(System.Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>
    /// A plan point's Y is the world's Z, as in the layout.
    /// </summary>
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
                // The box is centred 6 + 1.5 = 7.5 m from the centre line, so it covers 6 to 9 m.
                // Its length lies along its own Z, which LookRotation turns onto the street.
                var offset = RightOf(d) * side * (StreetHalfWidth + PavementWidth / 2);
                var mid = (a + c) / 2 + offset + new Vector3(0, 0.07f, 0);
                var size = new Vector3(PavementWidth, 0.14f, Vector3.Distance(a, c));
                b.AddBox(mid, size, Pavement, Quaternions.LookRotation(d));
                // The kerb covers 6 to 6.2 m and is 0.16 m high against the pavement's 0.14 m; the
                // extra 2 cm keep its top visible where the two boxes overlap.
                var kerb = (a + c) / 2 + RightOf(d) * side * (StreetHalfWidth + 0.1f) + new Vector3(0, 0.08f, 0);
                b.AddBox(kerb, new Vector3(0.2f, 0.16f, Vector3.Distance(a, c)), Kerb, Quaternions.LookRotation(d));
            }
        }
        Add(root, "Pavements", b.Build("Pavements"), material);
    }

    /// <summary>Rows of buildings behind the pavements, their fronts to the street.</summary>
    private static void Buildings(GameObject root, System.Random random, Material material)
    {
        var b = new MeshBuilder();
        // Counts across all streets and sides, so one mesh may hold buildings of more than one
        // street.
        var n = 0;
        foreach (var (from, to) in CarCircuitTown.Streets)
        {
            var a = At(from);
            var c = At(to);
            var d = Vector3.Normalize(c - a);
            var length = Vector3.Distance(a, c);
            foreach (var side in new[] { -1f, 1f })
            {
                var outward = RightOf(d) * side;
                // The row starts 4 m into the street and s marks where the next building begins.
                // The step is at the loop's end because it depends on the width drawn.
                for (var s = 4f; s < length - 6f;)
                {
                    var width = Between(random, 9f, 16f);
                    // A building that would end less than 2 m from the street's end closes the row
                    // for this side; its width has then already been drawn from the sequence.
                    if (s + width > length - 2f)
                    {
                        break;
                    }
                    var size = new Vector3(width, Between(random, 7f, 19f), Between(random, 9f, 13f));
                    // The front stands 6 + 3 + 0.5 = 9.5 m from the centre line whatever the
                    // depth, since half the depth is added to the centre. Turned towards outward,
                    // the building's X runs along the street and its Z away from it.
                    var centre = a + d * (s + width / 2) + outward * (StreetHalfWidth + PavementWidth + 0.5f + size.Z / 2);
                    b.AddMesh(BuildingModel.Mesh(size, Facades[random.Next(Facades.Length)]), MeshBuilder.At(centre, Quaternions.LookRotation(outward)));
                    // A mesh holds so many vertices: a new one every few buildings.
                    if (++n % 12 == 0)
                    {
                        Add(root, "Buildings", b.Build("Buildings"), material);
                        b = new MeshBuilder();
                    }
                    s += width + Between(random, 0.5f, 3f);
                }
            }
        }
        // Adds the buildings left over since the last full dozen.
        Add(root, "Buildings", b.Build("Buildings"), material);
    }

    private static void Trees(GameObject root, System.Random random)
    {
        var trees = new GameObject("Trees", root);
        var n = 0;
        void Tree(Vector3 at)
        {
            bool conifer = random.NextDouble() < 0.3;
            float scale = Between(random, 0.85f, 1.3f), yaw = Between(random, 0, 360);
            // The branches meet at a narrow angle: a tree beside one can stand on the other, where the
            // chase camera rides through it.
            if (ClearOfStreets(at))
            {
                TreeModel.Build(trees, "Tree" + n++, at, conifer, scale, yaw);
            }
        }
        // Along the avenue's open side and by both branches.
        for (var x = 60f; x < ForkX; x += Between(random, 9f, 14f))
        {
            Tree(new Vector3(x, 0, J3.Y - StreetHalfWidth - PavementWidth - 3f - Between(random, 0, 6f)));
        }
        foreach (var d in new[] { RightBranchDirection, LeftBranchDirection })
        {
            for (var s = 12f; s < BranchLength; s += Between(random, 8f, 13f))
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    Tree(new Vector3(ForkX, 0, J3.Y) + d * s + RightOf(d) * side * (StreetHalfWidth + 5f + Between(random, 0, 8f)));
                }
            }
        }
    }

    /// <summary>Room a tree keeps from a street's edge: its canopy (about 2 m) and the camera swinging wide in a bend.</summary>
    public const float TreeClearance = 4f;

    /// <summary>True when a point is at least <see cref="TreeClearance"/> beyond the edges of the avenue and of both branches.</summary>
    public static bool ClearOfStreets(Vector3 at)
    {
        var fork = new Vector3(ForkX, 0, J3.Y);
        var room = StreetHalfWidth + TreeClearance;
        return Distance(at, new Vector3(60f, 0, J3.Y), fork) >= room
            && Distance(at, fork, fork + RightBranchDirection * BranchLength) >= room
            && Distance(at, fork, fork + LeftBranchDirection * BranchLength) >= room;
    }

    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p with { Y = 0 }, (a + ab * t) with { Y = 0 });
    }

    /// <summary>A blue direction sign before each junction, on the right-hand pavement; speed limits where the speed changes.</summary>
    private static void Signs(GameObject root)
    {
        // The offset of 1.5 m beyond the road edge puts each post in the middle of the 3 m
        // pavement, at x = 7.5 for the first sign.
        var approaches = new (Vector3 At, float Heading, string Text)[]
        {
            (new Vector3(StreetHalfWidth + 1.5f, 0, J1.Y - 30), 0, "CENTRO"),
            (new Vector3(J2.X - 30, 0, J2.Y - StreetHalfWidth - 1.5f), 90, "ESTACIÓN"),
            (new Vector3(J3.X - StreetHalfWidth - 1.5f, 0, J3.Y + 30), 180, "AVENIDA"),
            (new Vector3(ForkX - 40, 0, J3.Y - StreetHalfWidth - 1.5f), 90, "SALIDA"),
        };
        foreach (var (at, heading, text) in approaches)
        {
            Face(SignModel.Information(root, "Sign" + text, at, text, 1.9f), heading);
        }
        Face(SignModel.SpeedLimit(root, "SpeedLimit30", new Vector3(StreetHalfWidth + 1.5f, 0, 25), 30), 0);
        Face(SignModel.SpeedLimit(root, "SpeedLimit80", new Vector3(SpeedZoneX + 4, 0, J3.Y - StreetHalfWidth - 1.5f), 80), 90);
        // Placed from the lane rather than the road: 6 - 3 + 1.2 = 4.2 m to the lane's right and 2
        // m along it.
        Face(SignModel.Warning(root, "Danger", OnBranch(2, StreetHalfWidth - LaneOffset + 1.2f)), 90 + ForkAngle);
    }

    /// <summary>Signs face the traffic coming along +Z; turned to face traffic on <paramref name="heading"/>.</summary>
    private static void Face(GameObject sign, float heading) => sign.Transform.Rotation = Quaternions.Euler(0, heading, 0);

    /// <summary>
    /// Built on first read and then shared by every cone.
    /// </summary>
    public static Mesh ConeMesh => coneMesh.Value;

    public static readonly Material ConeMaterial = new("Cone", Color.White) { Specular = 0.2f };

    private static readonly Lazy<Mesh> coneMesh = new(ConeModel.Cone);
}
