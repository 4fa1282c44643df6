/*
 * Checks the calculations behind the picture without drawing anything: fog visibility, sky
 * colours, look rotations, projection to the screen, the chase camera and the rain box. The chase
 * tests share Chase, which sets up a driven car and a camera already snapped behind it; each then
 * moves the car or runs game time and compares positions. Tests that run the host depend on
 * Time.DeltaTime and Time.TimeScale, so they control time through Tick, RunFor and the scale.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Rendering;

public class SceneStateTests
{
    /// <summary>
    /// The test sets only the mode, so these rows also pin the default start, end and density.
    /// Linear at 50 m gives (90 - 50) / (90 - 10) = 0.5, and the rows at 5 and 500 m check that the
    /// result stays within 0 to 1. Exponential at 100 m gives e^-3 = 0.0498, and squared at 10 m
    /// gives e^-(0.3 × 0.3) = 0.9139.
    /// </summary>
    public static TheoryData<FogMode, float, float> FogCases => new()
    {
        // Linear from 10 to 90 m; exponential at 0.03 a metre.
        { FogMode.Linear, 5, 1 },
        { FogMode.Linear, 10, 1 },
        { FogMode.Linear, 50, 0.5f },
        { FogMode.Linear, 90, 0 },
        { FogMode.Linear, 500, 0 },
        { FogMode.Exponential, 0, 1 },
        { FogMode.Exponential, 100, 0.0498f },
        { FogMode.ExponentialSquared, 10, 0.9139f },
    };

    [Theory]
    [MemberData(nameof(FogCases))]
    public void FogVisibilityFollowsItsMode(FogMode mode, float distance, float visibility)
    {
        using var host = TestHost.With(s => { });
        var fog = host.Scenes.ActiveScene!.CreateObject("World").AddComponent<RenderSettings>();
        fog.Fog = true;
        fog.FogMode = mode;
        Assert.Equal(visibility, fog.Visibility(distance), 3);
        // With fog off the answer is exactly 1, whatever the mode and distance of the row.
        fog.Fog = false;
        Assert.Equal(1, fog.Visibility(distance));
    }

    [Fact]
    public void SkyPresetsDifferAndTheGradientRunsFromHorizonToZenith()
    {
        var clear = Sky.Clear();
        // Compared as hex text, so that tiny rounding differences in the gradient do not matter.
        Assert.Equal(clear.Zenith.ToHex(), clear.GradientAt(Vector3.UnitY).ToHex());
        Assert.Equal(clear.Horizon.ToHex(), clear.GradientAt(Vector3.UnitZ).ToHex());
        Assert.Equal(clear.Ground.ToHex(), clear.GradientAt(-Vector3.UnitY).ToHex());
        var night = Sky.Night();
        Assert.True(night.Stars > 0 && Sky.Cloudy().Clouds > clear.Clouds);
        Assert.True(night.Zenith.b < 0.1f && clear.Zenith.b > 0.7f);
        // Each call makes a new sky, so changing the one in a scene leaves later uses of the
        // preset alone.
        Assert.NotSame(Sky.Clear(), Sky.Clear());
    }

    /// <summary>
    /// Includes a turn straight back, a sloping direction that is not of unit length, and the two
    /// hard cases: straight up and almost straight down, where the usual up vector is parallel or
    /// nearly parallel to the direction.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, new Vector3(1, -1, 2), new Vector3(0, 1, 0), new Vector3(0, -1, 0.001f),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotationTurnsForwardOntoTheDirectionAndKeepsUpUp(Vector3 dir)
    {
        var q = Quaternions.LookRotation(dir);
        Assert.Equal(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q), new Vector3Comparer(1e-4f));
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0, Vector3.Dot(up, Vector3.Normalize(dir)), 4);
        // Looking almost straight up or down, the up vector lies nearly flat and "no roll" has no
        // clear meaning, so these checks run only for the first four directions. The sloping one
        // has a Y of about -0.41.
        if (MathF.Abs(Vector3.Normalize(dir).Y) < 0.99f)
        {
            Assert.True(up.Y > 0, "up stays above the horizon");
            Assert.Equal(0, right.Y, 4); // no roll
        }
    }

    [Fact]
    public void CameraSeesPlusXOnTheRightAndUpAtTheTop()
    {
        using var host = TestHost.With(WorldScene.Build);
        var cam = host.Scenes.ActiveScene!.Get<Camera>("Main Camera");
        var right = cam.WorldToScreen(new Vector3(2, 1, 10), 1280, 720)!.Value;
        var high = cam.WorldToScreen(new Vector3(0, 6, 10), 1280, 720)!.Value;
        var ahead = cam.WorldToScreen(new Vector3(0, 1, 10), 1280, 720)!.Value;
        Assert.True(right.Pixel.X > 640);
        // Pixel rows count downwards, so the higher point has the smaller Y.
        Assert.True(high.Pixel.Y < ahead.Pixel.Y);
        // The camera and the point both have x = 0 and the view is not turned sideways, so the
        // point falls on the middle column, 1280 / 2.
        Assert.Equal(640, ahead.Pixel.X, 2);
        // A point behind the camera gives null, not a mirrored pixel that would look valid.
        Assert.Null(cam.WorldToScreen(new Vector3(0, 1, -20), 1280, 720));
    }

    /// <summary>A car driving along +Z at a steady speed, in game time.</summary>
    private sealed class Driver : Component
    {
        public float Speed = 20;
        protected override void Update() => Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
    }

    /// <summary>
    /// The caller disposes the host. Snap puts the camera in its place at once, so the tests start
    /// from the exact offset and not from the middle of a catch-up.
    /// </summary>
    private static (HeadlessHost Host, CameraFollow Follow, GameObject Car) Chase()
    {
        var host = TestHost.With(s =>
        {
            var car = s.CreateObject("Car");
            car.AddComponent<Driver>();
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraFollow>().Target = car;
        });
        var follow = host.Scenes.ActiveScene!.Get<CameraFollow>("Main Camera");
        follow.Snap();
        return (host, follow, host.Scenes.ActiveScene.Get("Car"));
    }

    [Fact]
    public void ChaseCameraSnapsBehindTheCarAndLooksAhead()
    {
        var (host, follow, car) = Chase();
        using var _ = host;
        // The car is at the origin and not turned, so the offset is also the camera's world
        // position.
        Assert.Equal(follow.Offset, follow.Transform.Position);
        var look = Vector3.Normalize(follow.LookAt - follow.Offset);
        Assert.Equal(look, follow.Transform.Forward, new Vector3Comparer(1e-4f));

        // Turned to face +X, the camera goes round behind it (on the −X side).
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        follow.Snap();
        // The offset (0, 2.4, -6.5) turned a quarter round Y: the 6.5 m behind the car now lies
        // along -X.
        Assert.Equal(new Vector3(-6.5f, 2.4f, 0), follow.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ChaseCameraTrailsByTheSameDistanceAtAnyFrameRate()
    {
        // Each call builds and disposes its own host, so the two frame rates start from the same
        // state. Three seconds give the lag time to settle.
        float Gap(float dt)
        {
            var (host, follow, car) = Chase();
            using var _ = host;
            host.RunFor(3f, dt);
            return car.Transform.Position.Z - follow.Transform.Position.Z;
        }
        float at60 = Gap(1f / 60), at20 = Gap(1f / 20);
        // Steady lag at 20 m/s with sharpness 6 is 20/6 ≈ 3.3 m beyond the 6.5 m offset.
        Assert.InRange(at60, 6.5f + 2.8f, 6.5f + 3.8f);
        // A camera that closed a fixed share of the gap each frame would lag three times as far at
        // 20 fps as at 60, because the car moves 1 m a frame and not a third of a metre.
        Assert.True(MathF.Abs(at60 - at20) < 0.5f, $"{at60} m behind at 60 fps, {at20} m at 20 fps");
    }

    [Fact]
    public void ChaseCameraHoldsStillWhileTimeIsStopped()
    {
        var (host, follow, car) = Chase();
        using var _ = host;
        // Gets the camera moving and lagging first, so that it has a gap to close when time stops.
        host.RunFor(1f);
        var before = follow.Transform.Position;
        Time.TimeScale = 0;
        // Moved by hand, as the driver's own step is multiplied by the frame time.
        car.Transform.Position += new Vector3(0, 0, 30);
        host.RunFor(1f);
        Assert.Equal(before, follow.Transform.Position);
    }

    [Fact]
    public void ChaseCameraWithYawOnlyIgnoresTheCarsRoll()
    {
        var (host, follow, car) = Chase();
        using var _ = host;
        car.GetComponent<Driver>()!.Speed = 0;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        follow.Snap();
        Assert.Equal(0, follow.Transform.Right.Y, 4);
        follow.YawOnly = false;
        follow.Snap();
        // With the whole rotation applied, the 2.4 m of height tilts with the roll of 0.5 rad,
        // which moves the camera to about x = -2.4 × sin 0.5 = -1.15.
        Assert.NotEqual(0, follow.Transform.Position.X, 2);
    }

    [Fact]
    public void RainStaysInItsBoxFollowsGameTimeAndStaysPutAsTheBoxMoves()
    {
        using var host = TestHost.With(s => s.CreateObject("Rain").AddComponent<ParticleField>());
        var rain = host.Scenes.ActiveScene!.Get<ParticleField>("Rain");
        host.RunFor(1f);
        // Volume is the full size and the box is centred on the object, so half of it is the limit
        // on each side.
        var box = rain.Volume / 2;
        for (int i = 0; i < rain.Count; i++)
        {
            var p = rain.ParticlePosition(i) - rain.Transform.WorldPosition;
            Assert.True(MathF.Abs(p.X) <= box.X && MathF.Abs(p.Y) <= box.Y && MathF.Abs(p.Z) <= box.Z, $"particle {i} at {p}");
        }

        // Over 1/60 s a particle away from the box's edges falls by exactly v × dt.
        int inner = Enumerable.Range(0, rain.Count).First(i =>
        {
            var p = rain.ParticlePosition(i) - rain.Transform.WorldPosition;
            return MathF.Abs(p.X) < box.X - 1 && MathF.Abs(p.Y) < box.Y - 1 && MathF.Abs(p.Z) < box.Z - 1;
        });
        var before = rain.ParticlePosition(inner);
        host.Tick();
        Assert.Equal(before + rain.Velocity / 60, rain.ParticlePosition(inner), new Vector3Comparer(1e-3f));

        // Moving the box half a metre leaves the particle where it was in the world.
        var now = rain.ParticlePosition(inner);
        rain.Transform.Position += new Vector3(0, 0, 0.5f);
        Assert.Equal(now, rain.ParticlePosition(inner), new Vector3Comparer(1e-3f));

        Time.TimeScale = 0;
        host.RunFor(0.5f);
        // Still compared with the position from before the box moved: neither the shift nor the
        // stopped time may move the particle.
        Assert.Equal(now, rain.ParticlePosition(inner), new Vector3Comparer(1e-3f));
    }
}
