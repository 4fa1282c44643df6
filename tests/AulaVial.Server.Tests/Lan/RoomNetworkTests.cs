/*
 * Tests the class server from the side of another device, with real processes in separate network
 * namespaces. The constructor checks that such networks can be made and creates one with two
 * members; Server runs the process under test, and Device runs curl and the find command against
 * it. Find shows what is announced, and Curl asks over HTTPS with the server's key pinned. Three
 * tests start the server through RoomServer; the last drives a RoomHost process with lines on its
 * standard input and output, to open, close and reopen a class.
 */
using System.Security.Cryptography.X509Certificates;
using AulaVial.Server.Admin;
using AulaVial.Server.Lan;
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Lan;

/// <summary>
/// The class server on a room's network made of namespaces (nothing here reaches the machine's own
/// interfaces): member 0 runs the server, member 1 is a device of the room asking it with curl and the
/// server's own "find" command.
/// </summary>
public sealed class RoomNetworkTests : IDisposable
{
    /// <summary>
    /// Limit for one process in the network, above curl's own 10 seconds and find's 3, so those
    /// normally end first.
    /// </summary>
    static readonly TimeSpan Bounded = TimeSpan.FromSeconds(30);
    readonly RoomNetwork _net;

    public RoomNetworkTests()
    {
        // Has to come before Create: xUnit does not call Dispose after a constructor that throws,
        // so a skip here leaves no network to remove.
        RoomNetwork.SkipUnlessAvailable();
        _net = RoomNetwork.Create(2);
    }

    public void Dispose() => _net.Dispose();

    RoomNetwork.Member Server => _net.Members[0];
    RoomNetwork.Member Device => _net.Members[1];

    /// <summary>
    /// curl expects the SHA-256 of the public key in base64 after "sha256//"; the fingerprint is
    /// the same 32 bytes in hex.
    /// </summary>
    static string Pin(string fingerprint) => "sha256//" + Convert.ToBase64String(Convert.FromHexString(fingerprint));

    /// <summary>
    /// With -sS the progress meter is hidden but errors are still written. Without a fail option,
    /// an HTTP refusal such as 403 still exits with 0 and leaves its body in Output.
    /// </summary>
    Task<(int Code, string Output, string Error)> Curl(RoomNetwork.Member from, params string[] args) =>
        RoomNetwork.RunAsync(from, Bounded, "curl", ["-sS", "--max-time", "10", .. args]);

    Task<(int Code, string Output, string Error)> Find(RoomNetwork.Member from) =>
        RoomNetwork.RunAsync(from, Bounded, "dotnet", RoomServer.ServerDll, "find", "--seconds", "3");

    [SkippableFact]
    public async Task AClassOpenedToTheRoomIsFoundAndAnswersOverHttpsWithItsCertificate()
    {
        const string name = "Aula Ñandú 3.ºB";
        await using var server = await RoomServer.StartAsync(Server, ["--lan", "--port", "5443", "--name", name, "--demo"]);
        // The expected fingerprint comes from the certificate file in the server's data folder, so
        // the announcement is checked against something other than itself.
        using var cert = X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(server.DataDir, ClassCertificate.FolderName, ClassCertificate.CertificateFileName)));
        var fp = ClassFingerprint.Of(cert);
        Assert.Contains($"Clase abierta en la red: https://{Server.Address}:5443/admin/ huella {ClassFingerprint.Short(fp)}", server.Output);

        var find = await Find(Device);
        // The class must be listed once: SingleOrDefault throws on two matching lines, and gives
        // null on none, which the next line reports with find's output.
        var line = find.Output.Split('\n').SingleOrDefault(l => l.StartsWith(name + "\t", StringComparison.Ordinal));
        Assert.True(line is not null, "not found: " + find.Output + find.Error);
        // Separated by tabs: name, addresses joined by commas, port, and TXT entries joined by
        // blanks.
        var fields = line.Split('\t');
        Assert.Contains(Server.Address, fields[1].Split(','));
        Assert.Equal("5443", fields[2]);
        var txt = fields[3].Split(' ');
        Assert.Contains("v=1", txt);
        Assert.Contains("path=/admin/", txt);
        Assert.Contains("fp=" + fp, txt);
        Assert.Contains("name=Aula", txt); // the name has blanks: its words follow
        Assert.Contains("name=" + name, fields[3]);

        var url = $"https://{Server.Address}:5443/admin/";
        // -k leaves the chain to the pin, as the devices do: the key must be the announced one.
        var page = await Curl(Device, "-k", "--pinnedpubkey", Pin(fp), url);
        Assert.True(page.Code == 0, page.Error);
        Assert.Equal("AulaVial", page.Output);
        // A pin of another key must stop the request, which shows that -k does not switch off the
        // pin check.
        var stranger = await Curl(Device, "-k", "--pinnedpubkey", Pin(new string('A', 64)), url);
        Assert.Equal(90, stranger.Code); // pinned key did not match

        // The URL ends in a slash and Action starts without one, so they join into
        // /admin/api/room/secret/.
        var secret = await Curl(Device, "-k", "--pinnedpubkey", Pin(fp), "-d", "codigo=" + CourseAdmin.DemoCourseCode, url + RoomSecretRequest.Action);
        Assert.Contains("\"secreto\":\"" + server.SealSecret + "\"", secret.Output);
        var wrong = await Curl(Device, "-k", "--pinnedpubkey", Pin(fp), "-d", "codigo=99999999", url + RoomSecretRequest.Action);
        Assert.Contains(Mensajes.CursoNoExiste, wrong.Output);
        Assert.DoesNotContain(server.SealSecret, wrong.Output);

        // Plain HTTP stays on the server's machine.
        var plain = await Curl(Device, $"http://{Server.Address}:5000/admin/");
        Assert.Equal(7, plain.Code); // could not connect

        // Stopped before its output and logs are searched, so that nothing written later escapes
        // the check.
        await server.StopAsync();
        Assert.DoesNotContain(server.SealSecret, server.Output);
        Assert.All(server.LogFiles(), text => Assert.DoesNotContain(server.SealSecret, text));
        // The request did leave a trace in the log, so the absence of the secret there means
        // something.
        Assert.Contains(server.LogFiles(), text => text.Contains("Room secret given to", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task WithoutLanNothingIsAnnouncedAndNothingListensOffLoopback()
    {
        await using var server = await RoomServer.StartAsync(Server, ["--demo"]);

        var find = await Find(Device);
        Assert.Contains("No class server found on this network.", find.Output);

        // Listening TCP and UDP sockets, in numbers and without a header line. With both kinds
        // asked for, the protocol comes first and the local address is the fifth column, index 4.
        var sockets = await RoomNetwork.RunAsync(Server, Bounded, "ss", "-H", "-lntu");
        var local = sockets.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[4]).ToList();
        // Assert.All passes on an empty list, so without this line a failed ss would look like
        // success.
        Assert.NotEmpty(local);
        Assert.All(local, address => Assert.True(address.StartsWith("127.", StringComparison.Ordinal) || address.StartsWith("[::1]", StringComparison.Ordinal),
            "listening off loopback: " + sockets.Output));
    }

    [SkippableFact]
    public async Task OffTheMachineThePlainHttpSecretRequestIsRefused()
    {
        // An operator who allowed plain HTTP on the room's network still never hands the secret out over it.
        await using var server = await RoomServer.StartAsync(Server, ["--urls", "http://0.0.0.0:5080", "--demo"],
            new Dictionary<string, string> { ["AULAVIAL_ALLOW_HTTP"] = "1" });
        var path = "/admin/" + RoomSecretRequest.Action;

        // The -w option writes the status code on its own line after the body, hence the EndsWith
        // below.
        var fromRoom = await Curl(Device, "-w", "\n%{http_code}", "-d", "codigo=" + CourseAdmin.DemoCourseCode, $"http://{Server.Address}:5080{path}");
        Assert.EndsWith("\n403", fromRoom.Output);
        Assert.Contains(Mensajes.ClaveSoloPorHttps, fromRoom.Output);
        Assert.DoesNotContain(server.SealSecret, fromRoom.Output);

        // The same server, path and code succeed over loopback, so the refusal depends on where
        // the request comes from.
        var onTheMachine = await Curl(Server, "-d", "codigo=" + CourseAdmin.DemoCourseCode, $"http://127.0.0.1:5080{path}");
        Assert.Contains("\"secreto\":\"" + server.SealSecret + "\"", onTheMachine.Output);
    }

    [SkippableFact]
    public async Task TheGamesOwnServerOpensToTheRoomAndClosesAgain()
    {
        var dataDir = Directory.CreateTempSubdirectory("aulavial-room-host-").FullName;
        // The test assembly is started as a program of its own, with RoomHost.Command as its first
        // argument.
        var tests = Path.Combine(AppContext.BaseDirectory, "AulaVial.Server.Tests.dll");
        using var host = System.Diagnostics.Process.Start(RoomNetwork.In(Server, "dotnet", tests, RoomHost.Command, dataDir))!;
        try
        {
            async Task<string> Line()
            {
                // A null line means the host closed its output, and its error text then goes into
                // the exception. The time limit keeps a silent host from blocking the test.
                var line = await host.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                return line ?? throw new InvalidOperationException("the host ended: " + await host.StandardError.ReadToEndAsync());
            }
            // One command, one answer line: an answer left unread would be taken for that of the
            // next command.
            async Task<string> Say(string command)
            {
                await host.StandardInput.WriteLineAsync(command);
                await host.StandardInput.FlushAsync();
                return await Line();
            }
            async Task<bool> Found(string fp) => (await Find(Device)).Output.Contains("fp=" + fp, StringComparison.Ordinal);
            var url = $"https://{Server.Address}:5443/admin/";

            // The demo password comes first, once.
            while (!(await Line()).StartsWith(RoomHost.Ready, StringComparison.Ordinal)) { }
            Assert.DoesNotContain("fp=", (await Find(Device)).Output);

            // At most six parts, so the blanks of the name stay together in the last: "open",
            // port, fingerprint, short form, URLs, name.
            var open = (await Say("open 5443 Clase de prueba")).Split(' ', 6);
            Assert.True(open[0] == "open", string.Join(' ', open));
            Assert.Equal("5443", open[1]);
            var fp = open[2];
            Assert.Equal(ClassFingerprint.Short(fp), open[3]);
            // The room address must be the only one listed; loopback is not offered.
            Assert.Equal([url], open[4].Split(','));
            Assert.Equal("Clase de prueba", open[5]);
            Assert.True(await Found(fp));
            Assert.Equal("AulaVial", (await Curl(Device, "-k", "--pinnedpubkey", Pin(fp), url)).Output);

            // Closing must end both the announcement and the listener: find no longer shows the
            // fingerprint and curl cannot connect (7).
            Assert.Equal("closed True", await Say("close"));
            Assert.False(await Found(fp));
            Assert.Equal(7, (await Curl(Device, "-k", "--pinnedpubkey", Pin(fp), url)).Code);

            // Opened again: the same key, so the devices' pin holds.
            Assert.Equal(fp, (await Say("open 5443 Clase de prueba")).Split(' ')[2]);
            Assert.True(await Found(fp));
            await host.StandardInput.WriteLineAsync("quit");
            await host.StandardInput.FlushAsync();
            await host.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // After a failed assertion the host is still running, so it is killed before its data
            // folder is deleted.
            if (!host.HasExited) host.Kill(entireProcessTree: true);
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
