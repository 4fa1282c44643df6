/*
 * Floods a running server with requests it refuses, then compares the lines in s.Log, the size of
 * the files on disk and the count reported afterwards. Both tests take the same path: the flood
 * falls within one window of a clock that moves only when advanced, the sample is counted, the
 * clock jumps one window, and a further refused request is sent before looking for the number of
 * lines held back.
 */
using AulaVial.Server.Hosting;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>A flood of bad seals or of refused sealed requests is counted and sampled in the log, so it cannot fill the disk.</summary>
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
        // Two more than the sample: the line with the count of those left out, and the new
        // request's own line, which opens the next window. Both contain the phrase SealLines looks
        // for.
        Assert.Equal(SampledLog.PerWindow + 2, SealLines());
        var logFile = Directory.GetFiles(Path.Combine(s.Server.DataDir, "logs")).Single();
        // The searched phrase alone is 19 characters, so 1000 unsampled lines would take over
        // 19,000 bytes and break this 16,384 limit.
        Assert.True(new FileInfo(logFile).Length < 16 * 1024, "the log file holds the sample, not the flood");
        FaultFigures.Add("bad seals sent in a flood", flood + 1);
    }

    [Fact]
    public async Task A_hundred_thousand_sealed_refusals_leave_the_log_under_its_cap()
    {
        const long fileBytes = 64 * 1024, totalBytes = 256 * 1024;
        await using var s = await RunningServer.StartAsync(StoreKind.Sqlite, o => { o.LogFileBytes = fileBytes; o.LogTotalBytes = totalBytes; });
        const int flood = 100_000, senders = 32;
        // A sealed getUser whose id comes twice: refused by the form check, before any store read.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders });
        var url = s.NewClient().Url(Routes.GetUser, "1");
        var body = "id=1&id=1"u8.ToArray();
        var refused = 0;
        await Task.WhenAll(Enumerable.Range(0, senders).Select(async k =>
        {
            // Each sender strides through the numbers from its own start: sender 0 takes 0, 32, 64
            // and so on, sender 1 takes 1, 33, 65. No number is taken twice, and each sender makes
            // 100,000 / 32 = 3,125 requests.
            for (var i = k; i < flood; i += senders)
            {
                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/x-www-form-urlencoded");
                using var answer = await http.PostAsync(url, content);
                // The 32 loops run at the same time, so a plain increment could lose counts and
                // the exact comparison with flood would fail.
                if ((await answer.Content.ReadAsStringAsync()).Contains("repetido")) Interlocked.Increment(ref refused);
            }
        }));
        Assert.Equal(flood, refused);

        var logs = Path.Combine(s.Server.DataDir, "logs");
        long LogBytes() => Directory.GetFiles(logs).Sum(f => new FileInfo(f).Length);
        int RefusalLines() => s.Log.Count(l => l.Contains("Refused api/user/getUser/"));
        Assert.Equal(SampledLog.PerWindow, RefusalLines());
        // Far tighter than the 256 KB cap, so it is the sampling that is proved here: rolling
        // files over could keep the cap yet still exceed 16 KB.
        Assert.True(LogBytes() < 16 * 1024, $"the log holds {LogBytes()} bytes after {flood} refusals");
        s.Clock.Advance(SampledLog.Window);
        using var client = s.NewClient();
        (await client.PostAsync(Routes.GetUser, "1", ("id", "1"), ("id", "1"))).AssertRefused("El campo «id» está repetido.");
        Assert.Contains(s.Log, l => l.Contains($"{flood - SampledLog.PerWindow} more refused requests to api/user/getUser/"));
        Assert.True(LogBytes() <= totalBytes);
        FaultFigures.Add("sealed refusals sent in a flood", flood + 1);
    }
}
