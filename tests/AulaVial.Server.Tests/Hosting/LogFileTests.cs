using AulaVial.Server.Hosting;

namespace AulaVial.Server.Tests.Hosting;

/// <summary>The log folder rolls its files over and never holds more than its cap, across restarts too.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("aulavial-logs-").FullName, "logs");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, true);

    long FolderBytes() => Directory.GetFiles(_folder).Sum(f => new FileInfo(f).Length);

    static string Line(int i) => $"line {i:D6} " + new string('x', 90);

    [Theory]
    [InlineData(1, 8 * 1024, 32 * 1024, 50)]        // one writer, many roll-overs
    [InlineData(3, 8 * 1024, 32 * 1024, 5_000)]     // three starts of the server on the same folder
    [InlineData(2, 4 * 1024, 8 * 1024, 20_000)]     // the smallest total: two files
    public void The_folder_stays_under_its_cap_and_keeps_the_newest_lines(int starts, long fileBytes, long totalBytes, int linesPerStart)
    {
        var written = 0;
        for (var start = 0; start < starts; start++)
        {
            using var log = new DailyLogFile(_folder, fileBytes, totalBytes);
            for (var i = 0; i < linesPerStart; i++)
            {
                log.Write(Line(written++));
                if (i % 97 == 0) Assert.True(FolderBytes() <= totalBytes, $"{FolderBytes()} bytes after line {written}");
            }
        }

        Assert.True(FolderBytes() <= totalBytes, $"{FolderBytes()} bytes in the folder, cap {totalBytes}");
        var kept = Directory.GetFiles(_folder).SelectMany(File.ReadLines).ToHashSet();
        Assert.Contains(Line(written - 1), kept);
        // At least one whole file's worth of the newest lines survives the deletions.
        var newestKept = (int)(fileBytes / (Line(0).Length + 1));
        Assert.All(Enumerable.Range(Math.Max(0, written - newestKept), Math.Min(written, newestKept)), i => Assert.Contains(Line(i), kept));
        if (!OperatingSystem.IsWindows())
            foreach (var f in Directory.GetFiles(_folder)) Assert.Equal(OwnerOnly.File, File.GetUnixFileMode(f));
    }

    [Fact]
    public void A_restart_appends_to_the_days_file_while_it_has_room()
    {
        using (var log = new DailyLogFile(_folder, 64 * 1024, 256 * 1024)) log.Write("first start");
        using (var log = new DailyLogFile(_folder, 64 * 1024, 256 * 1024)) log.Write("second start");
        var file = Assert.Single(Directory.GetFiles(_folder));
        Assert.Equal(["first start", "second start"], File.ReadAllLines(file));
    }
}
