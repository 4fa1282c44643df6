/*
 * Renders one test road under a series of drunk-vision settings and compares the saved pictures
 * numerically. A Director component on the camera works through the looks by counting frames,
 * requests a capture of each and closes the host after the last. Only when the window has been
 * disposed does the test load the pictures and measure them: Difference tells how far two are
 * apart, Brightness finds the eyelids and the road between them. A final pixel scan checks that
 * rows left undrawn by the effect look the same as drawn ones.
 */
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Car.Brake;

namespace AulaVial.App.Tests;

/// <summary>
/// The drunk-vision shader in a real window (under Xvfb): its five passes compile, and each level
/// changes the picture of a small road the way it should. Skipped without a display unless
/// AULAVIAL_REQUIRE_ALL=1; AULAVIAL_KEEP_SCREENSHOT=/some/dir/drunk.png keeps the pictures.
/// </summary>
public sealed class DrunkShaderWindowTests : WindowTest
{
    /// <summary>
    /// The index is the shot number that Director derives from its frame count and Look switches
    /// on, so the order here and the cases there must change together.
    /// </summary>
    private static readonly string[] Shots = ["plain", "level1", "level2", "level2-split", "level3", "level3-every-row"];
    /// <summary>Sets each look up, lets it run a few frames and saves the picture.</summary>
    private sealed class Director : Component
    {
        public RaylibHost host = null!;
        public DrunkEffect effect = null!;
        public string folder = "";
        public bool rowsSkipped;
        private int frame;

        /// <summary>
        /// Six frames go to a shot: the look is set on the first and captured on the fifth. Frame 1
        /// sets shot 0 and frame 5 saves "plain"; frame 7 sets shot 1 and frame 11 saves "level1";
        /// frame 35 saves the sixth picture and frame 36, where shot is 6, closes the window.
        /// </summary>
        protected override void LateUpdate()
        {
            frame++;
            var shot = frame / 6;
            // Runs after the effect has set its steps: the last shot draws the eyelids over every row.
            if (shot == 5 && effect.Steps[^1].Rows != null)
            {
                rowsSkipped = true;
                effect.Steps[^1] = effect.Steps[^1] with { Rows = null };
            }
            switch (frame % 6)
            {
                case 1:
                    Look(shot);
                    break;
                case 5 when shot < Shots.Length:
                    host.RaylibRenderer.CapturePath = Path.Combine(folder, Shots[shot] + ".png");
                    break;
                case 0 when shot == Shots.Length:
                    host.RequestClose();
                    break;
            }
        }

        /// <summary>
        /// Looks build on one another: shot 3 changes only the type and keeps level 2 from shot 2.
        /// Shot 0 has no case because the effect starts disabled, and shot 5 has none because it
        /// repeats shot 4 with the row limit removed.
        /// </summary>
        private void Look(int shot)
        {
            switch (shot)
            {
                case 1:
                    effect.Enabled = true;
                    effect.SetDrunkLevel(1);
                    break;
                case 2:
                    effect.SetDrunkLevel(2);
                    break;
                case 3:
                    effect.m_Type = DrunkVision.EType.ET_Splitted;
                    break;
                case 4:
                    // Back to the rotated type, so that level 3 is measured against the same kind
                    // of double image as level 2.
                    effect.m_Type = DrunkVision.EType.ET_Rotated;
                    effect.SetDrunkLevel(3);
                    // Where the eyelid sequence settles: half closed.
                    effect.StopAllCoroutines();
                    // Set after the coroutines are stopped, since a running one could overwrite
                    // it. The expected open rows are computed from the same 0.2 further down, so
                    // the two values must stay equal.
                    effect.m_EyeClose = 0.2f;
                    break;
            }
        }
    }

    [SkippableFact]
    public void TheFivePassesCompileAndEveryLevelChangesTheRoad()
    {
        RequireDisplay();

        var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        Director? shown = null;
        using (var host = new RaylibHost(new HostOptions
        {
            Title = "AulaVial drunk vision", Width = 1280, Height = 720, LogToConsole = false, RandomSeed = 3,
            FontPath = Path.Combine(fonts, "DejaVuSans.ttf"), BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
        }))
        {
            host.Scenes.Register("DrunkRoad", s =>
            {
                var cam = DrunkTestRoad.Build(s);
                var effect = cam.AddComponent<DrunkEffect>();
                effect.m_RGBShiftFactor = 0.03f;
                // Keeps the first picture sober; Look switches the effect on at shot 1.
                effect.Enabled = false;
                var director = cam.AddComponent<Director>();
                director.host = (RaylibHost)s.Host;
                director.effect = effect;
                director.folder = dir;
                shown = director;
            });
            host.Run("DrunkRoad");
            Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.True(shown!.rowsSkipped, "the half-shut lids should leave rows undrawn");
        }
        Keep();

        var plain = Load("plain");
        var level1 = Load("level1");
        var level2 = Load("level2");
        var split = Load("level2-split");
        var level3 = Load("level3");

        // Each level moves the picture further from the sober one; the two double images differ.
        var d1 = Difference(plain, level1);
        var d2 = Difference(plain, level2);
        var d3 = Difference(plain, level3);
        // Differences are on the 0 to 255 scale of a colour channel, averaged over the whole
        // picture.
        Assert.True(d1 > 1.5f, $"level 1 should change the picture, mean difference {d1}");
        Assert.True(d2 > d1, $"level 2 ({d2}) should be stronger than level 1 ({d1})");
        Assert.True(d3 > d2, $"level 3 ({d3}) should be stronger than level 2 ({d2})");
        Assert.True(Difference(level2, split) > 1.5f, "the split double image should differ from the rotated one");

        // Level 3: the lids cover the top and the bottom, the road shows between them.
        Assert.True(Brightness(level3, 0, 40) < 25, "top lid should be dark");
        Assert.True(Brightness(level3, 680, 720) < 25, "bottom lid should be dark");
        Assert.True(Brightness(level3, 340, 380) > 60, "the middle should still show the road");
        Assert.True(Brightness(plain, 0, 40) > 120, "the sober picture has sky at the top");

        // The rows the shut lids cover are filled, not drawn: drawn, they hold the lids' colour all the same.
        var (first, end) = DrunkVision.LidsOpen(0.2f)!.Value.PixelRows(level3.Height);
        // For 720 rows the opening must be 360 to 480 rows high.
        Assert.InRange(end - first, level3.Height / 2, level3.Height * 2 / 3);
        var skin = DrunkVision.LidSkin.ToBytes();
        foreach (var picture in new[] { level3, Load("level3-every-row") })
        {
            int notSkin = 0;
            for (int y = 0; y < picture.Height; y++)
            {
                // Skips the open rows after turning them upside down. With first 100 and end 500
                // of 720, the opening is y 220 to 619, and the rest must be lid.
                if (y >= picture.Height - end && y < picture.Height - first) continue;
                for (int x = 0; x < picture.Width; x++)
                {
                    int i = (y * picture.Width + x) * 4;
                    // The match is exact, without tolerance, so a filled row and a drawn row have
                    // to give the very same bytes.
                    if ((picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]) != (skin.R, skin.G, skin.B)) notSkin++;
                }
            }
            Assert.Equal(0, notSkin);
        }
    }

    private void Keep()
    {
        // The variable names a picture, not a folder: /some/dir/drunk.png yields
        // /some/dir/drunk.drunk-plain.png and its siblings. When it is unset nothing is kept.
        var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        foreach (var shot in Shots)
        {
            var from = Path.Combine(dir, shot + ".png");
            if (File.Exists(from))
            {
                File.Copy(from, Path.ChangeExtension(keep, ".drunk-" + shot + ".png"), overwrite: true);
            }
        }
    }

    private Texture Load(string shot)
    {
        var path = Path.Combine(dir, shot + ".png");
        Assert.True(File.Exists(path), "no screenshot " + path);
        return Texture.LoadPng(path);
    }

    /// <summary>
    /// Averages the three colour channels of a pixel and then all pixels, leaving alpha out. A
    /// pixel that differs by 30 in red alone counts as 10. The sizes must agree because one index
    /// is used for both pictures.
    /// </summary>
    private static float Difference(Texture a, Texture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            sum += (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2])) / 3.0;
        }
        return (float)(sum / (a.Pixels.Length / 4));
    }

    /// <summary>Mean brightness of the rows from <paramref name="top"/> to <paramref name="bottom"/> (pixels, top first).</summary>
    private static float Brightness(Texture t, int top, int bottom)
    {
        double sum = 0;
        var n = 0;
        // The bottom row is excluded and capped at the picture's height. If no row is left the
        // result is NaN, which fails both the "darker than" and the "brighter than" checks.
        for (var y = top; y < Math.Min(bottom, t.Height); y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var i = (y * t.Width + x) * 4;
                sum += (t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2]) / 3.0;
                n++;
            }
        }
        return (float)(sum / n);
    }
}
