namespace AulaVial.App.Tests;

/// <summary>
/// What every test of a real window shares: a folder of its own for pictures, the skip without a
/// display (a failure under AULAVIAL_REQUIRE_ALL=1), the shipped fonts, and keeping the pictures
/// beside AULAVIAL_KEEP_SCREENSHOT to look at.
/// </summary>
public abstract class WindowTest : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory("aulavial-window-").FullName;

    protected static string FontPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "DejaVuSans.ttf");

    protected static string BoldFontPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "DejaVuSans-Bold.ttf");

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected static void RequireDisplay()
    {
        var requireAll = Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1";
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay && requireAll)
        {
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but DISPLAY is not set (run under xvfb-run).");
        }
        Skip.IfNot(hasDisplay, "no display");
    }

    /// <summary>Copies this test's pictures beside AULAVIAL_KEEP_SCREENSHOT, named ".tag-picture.png".</summary>
    protected void KeepPictures(string tag)
    {
        var keep = Environment.GetEnvironmentVariable("AULAVIAL_KEEP_SCREENSHOT");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        foreach (var file in Directory.GetFiles(dir, "*.png"))
        {
            File.Copy(file, Path.ChangeExtension(keep, "." + tag + "-" + Path.GetFileNameWithoutExtension(file) + ".png"), overwrite: true);
        }
    }
}
