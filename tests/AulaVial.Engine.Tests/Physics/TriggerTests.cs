/*
 * Checks when trigger volumes send enter and exit notices and which objects receive them. The
 * nested Zone fixture holds a kinematic car and a trigger box; MoveTo places the car and runs one
 * frame, after which the resulting notices are in the journal. Both objects carry a TriggerLog
 * writing to the same list, so the tests can compare the order of notices across objects as well
 * as their number. Tests about what happens after entry clear the journal once the car is inside.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Physics;

/// <summary>Records trigger notices as "Object:Enter:OtherObject" (the other's tag when it has one).</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Replaced by the fixture with a shared list; the default list serves a log that is given
    /// none.
    /// </summary>
    public List<string> Journal = new();

    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}:Enter:{Label(other)}");
    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}:Exit:{Label(other)}");

    /// <summary>
    /// Uses the collider's own object, so a separate notice for the car's child box would read
    /// "Cabin". The car is untagged and appears as "Car"; the zone appears by its tag, as in
    /// "Car:Enter:FinishZone".
    /// </summary>
    private static string Label(Collider c) => c.GameObject.Tag != "Untagged" ? c.GameObject.Tag : c.GameObject.Name;
}

public class TriggerTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// A kinematic mover of two boxes (one on a child) at z = -10 and a tagged zone at z = 0;
    /// both objects log into one journal.
    /// </summary>
    private sealed class Zone : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Journal = new();
        public GameObject Mover = null!, Trigger = null!;
        public Rigidbody Body = null!;
        public BoxCollider Volume = null!;

        public Zone()
        {
            Host = TestHost.With(s =>
            {
                Trigger = s.CreateObject("Zone");
                Trigger.Tag = "FinishZone";
                Volume = Trigger.AddComponent<BoxCollider>();
                // The volume is 2 deep and the car's box 4 long, so with both centred on their
                // objects they overlap while the car's z is between -3 and 3. The positions -10,
                // 10 and -50 are well outside.
                Volume.Size = new Vector3(10, 4, 2);
                Volume.IsTrigger = true;
                Trigger.AddComponent<TriggerLog>().Journal = Journal;

                Mover = s.CreateObject("Car");
                Mover.Transform.Position = new Vector3(0, 0, -10);
                Body = Mover.AddComponent<Rigidbody>();
                // Physics does not push a kinematic body, so the car is only where MoveTo puts it.
                Body.IsKinematic = true;
                Mover.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
                // A second collider under the same body: a crossing must still count once, not
                // once per box.
                var cabin = s.CreateObject("Cabin", Mover);
                cabin.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.5f, 2);
                Mover.AddComponent<TriggerLog>().Journal = Journal;
            });
        }

        public void MoveTo(float z)
        {
            Body.Position = new Vector3(0, 0, z);
            Host.Tick(Dt);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EnterAndExitReachBothObjectsOncePerCrossing()
    {
        using var z = new Zone();
        // 0.5 is exact in binary, so p reaches 10 without rounding error, and the step is far
        // smaller than the overlap, so the zone cannot be jumped over.
        for (float p = -10; p <= 10; p += 0.5f) z.MoveTo(p);
        Assert.Equal(new[] { "Zone:Enter:Car", "Car:Enter:FinishZone", "Zone:Exit:Car", "Car:Exit:FinishZone" }, z.Journal);
    }

    [Fact]
    public void ADisabledTriggerOrColliderSetsNothingOff()
    {
        using var z = new Zone();
        z.Volume.Enabled = false;
        z.MoveTo(0);
        z.MoveTo(10);
        // The car stands at z = 10 here, so switching the volume back on causes no entry. The
        // second half then tests the opposite case, with the car's boxes off.
        z.Volume.Enabled = true;
        // Both boxes must go off; either one left on could still enter the zone.
        foreach (var c in z.Mover.GetComponentsInChildren<BoxCollider>()) c.Enabled = false;
        z.MoveTo(0);
        z.MoveTo(10);
        Assert.Empty(z.Journal);
    }

    [Fact]
    public void DeactivatedInsideLeavesQuietlyAndComesBackWithOneFreshEnter()
    {
        using var z = new Zone();
        z.MoveTo(0);
        z.Journal.Clear();
        z.Mover.SetActive(false);
        z.Host.RunFrames(5, Dt);
        Assert.Empty(z.Journal); // no exit for a vanished object, and nothing while away
        z.Mover.SetActive(true);
        // Several frames inside give a single enter per object, so staying inside does not repeat
        // the notice.
        z.Host.RunFrames(5, Dt);
        Assert.Equal(new[] { "Zone:Enter:Car", "Car:Enter:FinishZone" }, z.Journal);
    }

    [Fact]
    public void ADestroyedObjectInsideGetsNoLateNotice()
    {
        using var z = new Zone();
        z.MoveTo(0);
        z.Journal.Clear();
        EngineObject.Destroy(z.Mover);
        // Destroy takes effect at the end of a frame, so these frames cover both the removal and
        // the time after it.
        z.Host.RunFrames(5, Dt);
        Assert.Empty(z.Journal);
        // The physics world must have dropped the pair itself, not merely kept silent about it.
        Assert.Equal(0, z.Host.Scenes.ActiveScene!.Physics.OverlapCount);
    }

    [Fact]
    public void ATeleportOutAndBackInCountsAsLeavingAndEntering()
    {
        using var z = new Zone();
        z.MoveTo(0);
        z.MoveTo(-50); // the respawn: straight to the spawn point
        z.MoveTo(0);
        Assert.Equal(new[]
        {
            "Zone:Enter:Car", "Car:Enter:FinishZone", "Zone:Exit:Car", "Car:Exit:FinishZone",
            "Zone:Enter:Car", "Car:Enter:FinishZone",
        }, z.Journal);
    }

    [Fact]
    public void StaticCollidersInsideATriggerAreIgnored()
    {
        var journal = new List<string>();
        // Neither object has a Rigidbody, and both boxes sit at the origin and overlap, so the
        // silence comes from their being static and not from distance.
        using var host = TestHost.With(s =>
        {
            var road = s.CreateObject("Road");
            road.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 100);
            road.AddComponent<TriggerLog>().Journal = journal;
            var zone = s.CreateObject("Zone");
            var t = zone.AddComponent<BoxCollider>();
            t.IsTrigger = true;
            t.Size = new Vector3(10, 4, 4);
            zone.AddComponent<TriggerLog>().Journal = journal;
        });
        host.RunFrames(5, Dt);
        Assert.Empty(journal);
    }

    /// <summary>Hides the car as soon as it enters anything.</summary>
    private sealed class HideOnEnter : Component
    {
        protected override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    [Fact]
    public void AHandlerThatHidesItsObjectStopsTheRestOfTheNotices()
    {
        using var z = new Zone();
        // Same size and place as the first volume, so the car enters both in the same step and one
        // entry is still waiting when it hides itself.
        var second = z.Host.Scenes.ActiveScene!.CreateObject("Second");
        second.Tag = "ConeZone";
        var box = second.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10, 4, 2);
        // Added after the car's TriggerLog, whose own entry is still expected in the journal.
        z.Mover.AddComponent<HideOnEnter>();
        z.MoveTo(0);
        z.Host.RunFrames(3, Dt);
        // The zone heard the car first; the car hid itself on its own first notice, so the
        // second zone's entry was dropped and nothing later calls the hidden car.
        Assert.Equal(new[] { "Zone:Enter:Car", "Car:Enter:FinishZone" }, z.Journal);
        Assert.Equal(0, z.Host.Scenes.ActiveScene!.Physics.OverlapCount);
    }

    /// <summary>Throws from its trigger hook.</summary>
    private sealed class Faulty : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHear()
    {
        using var z = new Zone();
        // Sits on the zone, which is notified before the car, so the car's entry below shows that
        // the exception did not stop delivery.
        z.Trigger.AddComponent<Faulty>();
        z.MoveTo(0);
        Assert.Contains("Car:Enter:FinishZone", z.Journal);
        // The logged error must name the component, the hook and the object.
        Assert.Contains(z.Host.Errors(), e => e.Text.Contains("Faulty.OnTriggerEnter on 'Zone' failed"));
    }
}
