/*
 * Builds the model showcase on a headless host and inspects both its objects and the frames a
 * recording renderer captured. The recorder must be attached before a tick, and a change to an
 * object shows in the recording only after another tick. Road markings are checked without a host,
 * straight from the mesh vertices, and the cone row from its objects' positions.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Screens.Models;

namespace AulaVial.Tests.Models;

public class ModelTests
{
    /// <summary>
    /// Fake transports stand in for HTTP and ping, and the fixed seed makes random choices
    /// repeatable. One frame is already recorded on return, so rec.Last can be read; the caller
    /// must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, RecordingRenderer Rec) Showcase()
    {
        var host = new HeadlessHost(new HostOptions
        {
            RandomSeed = 1, LogToConsole = false, HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
        });
        host.Scenes.Register(ModelShowcase.SceneName, ModelShowcase.Build);
        host.LoadFirstScene(ModelShowcase.SceneName);
        var rec = host.RecordDrawing();
        host.Tick();
        return (host, rec);
    }

    [Fact]
    public void CarWheelsAreSeparateChildrenOnTheirHubsAndHeadlightsStartOff()
    {
        var (host, rec) = Showcase();
        using var _ = host;
        var car = host.Scenes.ActiveScene!.Get("Car");
        var wheels = CarModel.Wheels(car);
        // The order matters as well as the names, because the checks below take wheels[0] as the
        // front left one.
        Assert.Equal(CarModel.WheelNames, wheels.Select(w => w.Name));
        // A hub one radius above the car's origin puts the bottom of the wheel at height zero.
        Assert.All(wheels, w => Assert.Equal(CarModel.WheelRadius, w.Transform.Position.Y, 4));
        Assert.True(wheels[0].Transform.Position.Z > 0 && wheels[0].Transform.Position.X < 0, "front left is ahead and to the left");
        Assert.All(CarModel.Headlights(car), l => Assert.False(l.Enabled));
        Assert.Empty(rec.Last!.LightsOf(LightType.Spot));

        // A wheel spins about its hub: turning it leaves its drawn centre where it was.
        MeshDraw Ours(DrawnFrame f) => f.MeshesOf("WheelFL").Single(m => Vector3.Distance(m.Position, car.Transform.WorldPosition) < 3);
        // Ours takes the single WheelFL mesh within 3 units of this car, so a wheel drawn
        // elsewhere in the scene is not mistaken for it.
        var before = Ours(rec.Last).World;
        wheels[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        foreach (var l in CarModel.Headlights(car)) l.Enabled = true;
        host.Tick();
        var after = Ours(rec.Last!).World;
        Assert.Equal(before.Translation, after.Translation);
        Assert.NotEqual(before, after);
        Assert.Equal(2, rec.Last.LightsOf(LightType.Spot).Count());
    }

    [Fact]
    public void EveryModelDrawsWithUnitNormalsAndOutwardFacingTriangles()
    {
        var (host, rec) = Showcase();
        using var _ = host;
        // A set is enough, since each part only has to be drawn at least once.
        var drawn = rec.Last!.Meshes.Select(m => m.Object).ToHashSet();
        foreach (var part in new[] { "Body", "Windows", "Lamps", "WheelRR", "ConeMesh", "Asphalt0", "Markings0", "Kerbs0", "Verges0",
                     "Area", "Marks", "Tree", "Building", "Face", "Post", "Hazards", "WarningTriangle", "Figure" })
            Assert.Contains(part, drawn);
        Assert.Contains(rec.Last.Texts, t => t.Value == "80");

        foreach (var mesh in rec.Last.Meshes.Select(m => m.Mesh).Distinct())
        {
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                // The cross product of two edges points to the side the winding faces, and its dot
                // product with the summed normals must be positive. Corners (0,0,0), (1,0,0),
                // (0,1,0) give (0,0,1), which passes with normals along +Z and fails along -Z. A
                // triangle with no area gives 0 and fails too.
                var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
                var avg = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
                Assert.True(Vector3.Dot(face, avg) > 0, $"{mesh.Name}: triangle {i / 3} is wound against its normals");
            }
        }
    }

    [Fact]
    public void RoadPiecesKeepTheDashRhythmAcrossTheirJoin()
    {
        // A dash 3 m on / 9 m off crossing the 100 m join: 96..99 in the first piece, 108..111 in the next.
        var first = RoadModel.Markings(100, 3.5f, 2, dashedCentre: true, phase: 0);
        // The phase is the distance already covered. 100 m is 4 m into the 12 m cycle that began
        // at 96, so the next dash starts 8 m into this piece.
        var second = RoadModel.Markings(100, 3.5f, 2, dashedCentre: true, phase: 100);
        // The X filter keeps only vertices near the middle line, leaving out markings farther to
        // the side.
        float LastDashEnd(Mesh m) => m.Positions.Where(v => MathF.Abs(v.X) < 0.1f).Max(v => v.Z);
        float FirstDashStart(Mesh m) => m.Positions.Where(v => MathF.Abs(v.X) < 0.1f).Min(v => v.Z);
        Assert.Equal(99, LastDashEnd(first), 3);
        Assert.Equal(8, FirstDashStart(second), 3);
    }

    /// <summary>
    /// Four cones 1 apart span 3, so they run from -1.5 to 1.5, all at the same Z of 10.
    /// </summary>
    [Fact]
    public void ConeRowIsCentredAcrossTheRoad()
    {
        var (host, _) = Showcase();
        using var h = host;
        var cones = ConeModel.Row(null, "Probe", 10, 4, 1f);
        Assert.Equal([-1.5f, -0.5f, 0.5f, 1.5f], cones.Select(c => c.Transform.Position.X));
        Assert.All(cones, c => Assert.Equal(10, c.Transform.Position.Z));
    }
}
