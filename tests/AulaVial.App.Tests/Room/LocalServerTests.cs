/*
 * Runs a real seeded server inside the test process and checks how another game with the same data
 * folder finds it. LocalServer.Announce leaves a file in that folder until its result is disposed,
 * and LocalServer.Join turns the file into client settings, or null when it can't be used. xunit
 * makes a new instance per test case, so InitializeAsync and DisposeAsync give each case its own
 * folder and server. The last test starts the second game as a separate process and watches the
 * server's store for its player.
 */
using System.Diagnostics;
using AulaVial.Network;
using AulaVial.Server;

namespace AulaVial.App.Tests.Room;

/// <summary>Two games on one machine with one data folder: the one started second joins the first one's server.</summary>
public sealed class LocalServerTests : IAsyncLifetime
{
    private const int DemoCode = 47205839;
    private readonly string dir = Directory.CreateTempSubdirectory("aulavial-local-").FullName;
    private AulaVialServer server = null!;

    /// <summary>
    /// Answers null to every name asked, so the loaded settings name no backend whatever the test
    /// machine's environment holds.
    /// </summary>
    private static readonly Func<string, string?> NothingSet = _ => null;

    public async Task InitializeAsync() =>
        server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = LocalServer.ServerDir(dir), SeedDemo = true, Log = _ => { } });

    public async Task DisposeAsync()
    {
        // The server goes first because its data directory is derived from the folder deleted
        // next.
        await server.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_window_with_the_same_data_folder_joins_the_hosting_games_server_with_its_secret()
    {
        using (LocalServer.Announce(dir, server))
        {
            var file = Path.Combine(dir, LocalServer.FileName);
            if (!OperatingSystem.IsWindows())
            {
                // Compares the whole mode, so one extra permission bit for group or others fails
                // the test.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
            // The secret is absent from the file as plain text, yet Join must still return it
            // below.
            Assert.DoesNotContain(server.SealSecret, File.ReadAllText(file));

            var joined = LocalServer.Join(dir, ClientSettings.Load(dir, NothingSet));

            Assert.NotNull(joined);
            Assert.Equal(server.BaseUrl, joined!.BaseUrl);
            Assert.Equal(server.SealSecret, joined.SealSecret);
            // A backend that is set still wins.
            Assert.Null(LocalServer.Join(dir, ClientSettings.Create("https://aula.example:5443/admin/", "s")));
        }
        // Disposing the announcement removed the file while the server kept running, so the null
        // from Join below comes from the missing file alone.
        Assert.False(File.Exists(Path.Combine(dir, LocalServer.FileName)));
        Assert.Null(LocalServer.Join(dir, ClientSettings.Load(dir, NothingSet)));
    }

    public static TheoryData<string> StaleFiles => ["dead process", "nothing listening", "not json", "not loopback"];

    [Theory]
    [MemberData(nameof(StaleFiles))]
    public void A_file_left_by_a_game_that_ended_is_ignored(string kind)
    {
        var port = new Uri(server.BaseUrl).Port;
        // Each text breaks one thing: a live address with an ended pid, a live pid with a port
        // where nobody should answer, cut-off JSON, or a live pid and the server's port on a
        // non-loopback address. The last is the default arm, so a kind added to StaleFiles without
        // its own arm would repeat it.
        var text = kind switch
        {
            "dead process" => $"{{\"baseUrl\":\"{server.BaseUrl}\",\"pid\":{DeadPid()}}}",
            "nothing listening" => $"{{\"baseUrl\":\"http://127.0.0.1:9/admin/\",\"pid\":{Environment.ProcessId}}}",
            "not json" => "{\"baseUrl\":",
            _ => $"{{\"baseUrl\":\"http://10.213.7.2:{port}/admin/\",\"pid\":{Environment.ProcessId}}}",
        };
        File.WriteAllText(Path.Combine(dir, LocalServer.FileName), text);

        Assert.Null(LocalServer.Join(dir, ClientSettings.Load(dir, NothingSet)));
    }

    [Fact]
    public async Task A_second_game_started_with_nothing_set_plays_on_the_first_games_server()
    {
        using var announced = LocalServer.Announce(dir, server);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameWindowTests.GameDll(), "--bot", "--code", DemoCode.ToString(), "--nick", "Vecina" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["AULAVIAL_DATA_DIR"] = dir;
        // The child inherits this process's environment, and a backend set there would win over
        // the announced server.
        info.Environment.Remove("AULAVIAL_BASE_URL");
        info.Environment.Remove("AULAVIAL_SEAL_SECRET");
        using var game = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        // Output and error events may arrive on different threads, and StringBuilder isn't
        // thread-safe, hence the shared lock.
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            // Stops at 90 seconds, when the game exits, or when the player appears; the assertion
            // below reads the store again to tell which.
            while (clock.Elapsed < TimeSpan.FromSeconds(90) && !game.HasExited
                && !(await server.Store.ListParticipantsAsync(DemoCode, withDatos: false)).Any(p => p.Apodo == "Vecina"))
            {
                await Task.Delay(200);
            }
            string Said() { lock (output) return output.ToString(); }
            Assert.Contains((await server.Store.ListParticipantsAsync(DemoCode, withDatos: false)), p => p.Apodo == "Vecina");
            Assert.Contains("se usa el servidor de este equipo en " + server.BaseUrl, Said());
            Assert.DoesNotContain("Servidor propio", Said());
        }
        finally
        {
            // On success the bot may still be playing, so it is killed and awaited before
            // DisposeAsync deletes the folder it uses.
            if (!game.HasExited)
            {
                game.Kill();
            }
            game.WaitForExit();
        }
    }

    /// <summary>
    /// Starts a program that ends at once and waits for it, so the id belongs to a process that has
    /// already exited.
    /// </summary>
    private static int DeadPid()
    {
        using var ended = Process.Start(new ProcessStartInfo("true"))!;
        ended.WaitForExit();
        return ended.Id;
    }
}
