/*
 * Moves a car by hand along a straight road and reads the braking distance through the ZeltaCar
 * wrapper. Track builds the scene, MoveTo sets the car's place and runs one step, and StartBraking
 * leaves the marker from which the metres are counted. Reaching the crash zone ends the count, and
 * RestartCounter returns the marker to the car.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;

namespace AulaVial.Tests.Car;

/// <summary>The braking-distance meter: the marker left on the road, the metres shown, the end of the track.</summary>
public class BrakeDistanceTests
{
    /// <summary>A car moved by hand (a kinematic body), the wrapper, and "CrashZone" 50 m ahead.</summary>
    private static CarHost Track(out ZeltaCar wrapper, out GameObject car, bool withMeter = true)
    {
        // Filled in by the scene callback and copied to the out parameters afterwards, because a
        // lambda cannot assign those itself.
        ZeltaCar? w = null;
        GameObject? c = null;
        var t = new CarHost(scene =>
        {
            c = new GameObject("Car");
            // Kinematic, so gravity and collisions do not shift the car and its position is
            // exactly what MoveTo sets.
            c.AddComponent<Rigidbody>().IsKinematic = true;
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            var meter = withMeter ? c.AddComponent<BrakeDistance>() : null;
            var crash = new GameObject("End") { Tag = "CrashZone" };
            crash.Transform.Position = new Vector3(0, 0, 50);
            var volume = crash.AddComponent<BoxCollider>();
            volume.Size = new Vector3(10, 4, 1);
            volume.IsTrigger = true;
            w = new GameObject("Controller").AddComponent(new ZeltaCar(new CarSceneContext()));
            w.player = c.Transform;
            w.brakeDistance = meter;
        });
        (wrapper, car) = (w!, c!);
        return t;
    }

    private static void MoveTo(CarHost t, GameObject car, float z)
    {
        car.Transform.Position = new Vector3(0, 0, z);
        t.Host.Tick(0.02f);
    }

    [Fact]
    public void TheMeterCountsFromTheFirstBrakeCommandAndASecondDoesNotMoveTheMarker()
    {
        using var t = Track(out var wrapper, out var car);
        MoveTo(t, car, 5);
        // Before any braking the text shows dashes and the number is -1, so a missing reading
        // differs from 0 metres.
        Assert.Equal(("---", -1), (wrapper.GetCurrentBrakeDistance(), wrapper.GetTotalBrakeDistance()));

        wrapper.StartBraking();
        var marker = wrapper.brakeDistance!.brakeStartMarker!;
        // The marker is detached from the car; as its child it would travel along and the distance
        // would stay at zero.
        Assert.Null(marker.GameObject.Parent);
        Assert.Equal(new Vector3(0, 0, 5), marker.WorldPosition);
        MoveTo(t, car, 15);
        // The reading is not the plain difference in position: 10 units from the marker show as
        // 12, and the 37.9 units further down as 46.
        Assert.Equal(("12", 12), (wrapper.GetCurrentBrakeDistance(), wrapper.GetTotalBrakeDistance()));

        wrapper.StartBraking();
        MoveTo(t, car, 42.9f);
        Assert.Equal(new Vector3(0, 0, 5), marker.WorldPosition);
        Assert.Equal("46", wrapper.GetCurrentBrakeDistance());
    }

    [Fact]
    public void CrashZoneStopsTheCountAndARestartPutsTheMarkerBackOnTheCar()
    {
        using var t = Track(out var wrapper, out var car);
        wrapper.StartBraking();
        // Half-unit steps make the car meet the zone instead of jumping it: the zone's near face
        // is at 49.5 and the car's front is 2.1 ahead of its centre, so they first overlap at z =
        // 47.5.
        for (var z = 0f; z <= 52f; z += 0.5f)
        {
            MoveTo(t, car, z);
        }
        Assert.Equal(("---", -1), (wrapper.GetCurrentBrakeDistance(), wrapper.GetTotalBrakeDistance()));
        // The car stays in contact for several more steps, yet the end of the track is logged
        // once.
        Assert.Equal(1, t.Count("From BrakeDistance.OnCollisionEnter-> Detectada colisión con fin de pista."));

        var meter = wrapper.brakeDistance!;
        var marker = meter.brakeStartMarker;
        meter.RestartCounter();
        // The same marker object is used again, so repeated runs do not pile up markers under the
        // car.
        Assert.Same(marker, meter.brakeStartMarker);
        Assert.Same(car, marker!.GameObject.Parent);
        Assert.Equal(Vector3.Zero, marker.Position);
        Assert.False(meter.isCounting);
        Assert.Single(car.Children, c => c.Name == BrakeDistance.MarkerName);
    }

    [Fact]
    public void WithoutAMeterTheDistanceReadsDashes()
    {
        // A wrapper with no meter must accept the brake command and give the same "no reading"
        // values as before braking.
        using var t = Track(out var wrapper, out _, withMeter: false);
        wrapper.StartBraking();
        Assert.Equal(("---", -1), (wrapper.GetCurrentBrakeDistance(), wrapper.GetTotalBrakeDistance()));
    }

    [Fact]
    public void AWrapperWithoutItsCarWarnsAndTakesNothing()
    {
        ZeltaCar? wrapper = null;
        // No player is assigned, so Awake warns and finds no controller; the velocity then reads 0
        // instead of throwing.
        using var t = new CarHost(scene => wrapper = new GameObject("Controller").AddComponent(new ZeltaCar(new CarSceneContext())));
        Assert.Contains("From ZeltaCar.Awake-> No se ha asignado el transform del player.", t.Lines(LogLevel.Warning));
        Assert.Null(wrapper!.carController);
        Assert.Equal(0f, wrapper.GetCurrentVelocity());
    }
}
