/*
 * Runs the demo screen in a real window, lets the host save a screenshot, and then examines the
 * log and the picture. The checks on the picture are coarse: file size, dimensions and number of
 * colours. They show that something was drawn, not that it looks right.
 */
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using StbImageSharp;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>Opens a real window (under Xvfb in CI). Skipped without a display unless AULAVIAL_REQUIRE_ALL=1.</summary>
[Collection(WindowCollection.Name)]
public class RaylibHostTests
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    [SkippableFact]
    public void WindowDrawsWidgetsWithAccentedTextAndSavesAScreenshot()
    {
        bool requireAll = Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1";
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // Must come before the skip, or a run that requires every test would quietly pass without
        // this one.
        if (!hasDisplay && requireAll) Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but DISPLAY is not set (run under xvfb-run).");
        Skip.IfNot(hasDisplay, "No display (DISPLAY unset); run under xvfb-run to include this test.");

        var shot = Path.Combine(Path.GetTempPath(), $"aulavial-engine-{Guid.NewGuid():N}.png");
        try
        {
            // Leaving the block disposes of the host before the picture is examined.
            using (var host = new RaylibHost(new HostOptions
            {
                Title = "AulaVial engine test",
                FontPath = FontDir + "DejaVuSans.ttf",
                BoldFontPath = FontDir + "DejaVuSans-Bold.ttf",
                ScreenshotFile = shot,
                ScreenshotAfterSeconds = 0.2f,
                LogToConsole = false,
                HttpTransport = new FakeHttpTransport(),
                PingTransport = new FakePingTransport(),
            }))
            {
                host.Scenes.Register("Demo", DemoScreen.Build);
                // The test never asks the window to close, so it relies on Run returning by itself
                // after the screenshot.
                host.Run("Demo");
                Assert.Equal(shot, host.SavedScreenshot);
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
                // Falling back to the built-in font counts as an error just where the font file is
                // installed.
                if (File.Exists(FontDir + "DejaVuSans.ttf"))
                    Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains("built-in font"));
            }

            Assert.True(File.Exists(shot));
            Assert.True(new FileInfo(shot).Length > 20_000, "screenshot is suspiciously small");
            using var stream = File.OpenRead(shot);
            var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            // Samples every 37th pixel, about 24,900 of 921,600, and packs red, green and blue
            // into one integer so that the set counts distinct colours. As 1280 is not a multiple
            // of 37, the sampled columns shift from row to row.
            var colours = new HashSet<int>();
            for (int i = 0; i < img.Data.Length; i += 4 * 37)
                colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            Assert.True(colours.Count > 50, $"only {colours.Count} colours: nothing much was drawn");
        }
        finally
        {
            // In the finally block, so a picture that failed the checks can be kept too; the copy
            // has to precede the delete.
            var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
            if (!string.IsNullOrEmpty(keep) && File.Exists(shot)) File.Copy(shot, keep, overwrite: true);
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
