/*
 * Draws a table of panels in a single window, first with each panel and its shadow as one picture,
 * then with the two drawn apart, and compares the screenshots over the whole frame. Build places
 * the panels, and Shots takes the counts and captures, turns PanelPictures off in between and
 * closes the window. The test sorts pixels by how much they differ: up to 2 is ignored, 3 to 8 is
 * counted as shadow difference, and more is accepted only on a rounded corner. OnCornerArc decides
 * that from the same table Build uses, so the table's units must be window pixels.
 */
using AulaVial.Engine.Raylib;
using StbImageSharp;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// Panels drawn with their shadow as one picture against the panel and shadow drawn one after the
/// other, in one real window, pixel by pixel. Skipped without a display unless AULAVIAL_REQUIRE_ALL=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class PanelPatchWindowTests
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    private sealed class Shots : Component
    {
        public RaylibHost Window = null!;
        public string Pictures = "", Apart = "";
        public int PanelShadows, Shadows;
        private int _frame;

        protected override void LateUpdate()
        {
            _frame++;
            var r = Window.RaylibRenderer;
            // Taken while pictures are still on, so that the counts describe the joined form and
            // not the one drawn after frame 12.
            if (_frame == 10) (PanelShadows, Shadows) = (r.Stats.PanelShadows, r.Stats.Shadows);
            if (_frame == 10) r.CapturePath = Pictures;
            // Nothing here turns pictures on, so the first capture relies on the renderer starting
            // with them on; the test's check of PanelShadows would show if it did not.
            if (_frame == 12) r.PanelPictures = false;
            if (_frame == 14) r.CapturePath = Apart;
            if (_frame == 15) Window.RequestClose();
        }
    }

    // Opaque and half-clear panels, small and large corners, a round button, over a dark back.
    private static readonly (float X, float Y, float W, float H, float Radius, Color Color)[] Panels =
    [
        (40, 40, 400, 200, 12, new Color(0.28f, 0.3f, 0.34f, 1)),
        (480, 60, 240, 72, 12, new Color(1f, 0.76f, 0.05f, 1)),
        (760, 60, 300, 120, 16, new Color(0.12f, 0.37f, 0.68f, 0.5f)),
        (40, 300, 230, 112, 14, new Color(0.10f, 0.11f, 0.13f, 0.72f)),
        (320, 300, 180, 180, 90, new Color(0.9f, 0.2f, 0.2f, 1)),
        (560, 300, 150, 64, 22, new Color(0.9f, 0.9f, 0.9f, 1)),
        (760, 300, 500, 72, 30, new Color(0.2f, 0.6f, 0.3f, 0.85f)),
        (40, 520, 300, 150, 0, new Color(0.5f, 0.4f, 0.8f, 1)),
    ];

    private static void Build(Scene scene)
    {
        var canvas = Widgets.NewCanvas(scene).GameObject;
        // With a shadow of its own this panel would raise the shadow count above Panels.Length.
        Widgets.NewPanel(canvas, "Back", new Color(0.17f, 0.18f, 0.21f, 1), 0, shadow: false);
        for (int i = 0; i < Panels.Length; i++)
        {
            var (x, y, w, h, radius, color) = Panels[i];
            var panel = Widgets.NewPanel(canvas, "Panel" + i, color, radius);
            panel.RectTransform.Place(Anchor.TopLeft, x, y, w, h);
        }
    }

    [SkippableFact]
    public void PanelsDrawnWithTheirShadowAsOnePictureMatchTheTwoDrawnApart()
    {
        WindowCollection.SkipWithoutDisplay();
        var pictures = Path.Combine(Path.GetTempPath(), $"aulavial-panels-{Guid.NewGuid():N}.png");
        var apart = Path.ChangeExtension(pictures, ".apart.png");
        try
        {
            int panelShadows, shadows;
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial panel picture test", Width = 1280, Height = 720, LogToConsole = false,
                FontPath = FontDir + "DejaVuSans.ttf", BoldFontPath = FontDir + "DejaVuSans-Bold.ttf",
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Panels", s =>
                {
                    Build(s);
                    var shots = s.CreateObject("Shots").AddComponent<Shots>();
                    shots.Pictures = pictures;
                    shots.Apart = apart;
                });
                host.LoadFirstScene("Panels");
                var shots = host.Scenes.ActiveScene!.Get<Shots>("Shots");
                shots.Window = host;
                host.Run();
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
                (panelShadows, shadows) = (shots.PanelShadows, shots.Shadows);
            }
            // Every panel must have a shadow, and each must have been drawn in the joined form.
            // Otherwise both captures could show the same way of drawing, and their agreement
            // would prove nothing.
            Assert.Equal((Panels.Length, Panels.Length), (panelShadows, shadows));

            var a = Load(pictures);
            var b = Load(apart);
            int shadowOff = 0, worst = 0;
            var misplaced = new List<string>();
            // Counted per panel, because the number allowed grows with the panel's radius.
            var arcs = new int[Panels.Length];
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    int i = (y * a.Width + x) * 4, d = 0;
                    // The largest gap among red, green and blue; alpha is left out.
                    for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Data[i + c] - b.Data[i + c]));
                    if (d <= 2) continue;
                    if (d <= 8) { shadowOff++; continue; }
                    // A pixel whose centre lies within a pixel of a corner's arc may fall either side of it.
                    int on = Array.FindIndex(Panels, p => OnCornerArc(p, x + 0.5f, y + 0.5f));
                    // FindIndex gives -1 when the pixel is on no panel's arc. One such pixel fails
                    // the test, so the list stops at 20 only to keep the message readable.
                    if (on >= 0) arcs[on]++;
                    else if (misplaced.Count < 20) misplaced.Add($"({x},{y}) by {d}");
                    worst = Math.Max(worst, d);
                }
            }
            Assert.True(misplaced.Count == 0, $"pixels off the corners' arcs differ by more than 8: {string.Join("; ", misplaced)}");
            // The shadows differ as the baked patch does from its layers.
            Assert.True(shadowOff < 800, $"{shadowOff} pixels differ by 3 to 8");
            for (int k = 0; k < Panels.Length; k++)
            {
                float arc = 2 * MathF.PI * Panels[k].Radius; // the four quarter circles
                // Up to half of the arc's length may differ: radius 12 gives about 75 pixels and
                // allows 37. Radius 0 allows none.
                Assert.True(arcs[k] <= arc / 2, $"panel {k}: {arcs[k]} pixels of its corners' arcs differ, of about {arc:0} on them");
            }
        }
        finally
        {
            // With out.png this keeps out.pictures.png and out.apart.png, also after a failed
            // comparison.
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            foreach (var (file, tag) in new[] { (pictures, "pictures"), (apart, "apart") })
            {
                if (!string.IsNullOrEmpty(keep) && File.Exists(file)) File.Copy(file, Path.ChangeExtension(keep, "." + tag + ".png"), overwrite: true);
                if (File.Exists(file)) File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Clamping the point to the panel inset by its radius gives the centre of the nearest corner
    /// circle, and the point counts when its distance from there is within 1 of the radius. For the
    /// first panel, (43.5, 43.5) clamps to (52, 52) and lies 12.02 away against a radius of 12, so
    /// it is on the arc; (41.5, 41.5) lies 14.85 away and is not.
    /// </summary>
    private static bool OnCornerArc((float X, float Y, float W, float H, float Radius, Color Color) p, float x, float y)
    {
        float r = p.Radius;
        // Square corners have no arc, so any large difference at such a panel is reported as
        // misplaced.
        if (r <= 0) return false;
        // The radius may be at most half of either side, or Math.Clamp throws because its lower
        // bound passes the upper. The round button is exactly at that limit: both bounds for x are
        // 410, so all its points are measured from one centre.
        float cx = Math.Clamp(x, p.X + r, p.X + p.W - r), cy = Math.Clamp(y, p.Y + r, p.Y + p.H - r);
        // Exact comparison works here, since Clamp returns its input unchanged when it is already
        // within the bounds.
        if (cx == x || cy == y) return false; // beside a straight edge, not a corner
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return MathF.Abs(d - r) <= 1;
    }

    private static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
