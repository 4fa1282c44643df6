/*
 * Runs whole scenes through RaylibHost at 640 × 360 and judges them by the pixels of the PNG files
 * they leave. A test registers a scene built on WorldScene, runs the host until it closes, lets
 * the using block dispose it, then loads the screenshots into Picture and compares colours at
 * chosen points or over the whole frame. Pictures come either from a component that sets
 * CapturePath on fixed frames and then closes the window, or from the host's ScreenshotFile
 * option. Files get unique temporary names and are deleted in a finally block, whether the checks
 * pass or not.
 */
using System.Numerics;
using AulaVial.Engine.Raylib;
using StbImageSharp;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// Draws the small road scene in a real window (under Xvfb in CI) and reads the screenshots.
/// Skipped without a display unless AULAVIAL_REQUIRE_ALL=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class WorldWindowTests
{
    /// <summary>
    /// Passed to the host by the road scene test alone; the other tests leave the font options
    /// unset.
    /// </summary>
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>Takes a picture of the plain scene on frame 4, turns on the invert effect, and a second picture on frame 8.</summary>
    private sealed class Shots : Component
    {
        /// <summary>
        /// Set by the test after the scene has loaded and before Run, as LateUpdate uses it without
        /// a null check.
        /// </summary>
        public RaylibHost Host2 = null!;
        public string First = "", Second = "";
        public PostEffect Effect = null!;
        private int _frame;

        protected override void LateUpdate()
        {
            // Counted before the comparisons, so the first LateUpdate is frame 1. The effect is on
            // for two frames before its picture is asked for, and the close comes a frame after
            // that request so the capture can be written.
            _frame++;
            if (_frame == 4) Host2.RaylibRenderer.CapturePath = First;
            if (_frame == 6) Effect.Enabled = true;
            if (_frame == 8) Host2.RaylibRenderer.CapturePath = Second;
            if (_frame == 9) Host2.RequestClose();
        }
    }

    [SkippableFact]
    public void RoadSceneShowsSkyRoadBoxesOnTheirSidesAndThePostPassChangesIt()
    {
        WindowCollection.SkipWithoutDisplay();
        var first = Path.Combine(Path.GetTempPath(), $"aulavial-world-{Guid.NewGuid():N}.png");
        // Only the last extension is replaced, so the second name is the first with .post.png in
        // place of .png.
        var second = Path.ChangeExtension(first, ".post.png");
        (Vector2 Pixel, float Depth)? right = null, left = null;
        try
        {
            // The host is disposed at the end of this block, before the pictures are read.
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial 3D test", Width = 640, Height = 360, LogToConsole = false,
                FontPath = FontDir + "DejaVuSans.ttf", BoldFontPath = FontDir + "DejaVuSans-Bold.ttf",
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("World", s =>
                {
                    WorldScene.Build(s);
                    var cam = s.Get("Main Camera");
                    var fx = cam.AddComponent<PostEffect>();
                    fx.Material = WorldScene.Invert();
                    fx.Material.SetFloat("_Amount", 1f);
                    // Off until Shots enables it on frame 6, so that the first picture shows the
                    // plain scene.
                    fx.Enabled = false;
                    var shots = cam.AddComponent<Shots>();
                    shots.First = first;
                    shots.Second = second;
                    shots.Effect = fx;
                });
                // The scene is loaded apart from Run because the test needs it before the first
                // frame: to hand the host to Shots and to ask the camera where the boxes will
                // appear.
                host.LoadFirstScene("World");
                host.Scenes.ActiveScene!.Get<Shots>("Main Camera").Host2 = host;
                var camera = host.Scenes.ActiveScene!.Get<Camera>("Main Camera");
                // The centres of WorldScene's two boxes, projected at the window's own size. The
                // camera stands still during the run, so these positions hold for both pictures.
                right = camera.WorldToScreen(new Vector3(2.5f, 0.75f, 6), 640, 360);
                left = camera.WorldToScreen(new Vector3(-2.5f, 0.75f, 6), 640, 360);
                host.Run();
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            }

            var a = Load(first);
            var b = Load(second);
            Assert.Equal(640, a.Width);

            // Four rows below the top edge, in the middle. Blue must lead red by more than 40 as
            // well as be bright, so a white or grey top fails.
            var sky = a.At(320, 4);
            Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"top of the frame should be blue sky, got {sky}");
            // WorldScene's road colour is about (89, 92, 97) before lighting. The small channel
            // gaps test for grey, and the range from 50 to 200 leaves room for the light.
            var road = a.At(320, 350);
            Assert.True(Math.Abs(road.R - road.G) < 16 && Math.Abs(road.G - road.B) < 20 && road.R is > 50 and < 200,
                $"bottom of the frame should be grey road, got {road}");

            // +X is on the right of the picture: the red box there, the blue one on the left.
            Assert.True(right!.Value.Pixel.X > 320 && left!.Value.Pixel.X < 320);
            // Truncating to whole pixels is harmless here, as the point is the middle of a box 1.5
            // m wide.
            var red = a.At((int)right.Value.Pixel.X, (int)right.Value.Pixel.Y);
            var blue = a.At((int)left.Value.Pixel.X, (int)left.Value.Pixel.Y);
            Assert.True(red.R > 180 && red.G < 80, $"red box expected at {right.Value.Pixel}, got {red}");
            Assert.True(blue.B > 180 && blue.R < 80, $"blue box expected at {left.Value.Pixel}, got {blue}");

            // The invert pass turned every pixel round.
            foreach (var (x, y) in new[] { (320, 4), (320, 350), ((int)right.Value.Pixel.X, (int)right.Value.Pixel.Y) })
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                // With _Amount at 1 the shader returns 1 - c, so the two pictures should add up to
                // 255 in each channel: a 60 in the first must be 195 in the second, give or take
                // 11.
                Assert.True(Math.Abs(255 - p.R - q.R) < 12 && Math.Abs(255 - p.G - q.G) < 12 && Math.Abs(255 - p.B - q.B) < 12,
                    $"pixel ({x},{y}) {p} should be inverted after the pass, got {q}");
            }
        }
        finally
        {
            // Reached after a failed check too, so the pictures can still be looked at. A value of
            // out/run.png gives out/run.world.png and out/run.world-post.png. A run that broke off
            // early may have left no files, hence the existence checks.
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            if (!string.IsNullOrEmpty(keep))
            {
                if (File.Exists(first)) File.Copy(first, Path.ChangeExtension(keep, ".world.png"), overwrite: true);
                if (File.Exists(second)) File.Copy(second, Path.ChangeExtension(keep, ".world-post.png"), overwrite: true);
            }
            if (File.Exists(first)) File.Delete(first);
            if (File.Exists(second)) File.Delete(second);
        }
    }

    [SkippableFact]
    public void NightRoadIsLitByTheHeadlightsThroughAThreeStepChainThatKeepsThePictureUpright()
    {
        WindowCollection.SkipWithoutDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"aulavial-night-{Guid.NewGuid():N}.png");
        try
        {
            // No component closes this window: the test counts on the host to take the screenshot
            // after 0.1 s and then return from Run.
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial night test", Width = 640, Height = 360, LogToConsole = false,
                ScreenshotFile = shot, ScreenshotAfterSeconds = 0.1f,
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Night", s =>
                {
                    WorldScene.Build(s);
                    var settings = s.Get<RenderSettings>("World");
                    settings.Sky = Sky.Night();
                    // With the ambient colour near black and the sun off, a bright road has to be
                    // the work of the headlights.
                    settings.AmbientColor = new Color(0.05f, 0.05f, 0.08f);
                    s.Get<Light>("Sun").Enabled = false;
                    foreach (var x in new[] { -0.8f, 0.8f })
                    {
                        var lamp = s.CreateObject("Headlight");
                        lamp.Transform.Position = new Vector3(x, 0.8f, -6);
                        // Aimed slightly down: from 0.8 m up, a slope of 0.12 meets the road 0.8 /
                        // 0.12 = 6.7 m ahead, near z = 0.7.
                        lamp.Transform.Rotation = Quaternions.LookRotation(new Vector3(0, -0.12f, 1));
                        var l = lamp.AddComponent<Light>();
                        l.Type = LightType.Spot;
                        l.SpotAngle = 40;
                        l.Range = 45;
                        l.Intensity = 2.2f;
                        l.Color = new Color(1, 0.95f, 0.85f);
                    }
                    // Identity, identity, then a red tint: the picture must come out upright and tinted.
                    const string copy = "#version 330\nin vec2 fragTexCoord; uniform sampler2D texture0; out vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }";
                    const string tint = "#version 330\nin vec2 fragTexCoord; uniform sampler2D texture0; uniform vec3 _Tint; out vec4 finalColor;\nvoid main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb * _Tint, 1.0); }";
                    var fx = s.Get("Main Camera").AddComponent<PostEffect>();
                    // Three steps is an odd number, so a flip in each step would not cancel out
                    // and the picture would end upside down.
                    fx.Material = new PostMaterial("Chain", copy, copy, tint);
                    // Red is kept while green and blue are halved: a pixel of (120, 118, 100)
                    // should leave the chain as (120, 59, 50).
                    fx.Material.SetVector("_Tint", new Vector3(1, 0.5f, 0.5f));
                });
                host.Run("Night");
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            }
            var img = Load(shot);
            var sky = img.At(320, 4);
            // A point on the road within the beams, left of the middle; in an upside-down picture
            // row 109 would be read here instead. The dark sample is taken near the bottom left
            // corner.
            var litRoad = img.At(270, 250);
            var darkRoad = img.At(8, 352);
            Assert.True(sky.R + sky.G + sky.B < 60, $"night sky should be dark, got {sky}");
            Assert.True(litRoad.R > darkRoad.R + 60, $"road in the headlights {litRoad} should be much brighter than outside them {darkRoad}");
            // Without the tint the lit road is nearly neutral: road times lamp gives 0.35 × 1 =
            // 0.35 for red and 0.36 × 0.95 = 0.342 for green. A lead of more than 25 therefore has
            // to come from the last step.
            Assert.True(litRoad.R > litRoad.G + 25, $"the tint pass should redden the picture, got {litRoad}");
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            if (!string.IsNullOrEmpty(keep) && File.Exists(shot)) File.Copy(shot, Path.ChangeExtension(keep, ".night.png"), overwrite: true);
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [SkippableFact]
    public void RetroreflectiveCardsShineInTheBeamBeyondTheLampsRangeWherePlainOnesStayDark()
    {
        WindowCollection.SkipWithoutDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"aulavial-retro-{Guid.NewGuid():N}.png");
        // The lamp stands at (0, 1.2, -7), level with the cards. The two far ones are 2.6 degrees
        // off its axis, so distance is what sets them apart from Near; Aside is 11.4 m away but 52
        // degrees off.
        var cards = new Dictionary<string, Vector3>
        {
            ["Reflective"] = new(-1.5f, 1.2f, 26f),   // 33 m from the lamp: past its 20 m, inside twice that
            ["Plain"] = new(1.5f, 1.2f, 26f),
            ["Near"] = new(0f, 1.2f, 6f),           // inside the range, on the beam
            ["Aside"] = new(9f, 1.2f, 0f),          // inside the range, outside the cone
        };
        // Filled while the scene's camera exists and read once the host is gone.
        var pixels = new Dictionary<string, Vector2>();
        try
        {
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial retroreflection test", Width = 640, Height = 360, LogToConsole = false,
                ScreenshotFile = shot, ScreenshotAfterSeconds = 0.1f,
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Dark", s =>
                {
                    WorldScene.Build(s);
                    var settings = s.Get<RenderSettings>("World");
                    settings.Sky = Sky.Night();
                    settings.AmbientColor = new Color(0.02f, 0.02f, 0.03f);
                    s.Get<Light>("Sun").Enabled = false;
                    foreach (var name in new[] { "RightBox", "LeftBox" }) s.Get(name).SetActive(false);
                    var lamp = s.CreateObject("Lamp");
                    // No rotation is set, so the lamp shines level along +Z, towards the cards at
                    // its own height.
                    lamp.Transform.Position = new Vector3(0, 1.2f, -7f);
                    var l = lamp.AddComponent<Light>();
                    l.Type = LightType.Spot;
                    l.SpotAngle = 30;
                    l.Range = 20;
                    l.Intensity = 3f;
                    foreach (var (name, at) in cards)
                    {
                        var card = s.CreateObject(name);
                        card.Transform.Position = at;
                        var m = Material.Lit(name, Color.White);
                        // Apart from their side of the road, the two far cards differ in these
                        // properties alone. A reach of 2 stretches the 20 m range to 40 m for this
                        // card, which covers its 33 m.
                        if (name == "Reflective") { m.Retroreflective = 1f; m.RetroreflectiveReach = 2f; }
                        card.AddComponent<MeshRenderer>().Set(Mesh.Quad(1.2f, 1.2f), m);
                    }
                });
                host.LoadFirstScene("Dark");
                var camera = host.Scenes.ActiveScene!.Get<Camera>("Main Camera");
                foreach (var (name, at) in cards)
                {
                    // Value throws when WorldToScreen returns null, so a card that can't be
                    // projected fails the test here and not at the pixel checks.
                    pixels[name] = camera.WorldToScreen(at, 640, 360)!.Value.Pixel;
                }
                host.Run();
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            }
            var img = Load(shot);
            (int R, int G, int B) At(string name) => img.At((int)pixels[name].X, (int)pixels[name].Y);
            // The four checks lean on each other: Near shows that the lamp does light plain cards,
            // so the dark Plain card is down to distance, and the bright Reflective card beside it
            // down to its material.
            Assert.True(At("Reflective").R > 120, $"the reflective card past the range should shine, got {At("Reflective")}");
            Assert.True(At("Plain").R < 40, $"the plain card past the range should stay dark, got {At("Plain")}");
            Assert.True(At("Near").R > 120, $"a plain card on the beam inside the range is lit, got {At("Near")}");
            Assert.True(At("Aside").R < 40, $"a card beside the lamp, outside its cone, stays dark, got {At("Aside")}");
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            if (!string.IsNullOrEmpty(keep) && File.Exists(shot)) File.Copy(shot, Path.ChangeExtension(keep, ".retro.png"), overwrite: true);
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    /// <summary>The night road lit by two headlights of the given colours, no effect; the screenshot read back.</summary>
    private static Picture NightRoad(Color left, Color right)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"aulavial-beam-{Guid.NewGuid():N}.png");
        try
        {
            // Disposed before the method returns, so a second call opens its window after the
            // first one has closed.
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial beam test", Width = 640, Height = 360, LogToConsole = false,
                ScreenshotFile = shot, ScreenshotAfterSeconds = 0.1f, Quality = QualityLevel.High,
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Night", s =>
                {
                    WorldScene.Build(s);
                    var settings = s.Get<RenderSettings>("World");
                    settings.Sky = Sky.Night();
                    settings.AmbientColor = new Color(0.05f, 0.05f, 0.08f);
                    s.Get<Light>("Sun").Enabled = false;
                    // The lamps share their aim, cone, range and intensity and mirror each other
                    // in x, so whether they are alike depends on the two colours passed in.
                    foreach (var (x, c) in new[] { (-0.8f, left), (0.8f, right) })
                    {
                        var lamp = s.CreateObject("Headlight");
                        lamp.Transform.Position = new Vector3(x, 0.8f, -6);
                        lamp.Transform.Rotation = Quaternions.LookRotation(new Vector3(0, -0.12f, 1));
                        var l = lamp.AddComponent<Light>();
                        l.Type = LightType.Spot;
                        l.SpotAngle = 30;
                        l.SpotSoftness = 0.7f;
                        l.Range = 45;
                        l.Intensity = 2.2f;
                        l.Color = c;
                    }
                });
                host.Run("Night");
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            }
            // Load reads the whole picture into memory, so the finally block can delete the file
            // before the caller looks at it.
            return Load(shot);
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TwinHeadlightsDrawnAsOneBeamLightTheRoadAsTheTwoLampsDo()
    {
        WindowCollection.SkipWithoutDisplay();
        var white = new Color(1, 0.95f, 0.85f);
        // Alike, the two are one beam; a colour a hair apart keeps them two lamps.
        var beam = NightRoad(white, white);
        // The blues differ by 0.0001, about 0.03 of one step in 255: enough to make the colours
        // unequal, too little to explain a visible difference between the pictures.
        var two = NightRoad(white, new Color(1, 0.95f, 0.8501f));
        long off = 0, lit = 0;
        int worst = 0;
        for (int y = 0; y < beam.Height; y++)
            for (int x = 0; x < beam.Width; x++)
            {
                var a = beam.At(x, y);
                var b = two.At(x, y);
                // The largest gap of the three channels counts, so a shift in one colour is not
                // averaged away.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 6) off++;
                if (a.R > 60) lit++;
            }
        // Two black pictures would agree perfectly, so first more than a twentieth of the frame,
        // 11,520 of 230,400 pixels, must be bright.
        Assert.True(lit > beam.Width * beam.Height / 20, $"the beam should light the road ({lit} bright pixels)");
        // Fewer than one pixel in a thousand may differ by more than 6: at this size, 230 at most.
        Assert.True(off * 1000 < beam.Width * beam.Height, $"{off} pixels differ by more than 6 (worst {worst}) between one beam and two lamps");
    }

    /// <summary>Pictures of the same chain on frame 4 with every row drawn and on frame 8 with the last step over some rows.</summary>
    private sealed class RowShots : Component
    {
        /// <summary>
        /// Set once the scene has loaded; the other public fields are filled while it is being
        /// built. LateUpdate needs them all.
        /// </summary>
        public RaylibHost Host2 = null!;
        public string Whole = "", Rows = "";
        public PostEffect Effect = null!;
        public PostRows Band;
        private int _frame;

        protected override void LateUpdate()
        {
            _frame++;
            if (_frame == 4) Host2.RaylibRenderer.CapturePath = Whole;
            // Pass 0 still writes the whole of image A. Only pass 1, which reads A and writes the
            // screen, is held to the band, so the rows it draws have complete input.
            if (_frame == 6) Effect.SetSteps(new PostStep(0, PostImage.Frame, PostImage.A), new PostStep(1, PostImage.A, PostImage.Screen) { Rows = Band });
            if (_frame == 8) Host2.RaylibRenderer.CapturePath = Rows;
            if (_frame == 9) Host2.RequestClose();
        }
    }

    [SkippableFact]
    public void AStepOverSomeRowsDrawsThemAsTheWholePictureWouldAndFillsTheOthers()
    {
        WindowCollection.SkipWithoutDisplay();
        var whole = Path.Combine(Path.GetTempPath(), $"aulavial-rows-{Guid.NewGuid():N}.png");
        var rows = Path.ChangeExtension(whole, ".rows.png");
        // From a quarter to half of the height, counted from the bottom, with the colour expected
        // in the remaining rows.
        var band = new PostRows(0.25f, 0.5f, new Color(0.2f, 0.8f, 0.4f));
        try
        {
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial rows test", Width = 640, Height = 360, LogToConsole = false,
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Rows", s =>
                {
                    WorldScene.Build(s);
                    // A pattern of the texture coordinate alone (the scene may move), then a pass that reads it
                    // back and adds its own coordinate: a row drawn upside down or shifted changes both.
                    const string pattern = "#version 330\nin vec2 fragTexCoord; out vec4 finalColor;\nvoid main() { finalColor = vec4(fract(fragTexCoord * vec2(7.0, 5.0)), 0.3, 1.0); }";
                    const string mixed = "#version 330\nin vec2 fragTexCoord; uniform sampler2D texture0; out vec4 finalColor;\nvoid main() { finalColor = vec4(texture(texture0, fragTexCoord).rg * 0.5 + fragTexCoord * 0.5, texture(texture0, fragTexCoord).b, 1.0); }";
                    var cam = s.Get("Main Camera");
                    var fx = cam.AddComponent<PostEffect>();
                    // No steps are set here, so until RowShots sets them on frame 6 the two passes
                    // run in order over the whole picture.
                    fx.Material = new PostMaterial("Rows", pattern, mixed);
                    var shots = cam.AddComponent<RowShots>();
                    (shots.Whole, shots.Rows, shots.Effect, shots.Band) = (whole, rows, fx, band);
                });
                host.LoadFirstScene("Rows");
                host.Scenes.ActiveScene!.Get<RowShots>("Main Camera").Host2 = host;
                host.Run();
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            }
            var a = Load(whole);
            var b = Load(rows);
            // Rows 90 to 179 from the bottom: picture rows 180 to 269 from the top.
            var (first, end) = band.PixelRows(360);
            // The end is exclusive: 0.25 × 360 = 90 and 0.5 × 360 = 180, a band of 90 rows.
            Assert.Equal((90, 180), (first, end));
            // The fill as the bytes a screenshot holds: (0.2, 0.8, 0.4) is (51, 204, 102).
            var fill = band.Fill.ToBytes();
            int wrongInside = 0, wrongOutside = 0;
            for (int y = 0; y < 360; y++)
                for (int x = 0; x < 640; x++)
                {
                    // Turns the bottom-up band into the picture's top-down y: from 360 - 180 = 180
                    // up to, but not including, 360 - 90 = 270.
                    bool drawn = y >= 360 - end && y < 360 - first;
                    var p = b.At(x, y);
                    // Compared without a tolerance, which is possible because the passes depend on
                    // the texture coordinate and not on the scene.
                    if (drawn && p != a.At(x, y)) wrongInside++;
                    if (!drawn && p != (fill.R, fill.G, fill.B)) wrongOutside++;
                }
            // Mismatches are counted first and checked once, so a failure tells how many pixels
            // went wrong inside the band and how many outside it.
            Assert.Equal((0, 0), (wrongInside, wrongOutside));
        }
        finally
        {
            if (File.Exists(whole)) File.Delete(whole);
            if (File.Exists(rows)) File.Delete(rows);
        }
    }

    /// <summary>
    /// A missing screenshot fails with its path. Asking for RGBA gives four bytes a pixel whatever
    /// channels the PNG has, which Picture.At relies on.
    /// </summary>
    private static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using var stream = File.OpenRead(path);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    /// <summary>
    /// Pixels lie row by row from the top, four bytes each; At leaves the alpha byte out.
    /// </summary>
    private sealed record Picture(int Width, int Height, byte[] Data)
    {
        public (int R, int G, int B) At(int x, int y)
        {
            // In a picture 640 wide, (320, 4) starts at byte (4 × 640 + 320) × 4 = 11,520. Callers
            // keep x below Width, as a larger x would read from the next row instead of throwing.
            int i = (y * Width + x) * 4;
            return (Data[i], Data[i + 1], Data[i + 2]);
        }
    }
}
