using System.Numerics;

namespace AulaVial.Engine.Tests.Physics;

/// <summary>
/// The brake scene in small: the car, a row of cones and two zones; the car drives, brakes at a
/// fixed step, hits the cones. Physics reads only the fixed step, so how the frames are cut
/// (a steady 50 fps, a jittery window's frame times) changes nothing step for step.
/// </summary>
public class DeterminismTests
{
    private static List<Vector3> Run(Func<int, float> frameTime)
    {
        var cones = new List<Rigidbody>();
        using var f = new DrivingFixture(PhysicMaterial.Dry, extra: s =>
        {
            for (int i = 0; i < 6; i++)
            {
                var c = CarSetup.BuildCone($"Cone{i}");
                c.Transform.Position = new Vector3(-1.5f + i * 0.6f, 0, 70);
                cones.Add(c.GetComponent<Rigidbody>()!);
            }
            var zone = s.CreateObject("FinishZone");
            zone.Tag = "FinishZone";
            zone.Transform.Position = new Vector3(0, 1, 50);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(10, 2, 20);
        });
        var brakeAt = f.Car.AddComponent<BrakeAtStep>();
        brakeAt.Driver = f.Driver;
        f.Driver.Accel = 1;
        var world = f.Host.Scenes.ActiveScene!.Physics;
        var samples = new List<Vector3>();
        f.Host.PhysicsStep += _ =>
        {
            if (world.StepCount % 50 != 0) return;
            samples.Add(f.Body.Position);
            foreach (var c in cones) samples.Add(c.Position);
        };
        for (int frame = 0; world.StepCount < 500; frame++) f.Host.Tick(frameTime(frame));
        return samples;
    }

    /// <summary>Full handbrake from physics step 250 on (as a brake command in a physics step).</summary>
    private sealed class BrakeAtStep : Component
    {
        public Driver Driver = null!;
        private int _step;

        protected override void FixedUpdate()
        {
            if (++_step < 250) return;
            Driver.Accel = 0;
            Driver.Handbrake = 1;
        }
    }

    [Fact]
    public void TheSameInputsGiveTheSamePositionsWhateverTheFrameTimes()
    {
        var steady = Run(_ => 0.02f);
        var again = Run(_ => 0.02f);
        var rng = new System.Random(7);
        var jitter = Enumerable.Range(0, 2000).Select(_ => (float)(0.008 + rng.NextDouble() * 0.03)).ToArray();
        var window = Run(i => jitter[i]);
        Assert.Equal(steady, again);
        Assert.Equal(steady, window);
        Assert.True(steady[^7].Z > 60, "the car got to the cones");
        Assert.Contains(steady.Skip(steady.Count - 6), c => c.Z > 70.1f); // and moved some
    }
}
