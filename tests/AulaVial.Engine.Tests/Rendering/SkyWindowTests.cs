using System.Numerics;
using AulaVial.Engine.Raylib;
using StbImageSharp;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// The sky read from its kept image against the sky drawn by its shader over the screen, in a real
/// window (under Xvfb in CI): the same picture while the camera turns a little (the image is read
/// through the new rotation, not drawn again) and after a wide turn (drawn again that frame), and
/// how often the image is drawn. Time is held still so the clouds stand where they were.
/// </summary>
[Collection(WindowCollection.Name)]
public class SkyWindowTests
{
    private static readonly Quaternion Small = Quaternion.CreateFromYawPitchRoll(0.05f, 0.025f, 0.015f);
    private static readonly Quaternion Wide = Quaternion.CreateFromYawPitchRoll(0.7f, -0.1f, 0);

    private sealed class Script : Component
    {
        public RaylibHost Window = null!;
        public string Dir = "";
        public Quaternion Base;
        public readonly Dictionary<int, (int Redraws, int Reuses)> Counts = new();
        private int _frame;

        private void Shot(string name) => Window.RaylibRenderer.CapturePath = Path.Combine(Dir, name + ".png");

        protected override void LateUpdate()
        {
            var r = Window.RaylibRenderer;
            Counts[_frame] = r.SkyImageCounts;
            _frame++;
            var cam = Transform;
            switch (_frame)
            {
                case 1:
                    Window.Clock.TimeScale = 0;
                    Base = cam.Rotation;
                    break;
                case 3: Shot("base"); break;
                case 4:
                    cam.Rotation = Base * Small;
                    Shot("small-kept");
                    break;
                case 5:
                    r.KeptSky = false;
                    Shot("small-direct");
                    break;
                case 6:
                    r.KeptSky = true;
                    cam.Rotation = Base * Wide;
                    Shot("wide-kept");
                    break;
                case 7:
                    r.KeptSky = false;
                    Shot("wide-direct");
                    break;
                case 8: r.KeptSky = true; break;
                case 12: Raylib_cs.Raylib.SetWindowSize(480, 270); break;
                case 21: Window.RequestClose(); break;
            }
        }
    }

    [SkippableFact]
    public void TheKeptSkyLooksLikeTheDrawnOneAndIsRedrawnOnlyWhenTheViewLeavesItOrTheWindowChanges()
    {
        WindowCollection.SkipWithoutDisplay();
        var dir = Directory.CreateTempSubdirectory("aulavial-sky-").FullName;
        Script script;
        try
        {
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial sky test", Width = 640, Height = 360, LogToConsole = false,
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Sky", s =>
                {
                    WorldScene.Build(s);
                    s.Get<RenderSettings>("World").Sky!.Clouds = 0.6f;
                    var cam = s.Get("Main Camera");
                    var sc = cam.AddComponent<Script>();
                    sc.Dir = dir;
                });
                host.LoadFirstScene("Sky");
                script = host.Scenes.ActiveScene!.Get<Script>("Main Camera");
                script.Window = host;
                host.Run();
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            }

            var c = script.Counts;
            // Counts[n] is taken after the frame the script's step n set up was drawn.
            Assert.Equal(1, c[1].Redraws);
            Assert.Equal(c[1].Redraws, c[3].Redraws); // nothing changed
            Assert.Equal(c[3].Redraws, c[4].Redraws); // the small turn only reads the image through the new rotation
            Assert.Equal(c[4].Redraws, c[5].Redraws); // drawn directly: the image is left alone
            Assert.Equal(c[5].Redraws + 1, c[6].Redraws); // the wide turn drew it again, that frame
            Assert.Equal(c[6].Redraws, c[11].Redraws); // and it serves again while the camera holds still
            Assert.True(c[20].Redraws > c[11].Redraws, "the resized window should draw the image again");
            Assert.Equal(c[16].Redraws, c[20].Redraws);
            Assert.True(c[20].Reuses >= 10, $"the image should be read again while nothing changes, {c[20].Reuses} reuses");

            var smallKept = Load(dir, "small-kept");
            var smallDirect = Load(dir, "small-direct");
            var wideKept = Load(dir, "wide-kept");
            var wideDirect = Load(dir, "wide-direct");
            var baseline = Load(dir, "base");
            // The turns change the sky on screen (so a stale image would show), and the kept sky follows them.
            Assert.True(Differ(baseline, smallDirect).Mean > 2, "the small turn should move the picture");
            foreach (var (name, kept, direct) in new[] { ("small turn", smallKept, smallDirect), ("wide turn", wideKept, wideDirect) })
            {
                var (mean, worst, off) = Differ(kept, direct);
                Assert.True(mean < 0.6 && off * 500 < kept.Width * kept.Height,
                    $"{name}: the kept sky differs from the drawn one by {mean:0.00} on average, {off} pixels by more than 8 (worst {worst})");
            }
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            foreach (var f in Directory.GetFiles(dir))
                if (!string.IsNullOrEmpty(keep)) File.Copy(f, Path.ChangeExtension(keep, ".sky-" + Path.GetFileName(f)), overwrite: true);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (double Mean, int Worst, int Off) Differ(ImageResult a, ImageResult b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        int worst = 0, off = 0;
        for (int i = 0; i < a.Data.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
            sum += d;
            worst = Math.Max(worst, d);
            if (d > 8) off++;
        }
        return ((double)sum / (a.Width * a.Height), worst, off);
    }

    private static ImageResult Load(string dir, string name)
    {
        var path = Path.Combine(dir, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
