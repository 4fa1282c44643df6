using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Screens.Models;
using AulaVial.Drive;
using static AulaVial.Screens.Track.BrakeTrackLayout;

namespace AulaVial.Screens.Track;

/// <summary>
/// The brake-test track as scene data: ground, road with lanes, markings, kerbs and verges, the
/// three spawn points, the score zone painted on the road from "FinishZone" to the cones
/// ("ConeZone"), the cones, the ice sheet, "CrashZone" and the barrier at the end. Scenery is
/// <see cref="BrakeTrackScenery"/>.
/// </summary>
public sealed class BrakeTrack
{
    public const string FinishZoneTag = CarUserControl.FinishZoneTag;
    public const string ConeZoneTag = CarUserControl.ConeZoneTag;
    public const string CrashZoneTag = "CrashZone";

    /// <summary>The road surfaces (scene data): grip follows their static friction (see <see cref="EnableWheelPhysicMaterial"/>).</summary>
    public static readonly PhysicMaterial DryRoad = new("dry", 0.9f, 0.8f);
    public static readonly PhysicMaterial WetRoad = new("wet", 0.5f, 0.45f);
    public static readonly PhysicMaterial IceRoad = new("ice", 0.12f, 0.1f);

    /// <summary>The road material of a surface.</summary>
    public static PhysicMaterial Surface(RoadSurface road) => road switch
    {
        RoadSurface.Wet => WetRoad,
        RoadSurface.Ice => IceRoad,
        _ => DryRoad,
    };

    private readonly CarSceneContext context;

    private BrakeTrack(GameObject root, CarSceneContext context) => (Root, this.context) = (root, context);

    public GameObject Root { get; }
    /// <summary>The road as drawn by day; <see cref="NightRoad"/> replaces it at night. Neither carries the surface.</summary>
    public GameObject Road { get; private set; } = null!;
    public GameObject NightRoad { get; private set; } = null!;

    /// <summary>The road's collider: its material is the surface the tyres grip on.</summary>
    public BoxCollider RoadCollider { get; private set; } = null!;

    /// <summary>The ice sheet over the asphalt, hidden until a run on ice shows it.</summary>
    public GameObject FrozenRoad { get; private set; } = null!;

    public Transform CloseSpawner { get; private set; } = null!;
    public Transform MediumSpawner { get; private set; } = null!;
    public Transform FarSpawner { get; private set; } = null!;
    public GameObject FinishZone { get; private set; } = null!;
    public GameObject ConeZone { get; private set; } = null!;

    /// <summary>The reference point of the cones for the score: the cone line, in the car's lane, at bumper height.</summary>
    public Transform ConeLine { get; private set; } = null!;

    public GameObject CrashZone { get; private set; } = null!;
    public List<GameObject> Cones { get; } = [];

    public static BrakeTrack Build(Scene scene, CarSceneContext context)
    {
        var track = new BrakeTrack(scene.CreateObject("Track"), context);
        track.BuildGround();
        track.BuildRoad();
        track.BuildSpawners();
        track.BuildZone();
        track.BuildCones();
        track.BuildEnd();
        return track;
    }

    private static float MidZ => (StartZ + EndZ) / 2;

    /// <summary>What one frame at 60 fps carries a car at 80 km/h on: the brake acts a frame after the press.</summary>
    public const float BrakeLatencyMetres = 80f / 3.6f / 60f;

    /// <summary>
    /// The painted "FRENA" mark: braking as the car's front passes it at 80 km/h on a dry road stops
    /// the car in the middle of the zone, by the car's own measured stop.
    /// </summary>
    public static float FrenaMarkZ => FinishZoneZ + ZoneLength / 2 - CarFigures.Current.Dry80Track - BrakeLatencyMetres;

    private void BuildGround()
    {
        var ground = ModelKit.Part(Root, "Ground", Mesh.Plane(900, Length + 900), new Material("Ground", ModelKit.Grass * 0.92f), new Vector3(0, -0.01f, MidZ));
        var soil = ground.AddComponent<BoxCollider>();
        soil.Center = new Vector3(0, -0.5f, 0);
        soil.Size = new Vector3(900, 1, Length + 900);
    }

    private void BuildRoad()
    {
        Road = RoadModel.Build(Root, "Road", new Vector3(0, 0, StartZ), Length);
        NightRoad = RoadModel.Night(Root, "NightRoad", new Vector3(0, 0, StartZ), Length);
        NightRoad.SetActive(false);
        // One flat surface under asphalt, kerbs and verges, so no wheel ever leaves the road's material;
        // an object of its own, so switching the drawn road never takes the ground away.
        var surface = new GameObject("RoadSurface", Root);
        surface.Transform.Position = new Vector3(0, 0, StartZ);
        RoadCollider = surface.AddComponent<BoxCollider>();
        RoadCollider.Center = new Vector3(0, -0.5f, Length / 2);
        RoadCollider.Size = new Vector3(SurfaceHalfWidth * 2, 1, Length);
        RoadCollider.Material = DryRoad;
        FrozenRoad = RoadModel.Frost(Root, "FrozenRoad", new Vector3(0, 0, StartZ), Length);
        FrozenRoad.SetActive(false);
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

    /// <summary>The zone is painted across both lanes so it reads from far, with a label on the road before it.</summary>
    private void BuildZone()
    {
        RoadModel.ScoreZone(Root, "ScoreZone", new Vector3(0, 0, FinishZoneZ), ZoneLength);
        FinishZone = Zone(FinishZoneTag, FinishZoneZ + 0.5f);
        ConeZone = Zone(ConeZoneTag, ConeZ);
        var line = new GameObject("ConeLine", Root);
        line.Transform.Position = new Vector3(LaneX, CarSetup.FrontPoint.Y, ConeZ);
        ConeLine = line.Transform;

        var label = new GameObject("ZoneLabel", Root);
        label.Transform.Position = new Vector3(LaneX, 0.02f, FrenaMarkZ);
        label.Transform.Rotation = Quaternions.Euler(90, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Value = "FRENA";
        text.Size = 2.2f;
        text.Bold = true;
        text.Color = ModelKit.Paint;
    }

    /// <summary>A trigger volume across the road, one metre deep, tagged <paramref name="tag"/>.</summary>
    private GameObject Zone(string tag, float z)
    {
        var go = new GameObject(tag, Root) { Tag = tag };
        go.Transform.Position = new Vector3(0, 1f, z);
        var volume = go.AddComponent<BoxCollider>();
        volume.Size = new Vector3(SurfaceHalfWidth * 2, 2, 1);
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
            Cones.Add(Cone(new Vector3(-RoadHalfWidth + 0.3f, 0, z)));
            Cones.Add(Cone(new Vector3(RoadHalfWidth - 0.3f, 0, z)));
        }
    }

    private GameObject Cone(Vector3 at)
    {
        var go = CarSetup.BuildCone("Cone", Root);
        go.Transform.Position = at;
        ConeModel.Build(go, "Model", Vector3.Zero);
        go.AddComponent(new ConePosition(context));
        go.AddComponent<CollisionManager>();
        return go;
    }

    private void BuildEnd()
    {
        CrashZone = Zone(CrashZoneTag, CrashZoneZ);
        var b = new MeshBuilder();
        var width = SurfaceHalfWidth * 2;
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(width, 1f, 0.6f), new Color(0.75f, 0.75f, 0.72f));
        for (var i = 0; i < 9; i++)
        {
            var x = -RoadHalfWidth + i * RoadHalfWidth * 2 / 8f;
            b.AddBox(new Vector3(x, 1.5f, -0.32f), new Vector3(0.8f, 1f, 0.05f), i % 2 == 0 ? ModelKit.SignRed : Color.White);
        }
        var barrier = ModelKit.Part(Root, "Barrier", b.Build("Barrier"), ModelKit.Painted("Barrier"), new Vector3(0, 0, BarrierZ));
        var wall = barrier.AddComponent<BoxCollider>();
        wall.Center = new Vector3(0, 1f, 0);
        wall.Size = new Vector3(width, 2f, 0.6f);
    }
}
