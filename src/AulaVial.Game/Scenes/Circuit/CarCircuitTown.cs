/*
 * Builds the drivable part of the circuit town as scene objects under one root and keeps
 * references to the parts that other code reads later. Build is the only way to get an instance:
 * it lays the ground and streets, then the junctions, the avenue and the last stretch. The
 * junctions come before the avenue because they create the CircuitManager that the fork's turn
 * zone also joins. Painted surfaces are drawn meshes a few millimetres apart in height, while the
 * car rests on one ground collider. What happens along the way hangs on trigger boxes, found by
 * tag or through their ZoneEvent.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Core;
using static AulaVial.Screens.Circuit.CarCircuitLayout;

namespace AulaVial.Screens.Circuit;

/// <summary>
/// The circuit's town as scene data: ground, streets with markings, the four junctions with
/// their choice volumes and exit markers, the guidance volumes that keep the car in its lane, the
/// faster stretch, the phone's "MessageZone", and the last stretch with the score zone, the
/// cones, "CrashZone" and the broken-down car. Buildings and signs are <see cref="CarCircuitScenery"/>.
/// </summary>
public sealed class CarCircuitTown
{
    public const string ObstacleName = "RoadObstacle";
    public const string SpawnName = "SpawnZone";

    /// <summary>
    /// Meshes here are built in plain white and take their colour from the material, so changing
    /// this or ZoneColor recolours the paint without touching the geometry.
    /// </summary>
    private static readonly Color LineColor = ModelKit.Paint;
    private static readonly Color ZoneColor = new(0.10f, 0.75f, 0.42f);

    /// <summary>Street centre lines as segments between junction edges (x0, z0, x1, z1).</summary>
    public static readonly (Vector2 From, Vector2 To)[] Streets =
    [
        (new(0, -20), new(0, 114)), (new(0, 126), new(0, 165)),
        (new(-45, 120), new(-6, 120)), (new(6, 120), new(94, 120)), (new(106, 120), new(145, 120)),
        (new(100, -25), new(100, 14)), (new(100, 26), new(100, 114)), (new(100, 126), new(100, 165)),
        (new(55, 20), new(94, 20)), (new(106, 20), new(ForkX, 20)),
    ];

    /// <summary>
    /// Kept only to be handed to the ConePosition of each cone.
    /// </summary>
    private readonly CarSceneContext context;

    /// <summary>
    /// Private because the instance is useless until the build steps have run: the properties
    /// marked null! are filled by them, so Build must call them all before returning.
    /// </summary>
    private CarCircuitTown(GameObject root, CarSceneContext context) => (Root, this.context) = (root, context);

    public GameObject Root { get; }
    public Transform SpawnZone { get; private set; } = null!;
    /// <summary>
    /// Filled in driving order, J1 to J4. ChoiceEdges grows in the same call, so equal indexes in
    /// both lists belong to the same junction.
    /// </summary>
    public List<TurnZone> TurnZones { get; } = [];
    public CircuitManager Circuit { get; private set; } = null!;
    /// <summary>Volumes after each turn: on entering, the car is aimed down the street ahead.</summary>
    public List<(ZoneEvent Zone, Transform Target)> Guides { get; } = [];
    /// <summary>The exit side of each junction's volume: the guidance lets go there, where the steering starts.</summary>
    public List<ZoneEvent> ChoiceEdges { get; } = [];
    public ZoneEvent SpeedZone { get; private set; } = null!;
    public GameObject MessageZone { get; private set; } = null!;
    /// <summary>
    /// Sits on the same object as MessageZone, so that one box answers both to its tag and to its
    /// event.
    /// </summary>
    public ZoneEvent MessageRing { get; private set; } = null!;
    public GameObject FinishZone { get; private set; } = null!;
    public GameObject ConeZone { get; private set; } = null!;
    public GameObject CrashZone { get; private set; } = null!;
    public Transform ConeLine { get; private set; } = null!;
    public GameObject Obstacle { get; private set; } = null!;

    /// <summary>The volume on the last stretch whose entry shows the obstacle.</summary>
    public ZoneEvent HazardZone { get; private set; } = null!;
    public List<GameObject> Cones { get; } = [];

    public static readonly PhysicMaterial Road = new("dry", 0.9f, 0.8f);

    /// <summary>
    /// BuildJunctions must precede BuildAvenue, which adds J4 to the Circuit created there.
    /// Swapping them would fail on a null Circuit and would also upset the order of the turn zones.
    /// </summary>
    public static CarCircuitTown Build(Scene scene, CarSceneContext context)
    {
        var town = new CarCircuitTown(scene.CreateObject("Town"), context);
        town.BuildGround();
        town.BuildStreets();
        town.BuildJunctions();
        town.BuildAvenue();
        town.BuildLastStretch();
        return town;
    }

    /// <summary>
    /// Without a position the part stays at the origin, which suits the meshes whose vertices are
    /// already in town coordinates.
    /// </summary>
    private GameObject Part(string name, Mesh mesh, Material material, Vector3? position = null)
    {
        var go = new GameObject(name, Root);
        go.Transform.Position = position ?? Vector3.Zero;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    private void BuildGround()
    {
        // The drawn plane lies 2 cm below zero so that the streets, drawn at height 0, do not
        // flicker against it.
        var ground = Part("Ground", Mesh.Plane(900, 900, Color.White), new Material("Ground", ModelKit.Grass * 0.92f), new Vector3(150, -0.02f, 60));
        // One surface for the whole town: the tyres grip the same on every street.
        var soil = ground.AddComponent<BoxCollider>();
        // Puts the top of the collider at exactly 0, the height of the streets: -0.02 for the
        // object, -0.48 for the centre, plus half the thickness of 1. Moving the ground object
        // means changing this too.
        soil.Center = new Vector3(0, -0.48f, 0);
        soil.Size = new Vector3(900, 1, 900);
        soil.Material = Road;
        var spawn = new GameObject(SpawnName, Root);
        spawn.Transform.Position = Spawn;
        SpawnZone = spawn.Transform;
    }

    private static Material Asphalt() => new("Asphalt", ModelKit.Asphalt) { Specular = 0.05f };

    private static Material Paint() => new("RoadPaint", LineColor) { Emissive = new Color(0.08f, 0.08f, 0.08f) };

    /// <summary>A flat strip from <paramref name="a"/> to <paramref name="b"/> (on the ground) of the given width.</summary>
    public static void Strip(MeshBuilder b, Vector3 a, Vector3 c, float width, Color color, float y = 0, float uv = 0)
    {
        // The two ends must differ: a strip of zero length has no direction, and normalising it
        // gives NaN vertices.
        var d = Vector3.Normalize(c - a);
        var side = RightOf(d) * (width / 2);
        var up = new Vector3(0, y, 0);
        b.AddStrip([a - side + up, c - side + up], [a + side + up, c + side + up], color, uv);
    }

    private static Vector3 At(Vector2 p, float y = 0) => new(p.X, y, p.Y);

    private void BuildStreets()
    {
        var road = new MeshBuilder();
        var lines = new MeshBuilder();
        foreach (var (from, to) in Streets)
        {
            Strip(road, At(from), At(to), StreetHalfWidth * 2, Color.White, 0, 0.2f);
            Dashes(lines, At(from), At(to));
            foreach (var edge in new[] { -1f, 1f })
            {
                var d = Vector3.Normalize(At(to) - At(from));
                var offset = RightOf(d) * edge * (StreetHalfWidth - 0.4f);
                // The edge line's centre runs 0.4 m inside the asphalt's edge, once on each side.
                Strip(lines, At(from) + offset, At(to) + offset, 0.15f, Color.White, 0.01f);
            }
        }
        foreach (var j in new[] { J1, J2, J3 })
        {
            // Streets stop at the junction's edges, so a square as wide as the street fills the
            // gap. No lines are drawn across it.
            road.AddPlane(At(j, 0.004f), StreetHalfWidth * 2, StreetHalfWidth * 2, Color.White, 0.2f);
            Crossings(lines, j);
        }
        Part("Streets", road.Build("Streets"), Asphalt());
        Part("Markings", lines.Build("Markings"), Paint());
    }

    /// <summary>The centre line dashed 3 m on, 6 m off.</summary>
    private static void Dashes(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var d = Vector3.Normalize(to - from);
        var length = Vector3.Distance(from, to);
        // Keeps at least 4 m free at both ends. A 39 m street gets dashes at 4, 13, 22 and 31, the
        // last ending at 34; a street of 11 m or less gets none.
        for (var s = 4f; s + 3 < length - 4; s += 9f)
        {
            Strip(b, from + d * s, from + d * (s + 3), 0.14f, Color.White, 0.01f);
        }
    }

    /// <summary>Zebra crossings on the four arms of a junction, just outside it.</summary>
    private static void Crossings(MeshBuilder b, Vector2 j)
    {
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var dir = new Vector3(dx, 0, dz);
            var across = RightOf(dir);
            // The bars reach 1.5 m either side of this centre, so a crossing covers the stretch
            // from 1 m to 4 m outside the junction.
            var centre = At(j) + dir * (StreetHalfWidth + 2.5f);
            // Nine bars from -5 to 5. The step of 1.25 is exact in binary, so the sum reaches 5
            // without rounding error; a step such as 1.1 could not be relied on for that.
            for (var k = -5f; k <= 5f; k += 1.25f)
            {
                var p = centre + across * k;
                Strip(b, p - dir * 1.5f, p + dir * 1.5f, 0.6f, Color.White, 0.012f);
            }
        }
    }

    private void BuildJunctions()
    {
        // Created first because each Junction call stores it and adds to its list. In the calls
        // below, a choice volume's far side lies TurnStart before the line of the lane being
        // turned into, hence the half ChoiceLength in its centre. Traffic keeps to the right, so
        // an eastbound lane is at Z minus LaneOffset and a southbound one at X minus LaneOffset.
        Circuit = new GameObject("CircuitManager", Root).AddComponent<CircuitManager>();
        // J1: heading north, right into the street going east.
        Junction("J1", TurnZone.Direction.Right,
            choiceCentre: new Vector3(0, 1, J1.Y - LaneOffset - TurnStart - ChoiceLength / 2), size: new Vector3(StreetHalfWidth * 2, 2, ChoiceLength),
            right: (new Vector3(J1.X + 15, 0, J1.Y - LaneOffset), 90), left: (new Vector3(J1.X - 15, 0, J1.Y + LaneOffset), 270),
            next: new Vector3(J2.X - 30, 0, J2.Y - LaneOffset));
        // The volume starts 23 m past the junction's centre, beyond the exit marker at 15 m. Its
        // target lies 10 m past J2, so it is still ahead of the car while the car crosses J2's
        // choice volume.
        Guide(new Vector3(J1.X + 26, 1, J1.Y), new Vector3(6, 2, StreetHalfWidth * 2), new Vector3(J2.X + 10, 0, J2.Y - LaneOffset));

        // J2: heading east, right into the street going south.
        Junction("J2", TurnZone.Direction.Right,
            choiceCentre: new Vector3(J2.X - LaneOffset - TurnStart - ChoiceLength / 2, 1, J2.Y), size: new Vector3(ChoiceLength, 2, StreetHalfWidth * 2),
            right: (new Vector3(J2.X - LaneOffset, 0, J2.Y - 15), 180), left: (new Vector3(J2.X + LaneOffset, 0, J2.Y + 15), 0),
            next: new Vector3(J3.X - LaneOffset, 0, J3.Y + 60));
        // Same pattern turned south: Z falls along the way, so distances ahead are subtracted, and
        // the box is long across X instead of Z.
        Guide(new Vector3(J2.X, 1, J2.Y - 26), new Vector3(StreetHalfWidth * 2, 2, 6), new Vector3(J3.X - LaneOffset, 0, J3.Y - 10));

        // J3: heading south, left onto the avenue going east.
        Junction("J3", TurnZone.Direction.Left,
            choiceCentre: new Vector3(J3.X, 1, J3.Y - LaneOffset + TurnStart + ChoiceLength / 2), size: new Vector3(StreetHalfWidth * 2, 2, ChoiceLength),
            right: (new Vector3(J3.X - 15, 0, J3.Y + LaneOffset), 270), left: (new Vector3(J3.X + 15, 0, J3.Y - LaneOffset), 90),
            next: new Vector3(ForkX, 0, J3.Y - LaneOffset));
        Guide(new Vector3(J3.X + 24, 1, J3.Y), new Vector3(6, 2, StreetHalfWidth * 2), new Vector3(ForkExitX + 20, 0, J3.Y - LaneOffset));
    }

    /// <summary>
    /// The TurnZone sits on the junction's root, while the box that detects the car is a tagged
    /// child, so the two are separate objects. Circuit must exist by now.
    /// </summary>
    private TurnZone Junction(string name, TurnZone.Direction correct, Vector3 choiceCentre, Vector3 size,
        (Vector3 At, float Heading) right, (Vector3 At, float Heading) left, Vector3 next)
    {
        var root = new GameObject(name, Root);
        var zone = root.AddComponent<TurnZone>();
        zone.turnDirection = correct;
        zone.circuitManager = Circuit;
        zone.onExitEvent = new UiEvent();
        var volume = new GameObject(name + "Choice", root) { Tag = TurnZone.Tag };
        volume.Transform.Position = choiceCentre;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // Shares the object with the trigger box it reports on.
        ChoiceEdges.Add(volume.AddComponent<ZoneEvent>());
        zone.rightDirection = Marker(root, name + "Right", right.At, right.Heading);
        zone.leftDirection = Marker(root, name + "Left", left.At, left.Heading);
        // The waypoint's heading is left at 0: it is given as a place to reach, unlike the two
        // exit markers, which carry the direction of the street.
        zone.nextWayPoint = Marker(root, name + "Next", next, 0);
        TurnZones.Add(zone);
        // Added to both lists together so that they keep the same junctions in the same order.
        Circuit.turnZoneList.Add(zone);
        return zone;
    }

    /// <summary>
    /// Heading is in degrees about the vertical axis: 0 looks along +Z, 90 along +X.
    /// </summary>
    private static Transform Marker(GameObject parent, string name, Vector3 at, float heading)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternions.Euler(0, heading, 0);
        return go.Transform;
    }

    /// <summary>
    /// All guides share the same two object names, so the pairs in Guides are what ties a volume to
    /// its target.
    /// </summary>
    private void Guide(Vector3 centre, Vector3 size, Vector3 target, Quaternion? rotation = null)
    {
        var zone = Volume("Guide", centre, size, rotation ?? Quaternion.Identity);
        var mark = new GameObject("GuideTarget", Root);
        mark.Transform.Position = target;
        Guides.Add((zone.AddComponent<ZoneEvent>(), mark.Transform));
    }

    /// <summary>
    /// Size is along the box's own axes: with a rotation that looks down a street, X is the width
    /// across it and Z the depth along it. The trigger flag lets the car pass through.
    /// </summary>
    private GameObject Volume(string name, Vector3 centre, Vector3 size, Quaternion rotation, string? tag = null)
    {
        var go = new GameObject(name, Root);
        if (tag is not null)
        {
            go.Tag = tag;
        }
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    private void BuildAvenue()
    {
        var across = new Vector3(2, 2, StreetHalfWidth * 2);
        SpeedZone = Volume("SpeedZone", new Vector3(SpeedZoneX, 1, J3.Y), across, Quaternion.Identity).AddComponent<ZoneEvent>();
        // Centre and length both come from the two ends, so MessageZoneToX must be greater than
        // MessageZoneFromX or the box has no positive length.
        MessageZone = Volume(CarAutoController.MessageZoneTag, new Vector3((MessageZoneFromX + MessageZoneToX) / 2, 1, J3.Y),
            new Vector3(MessageZoneToX - MessageZoneFromX, 2, StreetHalfWidth * 2), Quaternion.Identity, CarAutoController.MessageZoneTag);
        MessageRing = MessageZone.AddComponent<ZoneEvent>();

        // J4: the avenue forks; the right branch leads to the score zone.
        var length = ForkExitX - ForkChoiceFromX;
        // The volume ends exactly at ForkExitX. The left marker mirrors the right lane's start
        // across the avenue's centre line: a start 3 m to one side becomes 3 m to the other.
        Junction("J4", TurnZone.Direction.Right,
            choiceCentre: new Vector3(ForkChoiceFromX + length / 2, 1, J3.Y), size: new Vector3(length, 2, StreetHalfWidth * 2),
            right: (OnBranch(0), 90 + ForkAngle), left: (new Vector3(BranchLaneStart.X, 0, 2 * J3.Y - BranchLaneStart.Z), 90 - LeftForkAngle),
            next: OnBranch(120));

        var road = new MeshBuilder();
        var lines = new MeshBuilder();
        // Both strips begin 2 m before the avenue's end and overlap it and each other, so they get
        // heights of 0.002 and 0.003 over its 0.
        foreach (var (d, side, y) in new[] { (RightBranchDirection, 1.5f, 0.002f), (LeftBranchDirection, -1.5f, 0.003f) })
        {
            var start = new Vector3(ForkX - 2, 0, J3.Y + side);
            var end = start + d * BranchLength;
            Strip(road, start, end, StreetHalfWidth * 2, Color.White, y, 0.2f);
            // Lines start later than the asphalt, edges at 8 m and dashes at 14 m (10 here plus
            // the 4 in Dashes), which leaves the start of the fork less cluttered.
            Dashes(lines, start + d * 10, end);
            foreach (var edge in new[] { -1f, 1f })
            {
                var offset = RightOf(d) * edge * (StreetHalfWidth - 0.4f);
                Strip(lines, start + d * 8 + offset, end + offset, 0.15f, Color.White, y + 0.008f);
            }
        }
        Part("Branches", road.Build("Branches"), Asphalt());
        // Unlike the lane, which is OnBranch's zero, this box is centred on the branch's middle,
        // as it spans the full width. UnitY lifts it by half its height.
        Guide(OnBranch(3f, -LaneOffset) + Vector3.UnitY, new Vector3(StreetHalfWidth * 2, 2, 2), OnBranch(150f), Quaternions.LookRotation(RightBranchDirection));
        Part("BranchMarkings", lines.Build("BranchMarkings"), Paint());
    }

    private void BuildLastStretch()
    {
        var d = RightBranchDirection;
        var facing = Quaternions.LookRotation(d);
        // Over the car's lane only: a car gone straight on at the fork, a few metres to the
        // left, must not pass through them.
        var across = new Vector3(LaneOffset * 2 + 1, 2, 1);
        // OnBranch measures sideways from the car's lane, so this shift gives the middle of the
        // branch, for paint that spans the whole road.
        var centreAside = -LaneOffset;

        // The score zone painted from "FinishZone" to the cones: a green field, chevrons, a red line at the cones.
        var field = new MeshBuilder();
        // Half a metre narrower on each side than the road, which keeps it 2.5 cm clear of the
        // edge lines' inner side. At 0.014 it lies above them and below the marks.
        Strip(field, OnBranch(FinishZoneS, centreAside), OnBranch(ConeS, centreAside), StreetHalfWidth * 2 - 1, Color.White, 0.014f);
        Part("ZoneField", field.Build("ZoneField"),
            new Material("ZonePaint", ZoneColor.WithAlpha(0.55f)) { Transparent = true, Emissive = new Color(0.02f, 0.12f, 0.06f) });
        var marks = new MeshBuilder();
        Strip(marks, OnBranch(FinishZoneS, centreAside), OnBranch(FinishZoneS + 0.6f, centreAside), StreetHalfWidth * 2 - 1, Color.White, 0.018f);
        // Rectangles 2.4 m wide in the car's lane, one every 5 m. The last starts before ConeS - 2
        // and so ends before ConeS - 0.8, clear of the red line that begins at ConeS - 0.6.
        for (var s = FinishZoneS + 4f; s < ConeS - 2f; s += 5f)
        {
            Strip(marks, OnBranch(s), OnBranch(s + 1.2f), 2.4f, Color.White, 0.018f);
        }
        Part("ZoneMarks", marks.Build("ZoneMarks"), Paint());
        var stop = new MeshBuilder();
        Strip(stop, OnBranch(ConeS - 0.6f, centreAside), OnBranch(ConeS, centreAside), StreetHalfWidth * 2 - 1, Color.White, 0.018f);
        Part("ConeMark", stop.Build("ConeMark"), new Material("ConeMark", Theme.Stop));

        HazardZone = Volume("HazardZone", OnBranch(HazardS + 0.5f) + Vector3.UnitY, across, facing).AddComponent<ZoneEvent>();
        // The box is 1 m deep, so the added 0.5 puts its near face exactly at FinishZoneS, where
        // the paint starts. HazardZone does the same; the cone and crash volumes are centred on
        // their distance and begin 0.5 m before it.
        FinishZone = Volume(CarAutoController.FinishZoneTag, OnBranch(FinishZoneS + 0.5f) + Vector3.UnitY, across, facing, CarAutoController.FinishZoneTag);
        ConeZone = Volume(CarAutoController.ConeZoneTag, OnBranch(ConeS) + Vector3.UnitY, across, facing, CarAutoController.ConeZoneTag);
        CrashZone = Volume(BrakeTrack.CrashZoneTag, OnBranch(CrashZoneS) + Vector3.UnitY, across, facing, BrakeTrack.CrashZoneTag);
        var line = new GameObject("ConeLine", Root);
        // Raised to the height of the car's front point, so that on level ground the gap between
        // the two has no vertical part.
        line.Transform.Position = OnBranch(ConeS) + new Vector3(0, CarSetup.FrontPoint.Y, 0);
        ConeLine = line.Transform;

        var label = new GameObject("ZoneLabel", Root);
        label.Transform.Position = OnBranch(FinishZoneS - 5f) + new Vector3(0, 0.02f, 0);
        // The tilt applies first and lays the text flat, then facing turns it along the branch. In
        // the other order it would not lie flat.
        label.Transform.Rotation = facing * Quaternions.Euler(90, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Value = "FRENA AQUÍ";
        text.Size = 1.5f;
        text.Bold = true;
        text.Color = Theme.Accent;

        // A row 1 m apart across the whole branch, not just the lane. With a StreetHalfWidth of 6
        // it would run from 5.4 m left of the middle to 4.6 m right: 11 cones.
        for (var aside = -LaneOffset - StreetHalfWidth + 0.6f; aside <= -LaneOffset + StreetHalfWidth - 0.5f; aside += 1f)
        {
            var cone = CarSetup.BuildCone("Cone", Root);
            // Set 0.4 m beyond ConeS, so the cones stand just behind the red line.
            cone.Transform.Position = OnBranch(ConeS + 0.4f, aside);
            cone.AddComponent<MeshRenderer>().Set(CarCircuitScenery.ConeMesh, CarCircuitScenery.ConeMaterial);
            cone.AddComponent(new ConePosition(context));
            cone.AddComponent<CollisionManager>();
            Cones.Add(cone);
        }

        // Stopped askew in the lane, solid: a car that runs on hits it.
        Obstacle = ObstacleModel.BrokenDownCar(Root, ObstacleName, OnBranch(ObstacleS, 0.4f), yawDegrees: 90 + ForkAngle + 14);
        var solid = Obstacle.AddComponent<BoxCollider>();
        // Half the height of 1.5, so the box stands on the ground. It is not a trigger, and it
        // turns with the car because it is in the object's own axes.
        solid.Center = new Vector3(0, 0.75f, 0);
        solid.Size = new Vector3(1.8f, 1.5f, 4.2f);
    }
}
