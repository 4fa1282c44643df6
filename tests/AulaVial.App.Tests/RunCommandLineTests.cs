/*
 * Checks how CommandLine.Parse reads --run and --click, without starting the program. Argument
 * lines are split at each space, so no single argument here can contain one. Accepted lines are
 * compared through the parsed values, and refused ones through the text of the ArgumentException.
 */
namespace AulaVial.App.Tests;

/// <summary>The program's --run: a brake-test run to open at once, only with the brake scene.</summary>
public class RunCommandLineTests
{
    /// <summary>
    /// Covers both ends of the range, 1 and 7, and puts --run before --scene to show that order
    /// doesn't matter.
    /// </summary>
    [Theory]
    [InlineData("--scene CarBrakeScene --run 1", 1)]
    [InlineData("--run 7 --scene CarBrakeScene --after 5", 7)]
    public void TheRunIsRead(string args, int run) => Assert.Equal(run, CommandLine.Parse(args.Split(' ')).Run);

    /// <summary>
    /// 0 and 8 lie just outside the range, and a word gets the same message as they do.
    /// </summary>
    [Theory]
    [InlineData("--scene CarBrakeScene --run 0", "de 1 a 7")]
    [InlineData("--scene CarBrakeScene --run 8", "de 1 a 7")]
    [InlineData("--scene CarBrakeScene --run dos", "de 1 a 7")]
    [InlineData("--scene CarBrakeScene --run", "Falta el valor de --run")]
    [InlineData("--scene PlayerMainScene --run 3", "--run solo vale con --scene CarBrakeScene")]
    [InlineData("--run 3", "--run solo vale con --scene CarBrakeScene")]
    public void AWrongRunIsRefusedWithItsReason(string args, string reason)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheUsageListsIt() => Assert.Contains("--run N", CommandLine.Usage);
}

/// <summary>The program's --click: several presses in turn, each at the --click-at after it.</summary>
public class ClickCommandLineTests
{
    [Fact]
    public void EachClickTakesTheTimeThatFollowsIt()
    {
        var line = CommandLine.Parse("--click BtnStop --click-at 13 --click BtnOpcion1 --click BtnOk --click-at 2.5".Split(' '));
        // BtnOpcion1 is followed by another --click, so it gets the default 0.6, and the later 2.5
        // belongs to BtnOk alone.
        Assert.Equal([("BtnStop", 13f), ("BtnOpcion1", 0.6f), ("BtnOk", 2.5f)], line.Clicks);
    }

    [Fact]
    public void AClickTimeWithoutAClickIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse("--click-at 2 --click BtnOk".Split(' ')));
        Assert.Contains("--click-at va detrás de un --click", e.Message);
    }
}
