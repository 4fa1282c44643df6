/*
 * Tests the drawing quality from two sides. The first tests feed frame durations, through host
 * ticks or straight into Observe, and check the level reached and the log lines written on the
 * way. The later ones call Lamps, which draws one frame of a fixed scene at a fixed level, and
 * compare the names of the lamps recorded for single boxes. Durations are given by hand to Tick,
 * so the results do not depend on the speed of the machine.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// The drawing quality: the rule that steps it down, fed frame times through the frame loop on the
/// manual clock; the setting that fixes it; and the lamps each object is drawn with.
/// </summary>
public class RenderQualityTests
{
    /// <summary>
    /// About 16.7 ms and 30 ms, one on each side of the 25 ms limit that the log line states.
    /// </summary>
    private const float Fast = 1f / 60, Slow = 0.030f;

    private static HeadlessHost Automatic()
    {
        var host = TestHost.With(WorldScene.Build);
        host.Quality = new RenderQuality(QualityLevel.High, automatic: true, host.Log);
        return host;
    }

    /// <summary>
    /// Picks the step messages by their opening words, so other log lines do not disturb the count.
    /// </summary>
    private static List<string> Steps(GameHost host) =>
        host.Log.Entries.Where(e => e.Text.StartsWith("Calidad de dibujo", StringComparison.Ordinal)).Select(e => e.Text).ToList();

    private static void Frames(HeadlessHost host, int count, float seconds)
    {
        for (int i = 0; i < count; i++) host.Tick(seconds);
    }

    public static TheoryData<string, float[], QualityLevel> Sequences => new()
    {
        // what the frames were, their durations in turn (seconds, count pairs), the level after them
        { "a window of slow frames", [Slow, RenderQuality.Window], QualityLevel.Medium },
        { "one frame short of a full window", [Slow, RenderQuality.Window - 1], QualityLevel.High },
        { "frames of exactly the limit", [RenderQuality.SlowFrameSeconds, 3 * RenderQuality.Window], QualityLevel.High },
        { "long stalls among quick frames", [Fast, 60, 0.5f, 20, Fast, 60, 0.5f, 20], QualityLevel.High },
        { "slow for most of a window", [Fast, 50, Slow, 71], QualityLevel.Medium },
        { "one window more of slow frames at the new level", [Slow, 2 * RenderQuality.Window], QualityLevel.Low },
        { "the second window one frame short", [Slow, 2 * RenderQuality.Window - 1], QualityLevel.Medium },
        { "slow for ever", [Slow, 10 * RenderQuality.Window], QualityLevel.Low },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheQualityStepsDownOnlyWhenAWindowOfFramesStaysSlow(string what, float[] frames, QualityLevel after)
    {
        using var host = Automatic();
        host.Tick(Fast); // the scene's first frame is not judged
        // The array is read in pairs: [Fast, 50, Slow, 71] gives 50 quick frames, then 71 slow
        // ones. By the 120th frame 70 of them are slow, enough to move the median to 30 ms.
        for (int i = 0; i < frames.Length; i += 2) Frames(host, (int)frames[i + 1], frames[i]);
        Assert.True(after == host.Quality.Level, what);
        var steps = Steps(host);
        // One log line a step, saying from which level to which and why.
        Assert.Equal(QualityLevel.High - after, steps.Count);
        // The levels rise in value from Low to High, so the difference above is the number of
        // steps, 2 for Low, and this condition takes in both lower levels. A step also empties the
        // window: Low needs 240 slow frames, and 239 end at Medium.
        if (after <= QualityLevel.Medium) Assert.Matches(@"^Calidad de dibujo alta -> media: la mediana de los últimos 120 fotogramas es 30\.0 ms, más de 25 ms \(hasta 4 luces", steps[0]);
        if (after == QualityLevel.Low) Assert.StartsWith("Calidad de dibujo media -> baja", steps[1]);
    }

    [Fact]
    public void ASceneLoadStartsTheWindowAgain()
    {
        using var host = Automatic();
        host.Scenes.Register("Other", WorldScene.Build);
        // These 110 slow frames and the 20 after the load would fill a window of 120 if the load
        // did not clear it.
        Frames(host, RenderQuality.Window - 10, Slow);
        host.Scenes.LoadSceneAsync("Other");
        Frames(host, 20, Slow);
        Assert.Equal(QualityLevel.High, host.Quality.Level);
        // Enough for one step from the new scene's frames, but short of the two windows that a
        // second step would need.
        Frames(host, RenderQuality.Window, Slow);
        Assert.Equal(QualityLevel.Medium, host.Quality.Level);
        Assert.Single(Steps(host));
    }

    [Fact]
    public void AFixedQualityNeverSteps()
    {
        using var host = TestHost.With(WorldScene.Build, options: new HostOptions { LogToConsole = false, Quality = QualityLevel.Medium });
        // 600 frames of 200 ms, far above the limit, would take an automatic quality down to Low.
        Frames(host, 5 * RenderQuality.Window, 0.2f);
        Assert.Equal(QualityLevel.Medium, host.Quality.Level);
        Assert.False(host.Quality.Automatic);
    }

    /// <summary>
    /// A missing or empty value leaves the quality automatic without a log line, while an unknown
    /// word does the same with a warning. Case and surrounding spaces do not matter, as " MEDIA "
    /// shows.
    /// </summary>
    public static TheoryData<string?, QualityLevel, bool, LogLevel?> Settings => new()
    {
        { null, QualityLevel.High, true, null },
        { "", QualityLevel.High, true, null },
        { "alta", QualityLevel.High, false, LogLevel.Info },
        { " MEDIA ", QualityLevel.Medium, false, LogLevel.Info },
        { "baja", QualityLevel.Low, false, LogLevel.Info },
        { "ultra", QualityLevel.High, true, LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void TheSettingFixesTheLevelItNamesAndOtherwiseTheQualityChoosesItself(string? value, QualityLevel level, bool automatic, LogLevel? logged)
    {
        var log = new Logger(() => 0) { EchoToConsole = false };
        var q = RenderQuality.FromSetting(value, log);
        Assert.Equal((level, automatic), (q.Level, q.Automatic));
        // The cast to a nullable level makes an empty log give null instead of the enum's zero
        // value, and SingleOrDefault throws on more than one entry. The log is read before the
        // loop below, since stepping down can write to it too.
        Assert.Equal(logged, log.Entries.Select(e => (LogLevel?)e.Level).SingleOrDefault());
        // Three windows are more than the two it takes to fall from High to Low, so an automatic
        // quality must end at Low and a fixed one must not move.
        for (int i = 0; i < 3 * RenderQuality.Window; i++) q.Observe(Slow);
        Assert.Equal(automatic ? QualityLevel.Low : level, q.Level);
    }

    private static readonly Vector3 LampAt = new(0, 1, 0);

    /// <summary>A scene with a spot lamp at (0, 1, 0) shining along +Z (range 20, 40°) and boxes around it.</summary>
    private static DrawnFrame Lamps(QualityLevel quality, int extraPoints = 0, Action<Scene>? more = null)
    {
        using var host = TestHost.With(s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0, 3, -10);
            // The camera stands at z -10, behind the lamp, so even the box called Behind, at z -4,
            // lies ahead of it.
            cam.AddComponent<Camera>().LookAt(new Vector3(0, 0, 20));
            var lamp = s.CreateObject("Lamp");
            lamp.Transform.Position = LampAt;
            var spot = lamp.AddComponent<Light>();
            spot.Type = LightType.Spot;
            spot.Range = 20;
            spot.SpotAngle = 40;
            void Box(string name, Vector3 at, Material? m = null)
            {
                var o = s.CreateObject(name);
                o.Transform.Position = at;
                o.AddComponent<MeshRenderer>().Set(Mesh.Box(Vector3.One), m ?? Material.Lit(name, Color.White));
            }
            Box("Ahead", new Vector3(0, 1, 10));
            // The centre is about 24.2° off the axis, from 4.5 across and 10 ahead. A sphere
            // around the unit box has a radius of about 0.87, some 4.5° from here, and so reaches
            // just inside 20°.
            Box("EdgeOfCone", new Vector3(4.5f, 1, 10));      // its centre just outside 20°, its side inside
            Box("Aside", new Vector3(8, 1, 5));
            Box("PastRange", new Vector3(0, 1, 22));
            // At 40 it is twice the lamp's range away. The plain box at 22 stays unlit, so this
            // one owes its lamp to the retroreflective material.
            Box("ShinyPastRange", new Vector3(0, 1, 40), new Material("Shiny") { Retroreflective = 1, RetroreflectiveReach = 3 });
            Box("Behind", new Vector3(0, 1, -4));
            for (int i = 0; i < extraPoints; i++)
            {
                var p = s.CreateObject("Point" + i);
                // Seen from Ahead at (0, 1, 10) these lie about 2, 2.2, 2.8, 3.6 and 4.5 away,
                // within their range of 6 and nearer than the spot at 10.
                p.Transform.Position = new Vector3(0, 3, 10 + i);
                var l = p.AddComponent<Light>();
                l.Type = LightType.Point;
                l.Range = 6;
            }
            more?.Invoke(s);
        }, options: new HostOptions { LogToConsole = false, Quality = quality });
        var rec = host.RecordDrawing();
        host.Tick();
        // The host is disposed as this returns, so callers read the frame after its scene is gone.
        return rec.Last!;
    }

    private static string LightsOf(DrawnFrame f, string name) => string.Join(",", f.MeshesOf(name).Single().Lights);

    [Fact]
    public void EachObjectIsDrawnWithTheLampsThatReachItOnly()
    {
        var f = Lamps(QualityLevel.High);
        Assert.Equal(("Lamp", "Lamp", "", "", "Lamp", ""),
            (LightsOf(f, "Ahead"), LightsOf(f, "EdgeOfCone"), LightsOf(f, "Aside"), LightsOf(f, "PastRange"), LightsOf(f, "ShinyPastRange"), LightsOf(f, "Behind")));
        // The frame still lists every lamp it has.
        Assert.Single(f.LightsOf(LightType.Spot));
    }

    [Theory]
    [InlineData(QualityLevel.High, "Lamp,Point0,Point1,Point2,Point3,Point4")]
    [InlineData(QualityLevel.Medium, "Point0,Point1,Point2,Point3")]
    [InlineData(QualityLevel.Low, "Point0,Point1")]
    public void ALowerQualityKeepsTheNearestLampsOfAnObject(QualityLevel quality, string lights)
    {
        // The box "Ahead" sits at z 10; the points stand 2 m above it at z 10, 11, ... and the spot 10 m behind it.
        var f = Lamps(quality, extraPoints: 5);
        // The names are sorted before comparing, so the test fixes which lamps are kept and not
        // their order. Medium keeps four and Low two, and the spot, being farthest, is the first
        // to go.
        Assert.Equal(lights, string.Join(",", f.MeshesOf("Ahead").Single().Lights.OrderBy(n => n)));
    }
}
