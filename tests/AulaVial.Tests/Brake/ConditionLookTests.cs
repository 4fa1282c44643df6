using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Screens.Models;
using static AulaVial.Screens.Track.BrakeTrackLayout;

namespace AulaVial.Tests.Brake;

/// <summary>What each condition lets the trainee see: the night's beams, the fog's reach, the wet road's spray.</summary>
public class ConditionLookTests
{
    private static float Reach(IEnumerable<Light> lamps, Vector3 at) => lamps.Sum(l => l.Enabled ? l.Reach(at) : 0);

    private static float FrontZ(BrakeTestScene s) => s.Player.player!.WorldPosition.Z + CarModel.Length / 2;

    [Fact]
    public void TheHeadlightsLightTheRoadAheadNotTheVergesBesideTheCar()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartNewMode(Mode.NIGHT, 100, 0);
        var lamps = s.Player.lightArrray;
        var car = s.Player.player!;
        var front = FrontZ(s);
        Assert.Equal(2, lamps.Length);

        foreach (var lamp in lamps)
        {
            // Along the car, a little below level: in the car's own frame.
            var aim = Vector3.Transform(lamp.Direction, Quaternion.Inverse(car.WorldRotation));
            Assert.True(aim.Z > MathF.Cos(5 * MathF.PI / 180), $"aim {aim}");
            Assert.InRange(aim.Y, -MathF.Sin(5 * MathF.PI / 180), 0f);
        }
        // The lane ahead is lit out to 40 m.
        foreach (var ahead in new[] { 10f, 25f, 40f })
        {
            Assert.True(Reach(lamps, new Vector3(LaneX, 0, front + ahead)) > 0.5f, $"road {ahead} m ahead: {Reach(lamps, new Vector3(LaneX, 0, front + ahead))}");
        }
        // Beside the car, from its tail to 4 m past its nose, the verges on both sides get nothing.
        var verge = RoadHalfWidth + RoadModel.KerbWidth + 0.2f;
        for (var z = front - CarModel.Length; z <= front + 4f; z += 0.5f)
        {
            foreach (var x in new[] { verge, verge + 3f, -verge, -verge - 3f })
            {
                Assert.True(Reach(lamps, new Vector3(x, 0.02f, z)) == 0, $"verge at x {x}, {z - front} m past the nose: {Reach(lamps, new Vector3(x, 0.02f, z))}");
            }
        }
    }

    [Fact]
    public void AtNightTheZoneSixtyMetresAheadIsDarkUntilTheBeamsReachIt()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartNewMode(Mode.NIGHT, 100, 0);
        var look = s.T.Find<RenderSettings>();
        var lamps = s.Player.lightArrray;

        // Outside the beams only a moonless sky's light: under a tenth of the day's.
        var day = s.Ui.dayLightColor;
        Assert.True(look.AmbientColor.r + look.AmbientColor.g + look.AmbientColor.b < 0.1f * (day.r + day.g + day.b), $"night sky light {look.AmbientColor}");
        Assert.True(s.Ui.sun!.Intensity < 0.05f);

        // The car's nose 60 m before the zone: no lamp reaches it; 30 m before, the beams light it.
        var lane = s.Player.player!.WorldPosition with { Z = FinishZoneZ - 60f - CarModel.Length / 2 };
        s.Player.player.WorldPosition = lane;
        Assert.Equal(0f, Reach(lamps, new Vector3(LaneX, 0, FinishZoneZ + 1)));
        s.Player.player.WorldPosition = lane with { Z = lane.Z + 30f };
        Assert.True(Reach(lamps, new Vector3(LaneX, 0, FinishZoneZ + 1)) > 0.5f);
    }

    [Theory]
    // metres from the car's nose to the zone, least and most of the zone's own colour the fog leaves
    [InlineData(100f, 0f, 0.05f)]
    [InlineData(80f, 0f, 0.12f)]
    [InlineData(60f, 0.15f, 0.45f)]
    [InlineData(40f, 0.4f, 0.8f)]
    [InlineData(10f, 0.85f, 1f)]
    public void FogHidesTheZoneUntilItIsCloseEnoughToBrakeFor(float metres, float least, float most)
    {
        using var s = new BrakeTestScene();
        s.Controller.StartNewMode(Mode.FOG, 80, 0);
        var look = s.T.Find<RenderSettings>();
        var camera = s.T.Scene.Get(SceneKit.CameraName).GetComponent<CameraFollow>()!;
        var car = s.Player.player!;
        car.WorldPosition = car.WorldPosition with { Z = FinishZoneZ - metres - CarModel.Length / 2 };
        camera.Snap();

        var seen = look.Visibility(Vector3.Distance(camera.Transform.WorldPosition, new Vector3(LaneX, 0, FinishZoneZ)));

        Assert.InRange(seen, least, most);
    }

    [Fact]
    public void OnAWetRoadTheCarThrowsSprayBehindItWhileItMoves()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartNewMode(Mode.WET_ROAD, 80, 0);
        var spray = s.T.Scene.FindObjectOfType<RoadSpray>(includeInactive: true)!;
        var droplets = spray.GetComponent<ParticleField>()!;
        var car = s.Player.player!;

        s.Run(0.5f);
        Assert.True(spray.GameObject.ActiveInHierarchy);
        Assert.Equal(0, droplets.Count);

        s.Run(6f);
        Assert.True(car.GameObject.GetComponent<Rigidbody>()!.Velocity.Length() > 10f);
        Assert.True(droplets.Count > 100);
        var local = Vector3.Transform(spray.Transform.WorldPosition - car.WorldPosition, Quaternion.Inverse(car.WorldRotation));
        Assert.InRange(local.Z, -CarModel.Length / 2 - 2f, -CarModel.Length / 2);
        Assert.InRange(local.Y, 0f, 1f);

        s.Controller.StartNewMode(Mode.NORMAL, 80, 0);
        Assert.False(spray.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ARainRunDrawsTheRoadWetInOnePassAndTheNextRunDryAgain()
    {
        using var s = new BrakeTestScene();
        var road = RoadModel.Asphalt(s.T.Scene.Get("Road")).ToList();
        var dry = road.Select(r => r.Material).ToList();
        Assert.NotEmpty(road);

        s.Controller.StartNewMode(Mode.WET_ROAD, 80, 0);
        s.Run(0.1f);
        foreach (var r in road)
        {
            Assert.True(r.Material is { IsBlended: false, Reflection: > 0 } m && m.Specular > dry[0]!.Specular, r.Material?.Name);
        }
        // No see-through film over the road: the gloss is the asphalt's own, each road pixel shaded once.
        Assert.DoesNotContain(s.T.Scene.FindObjectsOfType<MeshRenderer>(), r => r.GameObject.ActiveInHierarchy && r.Material is { IsBlended: true, Reflection: > 0 });

        s.Controller.StartNewMode(Mode.NORMAL, 80, 0);
        Assert.Equal(dry, road.Select(r => r.Material));
    }

    [Fact]
    public void TheWetAsphaltIsTheFilmBlendedOverTheAsphalt()
    {
        var asphalt = new Material("Asphalt", new Color(0.3f, 0.32f, 0.35f));
        var film = new Color(0.1f, 0.12f, 0.15f, 0.3f);
        var wet = RoadModel.Wetted(asphalt, film, 0.9f, 80, 2.5f);
        // What alpha blending the film over the lit asphalt gives, per channel: lerp by the film's cover.
        Assert.Equal(0.3f * 0.7f + 0.1f * 0.3f, wet.Color.r, 5);
        Assert.Equal(0.32f * 0.7f + 0.12f * 0.3f, wet.Color.g, 5);
        Assert.Equal(0.35f * 0.7f + 0.15f * 0.3f, wet.Color.b, 5);
        Assert.Equal(1f, wet.Color.a);
        Assert.Equal((0.27f, 80f, 0.75f), (MathF.Round(wet.Specular, 5), wet.Shininess, MathF.Round(wet.Reflection, 5)));
        Assert.False(wet.IsBlended);
    }
}
