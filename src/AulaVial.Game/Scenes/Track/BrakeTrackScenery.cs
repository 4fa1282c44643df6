using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Screens.Models;
using AulaVial.Car;
using static AulaVial.Screens.Track.BrakeTrackLayout;

namespace AulaVial.Screens.Track;

/// <summary>
/// What stands beside the brake-test track: rows of trees past the verges, houses further out,
/// hills on the horizon, and the signs: the speed limit of the run, and boards counting down the metres to
/// the score zone so the player can judge the brake. Placed from fixed seeds, so every load (and
/// every test) sees the same landscape.
/// </summary>
public static class BrakeTrackScenery
{
    private const int Seed = 2024;
    public const string SpeedSignName = "SpeedLimit";
    private static readonly Color Hill = new(0.30f, 0.45f, 0.26f);

    private static readonly Color[] Walls =
    [
        Color.FromHex("#D9C7A7"), Color.FromHex("#C9A27E"), Color.FromHex("#B8C4CC"), Color.FromHex("#E2D9C8"),
    ];

    public static void Build(Scene scene, GameObject parent)
    {
        var root = new GameObject("Scenery", parent);
        var random = new System.Random(Seed);
        var treeline = SurfaceHalfWidth + 3f;
        TreeModel.Row(root, "TreeR", treeline, StartZ, EndZ, 12, seed: 3);
        TreeModel.Row(root, "TreeL", -treeline, StartZ + 5, EndZ, 14, seed: 7);
        TreeModel.Row(root, "TreeR2", treeline + 9, StartZ + 3, EndZ, 17, seed: 11);
        TreeModel.Row(root, "TreeL2", -treeline - 10, StartZ + 8, EndZ, 19, seed: 13);
        Buildings(root, random);
        Hills(root, random);
        Signs(root);
        Posts(root);
    }

    /// <summary>Metres between the edge posts along each verge.</summary>
    public const float PostSpacing = 50f;

    /// <summary>
    /// White edge posts a metre past each kerb, one every <see cref="PostSpacing"/> m on both sides,
    /// each with a reflector facing the traffic: amber on the right, white on the left. At night the
    /// reflectors shine in the headlights from beyond the beams and trace the road ahead.
    /// </summary>
    private static void Posts(GameObject root)
    {
        var posts = new MeshBuilder();
        var reflectors = new MeshBuilder();
        var x = RoadHalfWidth + RoadModel.KerbWidth + 1f;
        for (var z = StartZ + 20f; z < BarrierZ - 10f; z += PostSpacing)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * x, 0, z);
                posts.AddBox(at + new Vector3(0, 0.5f, 0), new Vector3(0.1f, 1f, 0.1f), Color.White);
                posts.AddBox(at + new Vector3(0, 0.92f, -0.001f), new Vector3(0.102f, 0.16f, 0.102f), new Color(0.08f, 0.08f, 0.08f));
                reflectors.AddBox(at + new Vector3(0, 0.78f, -0.055f), new Vector3(0.07f, 0.14f, 0.01f),
                    side > 0 ? new Color(1f, 0.62f, 0.1f) : Color.White);
            }
        }
        ModelKit.Part(root, "EdgePosts", posts.Build("EdgePosts"), new Material("EdgePost", Color.White) { Retroreflective = 0.15f });
        ModelKit.Part(root, "Reflectors", reflectors.Build("Reflectors"),
            new Material("Reflector", Color.White) { Retroreflective = 3f, RetroreflectiveReach = 2.2f });
    }

    /// <summary>
    /// Takes exactly one draw; NextDouble stays below 1, so 70 to 130 with a draw of 0.5 gives 100.
    /// </summary>
    private static float Between(System.Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    private static void Buildings(GameObject root, System.Random random)
    {
        var i = 0;
        // The index sets name, side and colour together: even houses stand at positive x with wall
        // colours 0 and 2, odd ones opposite with 1 and 3. The gap to the next house is drawn
        // last, after its size and offset.
        for (var z = StartZ + 50f; z < EndZ; z += Between(random, 70f, 130f), i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            var size = new Vector3(Between(random, 9f, 15f), Between(random, 5f, 11f), Between(random, 8f, 12f));
            var at = new Vector3(side * Between(random, 42f, 70f), 0, z);
            BuildingModel.Build(root, "Building" + i, at, size, Walls[i % Walls.Length], yawDegrees: side * 90);
        }
    }

    private static void Hills(GameObject root, System.Random random)
    {
        var b = new MeshBuilder();
        var hill = Mesh.Sphere(1, 16, 8, Hill);
        for (var z = StartZ - 250f; z < EndZ + 350f; z += Between(random, 120f, 200f))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Centred 8 m below the road's level, so only the upper part of each sphere rises
                // above the ground.
                var at = new Vector3(side * Between(random, 230f, 330f), -8f, z);
                b.AddMesh(hill, MeshBuilder.At(at, null, new Vector3(Between(random, 70f, 120f), Between(random, 25f, 50f), Between(random, 80f, 140f))));
            }
        }
        // One wide hill on the centre line, 420 m past the road's end, closes the view straight
        // ahead.
        var far = new Vector3(0, -10f, EndZ + 420f);
        b.AddMesh(hill, MeshBuilder.At(far, null, new Vector3(260f, 45f, 90f)));
        ModelKit.Part(root, "Hills", b.Build("Hills"), ModelKit.Painted("Hills"));
    }

    /// <summary>The distance boards before the zone, in the meter's metres.</summary>
    public static readonly int[] BoardMetres = [150, 100, 50];

    /// <summary>
    /// Where a board stands: as far before the zone as the braking meter would count from there,
    /// so a brake at the "50 m" board reads 50 on the meter when the car reaches the zone.
    /// </summary>
    public static float BoardZ(int metres) => FinishZoneZ - metres / BrakeDistance.scaleNormalizedConstant;

    private static void Signs(GameObject root)
    {
        var x = SurfaceHalfWidth - 9f;
        // One limit sign, stood by each run ahead of its start with the run's speed.
        var limit = SignModel.SpeedLimit(root, SpeedSignName, new Vector3(x, 0, CloseSpawnZ + 15), 80);
        var sign = limit.AddComponent<SpeedLimitSign>();
        sign.legend = limit.GetComponentInChildren<WorldText>(includeInactive: true);
        SignModel.Warning(root, "Warning", new Vector3(x, 0, FinishZoneZ - 200));
        foreach (var metres in BoardMetres)
        {
            SignModel.Information(root, "Board" + metres, new Vector3(x, 0, BoardZ(metres)), metres + " m", 1.1f);
        }
        SignModel.Information(root, "ZoneBoard", new Vector3(x, 0, FinishZoneZ - 15), "ZONA DE FRENADA", 2.6f);
        SignModel.Stop(root, "Stop", new Vector3(x, 0, CrashZoneZ - 30));
    }
}
