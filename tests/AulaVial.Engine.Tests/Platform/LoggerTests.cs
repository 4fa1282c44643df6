/*
 * Fills a logger with numbered lines and reads them back through Entries to check which ones
 * remain, in what order and how long. Quiet builds each logger with console echo off and the
 * capacity under test.
 */
using AulaVial.Engine;
using Xunit;

namespace AulaVial.Engine.Tests.Platform;

/// <summary>The host's log is a bounded ring: the newest lines, in order, each of bounded length.</summary>
public class LoggerTests
{
    static Logger Quiet(int max) => new() { EchoToConsole = false, MaxEntries = max };

    [Theory]
    [InlineData(3, 2)]    // not yet full
    [InlineData(3, 3)]    // exactly full
    [InlineData(3, 10)]   // wrapped over three times
    public void Keeps_the_newest_lines_oldest_first(int max, int written)
    {
        var log = Quiet(max);
        for (var i = 0; i < written; i++) log.Info("línea " + i);

        var expected = Enumerable.Range(Math.Max(0, written - max), Math.Min(max, written)).Select(i => "línea " + i);
        Assert.Equal(expected, log.Entries.Select(e => e.Text));
        // The first line is gone exactly when more were written than fit, so at 3 of 3 it must
        // still be found.
        Assert.Equal(written > max, !log.Contains(LogLevel.Info, "línea 0"));
    }

    [Fact]
    public void Shrinking_keeps_the_newest_and_clear_empties()
    {
        var log = Quiet(5);
        for (var i = 0; i < 7; i++) log.Warning("w" + i);
        log.MaxEntries = 2;
        Assert.Equal(["w5", "w6"], log.Entries.Select(e => e.Text));
        log.Clear();
        Assert.Empty(log.Entries);
        log.Error("e");
        Assert.True(log.Contains(LogLevel.Error, "e"));
    }

    [Fact]
    public void A_huge_line_is_kept_cut_with_its_length()
    {
        var log = Quiet(4);
        log.MaxTextLength = 100;
        log.Info(new string('x', 1_000_000));
        var kept = Assert.Single(log.Entries).Text;
        Assert.True(kept.Length < 200);
        Assert.EndsWith("(1000000 characters)", kept);
    }
}
