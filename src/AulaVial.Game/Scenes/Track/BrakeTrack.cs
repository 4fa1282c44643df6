using System.Numerics;
using AulaVial.Engine;
using static AulaVial.BrakeTrackLayout;

namespace AulaVial;

/// <summary>
/// The brake-test track as scene data: ground, road with lanes, markings and verges, the three
/// spawn points, the score zone painted on the road from "FinishZone" to the cones ("ConeZone"),
/// the cones, "CrashZone" and the barrier at the end. Scenery is <see cref="BrakeTrackScenery"/>.
/// </summary>
public sealed class BrakeTrack
{
    public const string FinishZoneTag = "FinishZone";
    public const string ConeZoneTag = "ConeZone";
    public const string CrashZoneTag = "CrashZone";

    private static readonly Color AsphaltColor = new(0.30f, 0.31f, 0.33f);
    private static readonly Color GrassColor = new(0.33f, 0.50f, 0.24f);
    private static readonly Color GravelColor = new(0.56f, 0.53f, 0.47f);
    private static readonly Color LineColor = new(0.93f, 0.93f, 0.90f);
    private static readonly Color ZoneColor = new(0.10f, 0.75f, 0.42f);
    private static readonly Color ConeOrange = new(1f, 0.42f, 0.05f);

    private BrakeTrack(GameObject root) => Root = root;

    public GameObject Root { get; }
    public GameObject Road { get; private set; } = null!;

    /// <summary>The road's collider: its material is the surface the tyres grip on.</summary>
    public BoxCollider RoadCollider { get; private set; } = null!;

    /// <summary>The reference point of the cones for the score: the cone line, in the car's lane.</summary>
    public Transform ConeLine { get; private set; } = null!;
    public Transform CloseSpawner { get; private set; } = null!;
    public Transform MediumSpawner { get; private set; } = null!;
    public Transform FarSpawner { get; private set; } = null!;
    public GameObject FinishZone { get; private set; } = null!;
    public GameObject ConeZone { get; private set; } = null!;
    public GameObject CrashZone { get; private set; } = null!;
    public List<GameObject> Cones { get; } = [];

    /// <summary>The road surfaces (scene data): grip follows their static friction (see <see cref="EnableWheelPhysicMaterial"/>).</summary>
    public static readonly PhysicMaterial DryRoad = new("dry", 0.9f, 0.8f);
    public static readonly PhysicMaterial WetRoad = new("wet", 0.5f, 0.45f);
    public static readonly PhysicMaterial IceRoad = new("ice", 0.12f, 0.1f);

    public static BrakeTrack Build(Scene scene)
    {
        var track = new BrakeTrack(scene.CreateObject("Track"));
        track.BuildGround();
        track.BuildRoad();
        track.BuildSpawners();
        track.BuildZone();
        track.BuildCones();
        track.BuildEnd();
        return track;
    }

    private GameObject Part(string name, Mesh mesh, Material material, Vector3? position = null)
    {
        var go = new GameObject(name, Root);
        go.Transform.Position = position ?? Vector3.Zero;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    private static float MidZ => (StartZ + EndZ) / 2;

    private void BuildGround()
    {
        var grass = new Material("Grass", GrassColor) { Texture = TrackTextures.Grass };
        var ground = Part("Ground", Mesh.Plane(700, Length + 700, Color.White, uvPerMetre: 0.25f), grass, new Vector3(0, -0.02f, MidZ));
        var soil = ground.AddComponent<BoxCollider>();
        soil.Center = new Vector3(0, -0.5f, 0);
        soil.Size = new Vector3(700, 1, Length + 700);
        soil.Material = PhysicMaterial.Default;
        var gravel = new Material("Verge", GravelColor) { Texture = TrackTextures.Gravel };
        var verges = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            verges.AddPlane(new Vector3(side * (RoadHalfWidth + VergeWidth / 2), 0, MidZ), VergeWidth, Length, Color.White, 0.5f);
        }
        Part("Verges", verges.Build("Verges"), gravel, new Vector3(0, -0.005f, 0));
    }

    private void BuildRoad()
    {
        var asphalt = new Material("Asphalt", AsphaltColor) { Texture = TrackTextures.Asphalt, Specular = 0.05f };
        Road = Part("Road", Mesh.Plane(RoadHalfWidth * 2, Length, Color.White, uvPerMetre: 0.2f), asphalt, new Vector3(0, 0, MidZ));
        // The surface reaches over the verges so no wheel ever drops off the road's material.
        RoadCollider = Road.AddComponent<BoxCollider>();
        RoadCollider.Center = new Vector3(0, -0.5f, 0);
        RoadCollider.Size = new Vector3((RoadHalfWidth + VergeWidth) * 2, 1, Length);
        RoadCollider.Material = DryRoad;

        // Edge lines, and the centre line dashed 4 m on, 8 m off; lit a little so they read at night.
        var lines = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            lines.AddPlane(new Vector3(side * (LaneWidth + 0.1f), 0, MidZ), 0.15f, Length, Color.White);
        }
        for (var z = StartZ + 2; z < EndZ - 2; z += 12)
        {
            lines.AddPlane(new Vector3(0, 0, z + 2), 0.12f, 4, Color.White);
        }
        var paint = new Material("RoadPaint", LineColor) { Emissive = new Color(0.08f, 0.08f, 0.08f) };
        Part("Markings", lines.Build("Markings"), paint, new Vector3(0, 0.01f, 0));
    }

    private void BuildSpawners()
    {
        Transform Spawner(string name, float z)
        {
            var go = new GameObject(name, Root);
            go.Transform.Position = new Vector3(LaneX, 0, z);
            return go.Transform;
        }
        CloseSpawner = Spawner("closeSpawner", CloseSpawnZ);
        MediumSpawner = Spawner("mediumSpawner", MediumSpawnZ);
        FarSpawner = Spawner("farSpawner", FarSpawnZ);
    }

    /// <summary>The zone is painted across both lanes so it reads from far: a green field, a white line in, chevrons.</summary>
    private void BuildZone()
    {
        var field = new MeshBuilder();
        field.AddPlane(new Vector3(0, 0, FinishZoneZ + ZoneLength / 2), LaneWidth * 2, ZoneLength, Color.White);
        var zonePaint = new Material("ZonePaint", ZoneColor.WithAlpha(0.55f)) { Transparent = true, Emissive = new Color(0.02f, 0.12f, 0.06f) };
        Part("ZoneField", field.Build("ZoneField"), zonePaint, new Vector3(0, 0.012f, 0));

        var marks = new MeshBuilder();
        marks.AddPlane(new Vector3(0, 0, FinishZoneZ + 0.3f), LaneWidth * 2, 0.6f, Color.White);
        marks.AddPlane(new Vector3(0, 0, ConeZ - 0.3f), LaneWidth * 2, 0.6f, Theme.Stop);
        for (var z = FinishZoneZ + 3f; z < ConeZ - 2f; z += 4f)
        {
            foreach (var x in new[] { -LaneX, LaneX })
            {
                Chevron(marks, new Vector3(x, 0, z), 1.6f);
            }
        }
        var paint = new Material("ZoneMarks", LineColor) { Emissive = new Color(0.1f, 0.1f, 0.1f) };
        Part("ZoneMarks", marks.Build("ZoneMarks"), paint, new Vector3(0, 0.016f, 0));

        FinishZone = Zone(FinishZoneTag, FinishZoneZ + 0.5f);
        ConeZone = Zone(ConeZoneTag, ConeZ);
        var line = new GameObject("ConeLine", Root);
        line.Transform.Position = new Vector3(LaneX, CarSetup.FrontPoint.Y, ConeZ);
        ConeLine = line.Transform;

        var label = new GameObject("ZoneLabel", Root);
        label.Transform.Position = new Vector3(LaneX, 0.02f, FinishZoneZ - 6f);
        label.Transform.Rotation = Quaternions.Euler(90, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Value = "FRENA AQUÍ";
        text.Size = 1.6f;
        text.Bold = true;
        text.Color = Theme.Accent;
    }

    /// <summary>A flat arrow pointing ahead (+Z), two bars meeting at the tip.</summary>
    private static void Chevron(MeshBuilder b, Vector3 at, float width)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.6f);
            b.AddBox(at + new Vector3(side * width / 4, 0, 0), new Vector3(width / 2 + 0.2f, 0.001f, 0.25f), Color.White, q);
        }
    }

    /// <summary>A trigger volume across the road, one metre deep, tagged <paramref name="tag"/>.</summary>
    private GameObject Zone(string tag, float z)
    {
        var go = new GameObject(tag, Root) { Tag = tag };
        go.Transform.Position = new Vector3(0, 1f, z);
        var volume = go.AddComponent<BoxCollider>();
        volume.Size = new Vector3((RoadHalfWidth + VergeWidth) * 2, 2, 1);
        volume.IsTrigger = true;
        return go;
    }

    private void BuildCones()
    {
        // One row across both lanes at the end of the zone, and markers down its edges.
        for (var x = -LaneWidth + 0.5f; x <= LaneWidth - 0.4f; x += 1f)
        {
            Cones.Add(Cone(new Vector3(x, 0, ConeZ + 0.4f)));
        }
        for (var z = FinishZoneZ; z < ConeZ; z += 5f)
        {
            Cones.Add(Cone(new Vector3(-RoadHalfWidth + 0.2f, 0, z)));
            Cones.Add(Cone(new Vector3(RoadHalfWidth - 0.2f, 0, z)));
        }
    }

    /// <summary>Orange with a white band, on a square foot; as tall and wide as the cone's collider.</summary>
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

    private static readonly Material coneMaterial = new("Cone", Color.White) { Specular = 0.2f };

    private GameObject Cone(Vector3 at)
    {
        var go = CarSetup.BuildCone("Cone", Root);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().Set(coneMesh.Value, coneMaterial);
        go.AddComponent<ConePosition>();
        go.AddComponent<CollisionManager>();
        return go;
    }

    private void BuildEnd()
    {
        CrashZone = Zone(CrashZoneTag, CrashZoneZ);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(RoadHalfWidth * 2 + 3, 1f, 0.6f), new Color(0.75f, 0.75f, 0.72f));
        for (var i = 0; i < 8; i++)
        {
            var x = -RoadHalfWidth + 0.5f + i * (RoadHalfWidth * 2 - 1) / 7f;
            b.AddBox(new Vector3(x, 1.5f, -0.1f), new Vector3(0.8f, 1f, 0.05f), i % 2 == 0 ? Theme.Stop : Color.White);
        }
        var barrier = Part("Barrier", b.Build("Barrier"), new Material("Barrier", Color.White), new Vector3(0, 0, BarrierZ));
        var wall = barrier.AddComponent<BoxCollider>();
        wall.Center = new Vector3(0, 1f, 0);
        wall.Size = new Vector3(RoadHalfWidth * 2 + 3, 2f, 0.6f);
    }
}
