/*
 * Sends a thousand requests with a bad seal at once, then moves the test clock past the sampling
 * window and sends one more. The in-memory log gives the line counts and the file on disk gives
 * the size.
 */
using AulaVial.Server.Hosting;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>A flood of bad seals is counted and sampled in the log, so it cannot fill the disk.</summary>
public sealed class LogFloodTests
{
    [Fact]
    public async Task A_flood_of_bad_seals_logs_a_sample_and_then_the_count()
    {
        await using var s = await RunningServer.StartAsync(StoreKind.Sqlite);
        using var client = s.NewClient();
        const int flood = 1000;
        var url = s.Server.BaseUrl + Routes.GetUsers + "12345678/12345/" + new string('0', Seal.Length);

        await Task.WhenAll(Enumerable.Range(0, flood).Select(_ => client.PostToAsync(url, ("codigo", "12345678"))));

        int SealLines() => s.Log.Count(l => l.Contains("bad or missing seal"));
        Assert.Equal(SampledLog.PerWindow, SealLines());
        s.Clock.Advance(SampledLog.Window);
        (await client.PostToAsync(url, ("codigo", "12345678"))).AssertStatus(403);
        Assert.Contains(s.Log, l => l.Contains($"{flood - SampledLog.PerWindow} more refused requests with a bad or missing seal"));
        // The two extra lines are the count of those left out and the line for the request just
        // sent.
        Assert.Equal(SampledLog.PerWindow + 2, SealLines());
        var logFile = Directory.GetFiles(Path.Combine(s.Server.DataDir, "logs")).Single();
        // A thousand lines holding just the 19 characters searched for above would already exceed
        // these 16384 bytes.
        Assert.True(new FileInfo(logFile).Length < 16 * 1024, "the log file holds the sample, not the flood");
        FaultFigures.Add("bad seals sent in a flood", flood + 1);
    }
}
