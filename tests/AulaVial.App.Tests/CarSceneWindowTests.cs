/*
 * Plays one CarDriveScript drive twice, in a Raylib window and in a HeadlessHost, and requires the
 * same stopping place and the same fallen cones from both. In the window the script's moments
 * drive the test: a moment with an entry in Shots requests a picture, and the one without closes
 * the host. Options and Prepare give both hosts the same seed, fake network and settings, so the
 * host and the time scale are what differs. Two pixels of the first picture are then checked for
 * sky and road.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Screens.Track;

namespace AulaVial.App.Tests;

/// <summary>
/// The brake scene in a real window (under Xvfb): the chase camera with the car accelerating,
/// the car standing inside the zone, the zone and cones close up, a cone knocked over; and the
/// same drive headless ends at the same place. Skipped without a display unless
/// AULAVIAL_REQUIRE_ALL=1; AULAVIAL_KEEP_SCREENSHOT=/some/dir/car.png keeps the pictures.
/// </summary>
public sealed class CarSceneWindowTests : WindowTest
{
    /// <summary>
    /// Done is left out on purpose: the failed lookup in the Moments handler is what ends the
    /// window run, so a new moment without an entry here would close it early.
    /// </summary>
    private static readonly Dictionary<CarDriveScript.Moment, string> Shots = new()
    {
        [CarDriveScript.Moment.Accelerating] = "accelerating",
        [CarDriveScript.Moment.StoppedInZone] = "stopped-in-zone",
        [CarDriveScript.Moment.ZoneCloseUp] = "zone-closeup",
        [CarDriveScript.Moment.ConesKnocked] = "cone-knocked",
    };

    private static HostOptions Options(string title) => new()
    {
        Title = title, Width = 1280, Height = 720, LogToConsole = false, RandomSeed = 3,
        FontPath = FontPath,
        BoldFontPath = BoldFontPath,
        HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(), NameResolver = new FakeNameResolver(),
    };

    private static void Prepare(GameHost host)
    {
        host.MakeCurrent();
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
    }

    /// <summary>The same script headless, at 60 frames a second of game time.</summary>
    private static (Vector3 Stopped, List<string> Knocked) Headless()
    {
        // The script's TimeScale stays at its default of 1 here, against 6 in the window.
        using var host = new HeadlessHost(Options("headless"));
        Prepare(host);
        var script = CarDriveScript.AddTo(host.LoadFirstScene(GameScenes.CarBrake));
        var done = false;
        // The |= latches the flag, and RunUntil gives the drive at most 60 before the assertion
        // fails.
        script.Moments = m => done |= m == CarDriveScript.Moment.Done;
        Assert.True(host.RunUntil(() => done, 60f));
        return (script.StoppedAt!.Value, Knocked(host.Scenes.ActiveScene!));
    }

    /// <summary>
    /// Up · Y is the cosine of the tilt: 1 for a standing cone, 0 for one on its side, so below 0.5
    /// means tipped by more than 60 degrees. A cone is named by its initPosition, not by where it
    /// landed, so the lists from both hosts can be compared.
    /// </summary>
    private static List<string> Knocked(Scene scene) =>
        scene.FindObjectsOfType<ConePosition>()
            .Where(c => Vector3.Dot(c.Transform.Up, Vector3.UnitY) < 0.5f)
            .Select(c => c.initPosition.ToString()).ToList();

    [SkippableFact]
    public void TheBrakeSceneDrawsTheDriveAndEndsWhereTheHeadlessDriveEnds()
    {
        RequireDisplay();

        Vector3 stopped;
        List<string> knocked;
        using (var host = new RaylibHost(Options("AulaVial brake scene")))
        {
            Prepare(host);
            host.LoadFirstScene(GameScenes.CarBrake);
            var script = CarDriveScript.AddTo(host.Scenes.ActiveScene!);
            script.TimeScale = 6f;
            script.Moments = m =>
            {
                if (Shots.TryGetValue(m, out var name))
                {
                    // The script yields a frame after each picture moment before it moves the
                    // camera, so the capture still sees the view that belongs to the name.
                    host.RaylibRenderer.CapturePath = Path.Combine(dir, name + ".png");
                }
                else
                {
                    host.RequestClose();
                }
            };
            host.Run();
            Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.NotNull(script.StoppedAt);
            stopped = script.StoppedAt!.Value;
            knocked = Knocked(host.Scenes.ActiveScene!);
        }
        KeepPictures("car");

        var (headlessStop, headlessKnocked) = Headless();
        Assert.True(Vector3.Distance(stopped, headlessStop) < 0.01f, $"window {stopped}, headless {headlessStop}");
        // StoppedAt is the position of the player's transform; adding the front point's Z gives
        // the bumper, which has to lie between the start of the finish zone and the cones.
        Assert.InRange(stopped.Z + CarSetup.FrontPoint.Z, BrakeTrackLayout.FinishZoneZ, BrakeTrackLayout.ConeZ);
        Assert.NotEmpty(knocked);
        // Order counts in this comparison as well as content.
        Assert.Equal(headlessKnocked, knocked);

        foreach (var name in Shots.Values)
        {
            Assert.True(File.Exists(Path.Combine(dir, name + ".png")), "no screenshot " + name);
        }
        // The sky fills the top of the chase view, the road the bottom middle.
        var accelerating = Texture.LoadPng(Path.Combine(dir, "accelerating.png"));
        var sky = Pixel(accelerating, 640, 180);
        Assert.True(sky.B > sky.R + 40, $"sky should be blue, is {sky}");
        var road = Pixel(accelerating, 640, 620);
        Assert.True(Math.Abs(road.R - road.G) < 20 && road.R < 140, $"road should be grey asphalt, is {road}");
    }

    private static (int R, int G, int B) Pixel(Texture t, int x, int y)
    {
        // Pixels are stored row by row, four bytes each. At 1280 wide, (640, 180) starts at (180 *
        // 1280 + 640) * 4 = 924160.
        var i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

}
