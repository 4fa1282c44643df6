/*
 * Checks two things seen on the drive: that the chase camera keeps clear of the trees, and that
 * the car stands still until the introduction is dismissed. For the camera, the trees' world boxes
 * are measured once before the start, and the camera's position is tested against them from within
 * the stage's stop conditions, so it is sampled at each simulated step. Measuring once relies on
 * the trees not moving during the drive.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests.Circuit;

public class CircuitCameraTests
{
    /// <summary>World boxes of every tree's drawn mesh (trunk and canopy).</summary>
    private static List<(string Name, Vector3 Min, Vector3 Max)> TreeBoxes(GameTestHost t)
    {
        var boxes = new List<(string, Vector3, Vector3)>();
        foreach (var renderer in t.Scene.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { } mesh || !mesh.Name.StartsWith("Tree", StringComparison.Ordinal))
            {
                continue;
            }
            // The mesh bounds are local, so the eight corners are taken to world space and boxed
            // again. For a rotated tree this box is larger than the mesh, which errs towards
            // reporting a hit.
            var m = renderer.Transform.WorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
            {
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            boxes.Add((renderer.GameObject.Parent?.Name ?? renderer.GameObject.Name, min, max));
        }
        return boxes;
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks the low or high end of one axis: i = 5 (bits 0 and 2) gives b.X,
            // a.Y, b.Z.
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
        }
    }

    [Fact]
    public void TheChaseCameraNeverEntersATreeFromTheStartToTheStopPastTheObstacle()
    {
        using var s = new CircuitStage();
        var trees = TreeBoxes(s.T);
        Assert.NotEmpty(trees);
        var camera = s.T.Scene.Get(SceneKit.CameraName).Transform;
        var hits = new List<string>();
        // Collects hits instead of asserting at once, so a failure can list up to ten places along
        // the route.
        void Check()
        {
            // A metre of room: the near plane and the canopy's leaves poking past the mesh's box.
            var p = camera.WorldPosition;
            foreach (var (name, min, max) in trees)
            {
                if (p.X > min.X - 1 && p.X < max.X + 1 && p.Y > min.Y - 1 && p.Y < max.Y + 1 && p.Z > min.Z - 1 && p.Z < max.Z + 1)
                {
                    hits.Add($"{name} at {s.Clock:0.00} s, camera {p}");
                }
            }
        }

        s.Start();
        // Check sits in the stop condition because the stage evaluates that before each tick.
        s.Drive(CircuitStage.Right, () =>
        {
            Check();
            return s.Controller.roadObstacle!.ActiveSelf;
        });
        // The car runs on to its stop past the cones, the camera behind it all the way.
        s.RunUntil(() =>
        {
            Check();
            return s.Controller.attemptsManager!.attempt1.result != Attempts.AttemptResult.NotTaken;
        }, 20);

        Assert.True(hits.Count == 0, string.Join("\n", hits.Take(10)));
    }

    [Fact]
    public void TheCarWaitsAtTheStartBehindTheIntroductionUntilEmpezar()
    {
        using var s = new CircuitStage();
        var car = s.Controller.carController!.player!;
        var start = s.Controller.carController.spawnZone!.WorldPosition;

        s.Run(12f);

        // Height is left out, so a start marker above or below the car's origin does not count as
        // movement.
        Assert.True(Vector3.Distance(start with { Y = 0 }, car.WorldPosition with { Y = 0 }) < 0.2f, $"the car stands at {car.WorldPosition}, the start is {start}");
        s.Start();
        s.Run(4f);
        Assert.True(Vector3.Distance(start, car.WorldPosition) > 3f, "the car sets off once EMPEZAR is pressed");
    }
}
