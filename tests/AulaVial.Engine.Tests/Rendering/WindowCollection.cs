namespace AulaVial.Engine.Tests.Rendering;

/// <summary>Raylib allows one window per process: the window tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";

    /// <summary>Skips without a display, or fails when AULAVIAL_REQUIRE_ALL=1 asks for every test.</summary>
    public static void SkipWithoutDisplay()
    {
        bool requireAll = Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1";
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay && requireAll) Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but DISPLAY is not set (run under xvfb-run).");
        Skip.IfNot(hasDisplay, "No display (DISPLAY unset); run under xvfb-run to include this test.");
    }
}
