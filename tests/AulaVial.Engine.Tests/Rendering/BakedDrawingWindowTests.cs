/*
 * Draws one fixed scene in a single window, first with baked shadows and outlines, then with the
 * layered forms, and compares the two screenshots. Build lays out the panels and texts; the Shots
 * component counts frames, requests the captures, flips the renderer's switches and closes the
 * window, which ends Run. The test then loads both pictures, and Compare reduces a rectangle of
 * them to a Difference whose counts are held to limits. Shots must have its paths and its Window
 * before Run starts, because LateUpdate uses them.
 */
using AulaVial.Engine.Raylib;
using StbImageSharp;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// Baked shadows and outlines against the forms they replace (six shadow layers, eight offset glyph
/// copies), drawn in turn in one real window and compared pixel by pixel. Skipped without a display
/// unless AULAVIAL_REQUIRE_ALL=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class BakedDrawingWindowTests
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>Frame 12 baked, frame 16 in the reference form; closes after. Notes how outlines were drawn on the way.</summary>
    private sealed class Shots : Component
    {
        public RaylibHost Window = null!;
        public string Baked = "", Reference = "";
        /// <summary>
        /// Entry i describes frame i + 1, since each is added one frame late: frame 2 adds entry 0,
        /// the counts of frame 1.
        /// </summary>
        public readonly List<(int Baked, int Copies)> Outlines = new();
        private int _frame;

        protected override void LateUpdate()
        {
            _frame++;
            var r = Window.RaylibRenderer;
            // The shadow patches themselves; panels drawn with their shadow as one picture are held to these in PanelPatchWindowTests.
            r.PanelPictures = false;
            if (_frame > 1) Outlines.Add((r.Stats.OutlineGlyphs, r.Stats.OutlineCopies)); // the frame before this one
            if (_frame == 12) r.CapturePath = Baked;
            // Switched two frames after the baked capture is requested and two before the
            // reference one, so neither picture falls on the change itself.
            if (_frame == 14) r.BakedShadows = r.BakedOutlines = false;
            if (_frame == 16) r.CapturePath = Reference;
            // Closes one frame after the last request, so that frame 16 is drawn and captured
            // first.
            if (_frame == 17) Window.RequestClose();
        }
    }

    /// <summary>
    /// The positions go with the two rectangles the test compares: panels within y 20 to 240, texts
    /// within y 280 to 540. Anything moved out of its rectangle is no longer checked.
    /// </summary>
    private static void Build(Scene scene)
    {
        var canvas = Widgets.NewCanvas(scene).GameObject;
        // One flat colour with no shadow of its own, so that Compare can take a single pixel as
        // the background for a whole rectangle.
        Widgets.NewPanel(canvas, "Back", new Color(0.17f, 0.18f, 0.21f, 1), 0, shadow: false);
        var card = Widgets.NewPanel(canvas, "Card", new Color(0.28f, 0.3f, 0.34f, 1), 12);
        card.RectTransform.Place(Anchor.TopLeft, 40, 40, 400, 200);
        var button = Widgets.NewPanel(canvas, "Button", new Color(1f, 0.76f, 0.05f, 1), 12);
        button.RectTransform.Place(Anchor.TopLeft, 480, 60, 240, 72);
        var faded = Widgets.NewPanel(canvas, "Faded", new Color(0.12f, 0.37f, 0.68f, 0.5f), 16);
        faded.RectTransform.Place(Anchor.TopLeft, 760, 60, 300, 120);
        Outlined(canvas, "Score", "120 puntos", 28, 2, new Color(0, 0.77f, 0.42f, 1), 40, 300);
        Outlined(canvas, "Big", "0 ÑÁ", 52, 2, new Color(0, 0.77f, 0.42f, 1), 40, 380);
        Outlined(canvas, "Hint", "Pulsa ESPACIO para frenar", 22, 1, Color.Black, 40, 480);
        Outlined(canvas, "Bold", "¡FRENA!", 44, 2, Color.Black, 640, 300, bold: true);
    }

    private static void Outlined(GameObject canvas, string name, string value, int size, float width, Color outline, float x, float y, bool bold = false)
    {
        var t = Widgets.NewText(canvas, name, value, size, TextAnchor.UpperLeft, Color.White, bold);
        t.OutlineColor = outline;
        t.OutlineWidth = width;
        t.RectTransform.Place(Anchor.TopLeft, x, y, 560, size * 1.4f);
    }

    [SkippableFact]
    public void BakedShadowsAndOutlinesMatchTheLayersTheyReplace()
    {
        WindowCollection.SkipWithoutDisplay();
        var baked = Path.Combine(Path.GetTempPath(), $"aulavial-baked-{Guid.NewGuid():N}.png");
        // Swaps the extension only: name.png becomes name.layers.png beside it.
        var reference = Path.ChangeExtension(baked, ".layers.png");
        try
        {
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial baked drawing test", Width = 1280, Height = 720, LogToConsole = false,
                FontPath = FontDir + "DejaVuSans.ttf", BoldFontPath = FontDir + "DejaVuSans-Bold.ttf",
                HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Baked", s =>
                {
                    Build(s);
                    var shots = s.CreateObject("Shots").AddComponent<Shots>();
                    shots.Baked = baked;
                    shots.Reference = reference;
                });
                host.LoadFirstScene("Baked");
                var shots = host.Scenes.ActiveScene!.Get<Shots>("Shots");
                // Set here because Shots is created inside the scene's build function; it has to
                // happen before Run, whose first LateUpdate reads Window.
                shots.Window = host;
                host.Run();
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
                // Outlines are baked a few glyphs a frame, the rest drawn as copies meanwhile; then all baked.
                var first = shots.Outlines[0];
                Assert.True(first.Baked >= RaylibOutlines.BakesPerFrame, $"first frame: {first}");
                // A glyph not yet baked is drawn as eight copies, so the count has to be a
                // multiple of 8.
                Assert.True(first.Copies > 0 && first.Copies % 8 == 0, $"first frame: {first}");
                var settled = shots.Outlines[10]; // frame 11
                // All glyphs of the first frame must be baked by now. If that frame had 16 baked
                // and 160 copies, 20 glyphs were waiting, and this one must show 36 baked and 0
                // copies.
                Assert.Equal((first.Baked + first.Copies / 8, 0), settled);
            }

            var a = Load(baked);
            var b = Load(reference);
            // Shadows: around the card, the button and the half-clear panel.
            var shadows = Compare(a, b, 20, 20, 1080, 220);
            // Two blank pictures would agree perfectly, so the drawing must first be shown to be
            // there.
            Assert.True(shadows.Inked > 5000, $"the shadows should darken the background: {shadows}");
            Assert.True(shadows.Max <= 8, $"a shadow pixel differs by more than 8 of 255: {shadows}");
            // A shadow one pixel out of place differs by more than 2 at some 1,600 pixels here.
            Assert.True(shadows.Over(2) < 800, $"too many shadow pixels differ by more than 2 of 255: {shadows}");
            // Outlines: the four texts.
            var outlines = Compare(a, b, 20, 280, 1220, 260);
            Assert.True(outlines.Inked > 3000, $"the outlined texts should show: {outlines}");
            // Whole-number division: 3,200 inked pixels give 16, so at most 15 may differ by more
            // than 32.
            Assert.True(outlines.Over(32) < outlines.Inked / 200, $"over 0.5% of the outlined texts' pixels differ by more than 32 of 255: {outlines}");
            // Compares totals, which catches outlines that are slightly too strong or too weak
            // everywhere while no single pixel passes the limit above.
            Assert.True(Math.Abs(outlines.InkA - outlines.InkB) < outlines.InkB / 50, $"the baked outlines hold over 2% more or less ink: {outlines}");
        }
        finally
        {
            // When set to a path such as out.png, the pictures are kept as out.baked.png and
            // out.layers.png. Being in the finally block, this also keeps them when an assertion
            // on them fails; a run that stopped before a capture has no file to copy.
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            foreach (var (file, tag) in new[] { (baked, "baked"), (reference, "layers") })
            {
                if (!string.IsNullOrEmpty(keep) && File.Exists(file)) File.Copy(file, Path.ChangeExtension(keep, "." + tag + ".png"), overwrite: true);
                if (File.Exists(file)) File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Histogram[d] counts the inked pixels whose two pictures differ by d, so its entries add up
    /// to Inked. InkA and InkB sum each picture's distance from the background over those pixels.
    /// </summary>
    private sealed record Difference(int Inked, int Max, int[] Histogram, double InkA, double InkB)
    {
        /// <summary>
        /// Skips the entries for 0 up to and including level: Over(2) adds entries 3 to 255.
        /// </summary>
        public int Over(int level) => Histogram.Skip(level + 1).Sum();

        public override string ToString() =>
            $"{Inked} pixels changed by the drawing, largest difference {Max}, over 2: {Over(2)}, over 16: {Over(16)}, over 48: {Over(48)}, ink {InkA:0} baked / {InkB:0} layers";
    }

    // Per pixel the largest channel difference; "inked" pixels are those either picture changed from the background.
    private static Difference Compare(ImageResult a, ImageResult b, int x0, int y0, int w, int h)
    {
        var histogram = new int[256];
        int inked = 0, max = 0;
        double inkA = 0, inkB = 0;
        // The rectangle's top left pixel stands for the background of both pictures, so a
        // rectangle must start on a spot where nothing is drawn.
        var background = Pixel(b, x0, y0);
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var pa = Pixel(a, x, y);
                var pb = Pixel(b, x, y);
                int da = Distance(pa, background), db = Distance(pb, background);
                // Leaving out bare background keeps it from filling entry 0 and makes shares of
                // Inked relate to the drawn area only.
                if (da == 0 && db == 0) continue;
                inked++;
                inkA += da;
                inkB += db;
                int d = Distance(pa, pb);
                histogram[d]++;
                max = Math.Max(max, d);
            }
        }
        return new Difference(inked, max, histogram, inkA, inkB);
    }

    private static (int R, int G, int B) Pixel(ImageResult img, int x, int y)
    {
        // Load asks for four bytes a pixel, rows from the top without padding: (3, 2) in a picture
        // 1280 wide starts at byte 10,252. The fourth byte, alpha, is not compared.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>
    /// The largest gap of the three channels, so (10, 20, 30) against (12, 15, 30) gives 5. It
    /// stays within 0 to 255 and therefore fits the 256 histogram entries.
    /// </summary>
    private static int Distance((int R, int G, int B) p, (int R, int G, int B) q) =>
        Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));

    private static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
