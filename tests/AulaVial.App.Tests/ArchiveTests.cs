using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using AulaVial.Data;
using AulaVial.Engine;
using AulaVial.Protocol;
using Xunit.Abstractions;

namespace AulaVial.App.Tests;

/// <summary>
/// The installable build where no .NET is: the linux-x64 archive unpacked into an empty folder, its
/// programs run with nothing but what they bring. Skipped without AULAVIAL_PACKAGE_DIR unless
/// AULAVIAL_REQUIRE_ALL=1 (.ci/run packages first and sets it).
/// </summary>
public sealed class ArchiveTests : WindowTest, IClassFixture<UnpackedArchive>
{
    private readonly UnpackedArchive archive;
    private readonly ITestOutputHelper log;

    public ArchiveTests(UnpackedArchive archive, ITestOutputHelper log)
    {
        this.archive = archive;
        this.log = log;
    }

    private void RequireArchive()
    {
        if (archive.Missing is { } why && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
        {
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but " + why);
        }
        Skip.If(archive.Missing is not null, archive.Missing);
        // As root the SDK's folder can be hidden, and then it must be: a build that leant on it would pass otherwise.
        if (Environment.UserName == "root")
        {
            Assert.True(archive.SdkHidden, archive.DotnetRoot + " could not be covered for the archive's programs");
        }
        log.WriteLine(archive.SdkHidden ? archive.DotnetRoot + " hidden" : "PATH and environment without dotnet only");
    }

    [SkippableFact]
    public void TheArchivesProgramsSeeNoDotnetAndCarryTheirOwnRuntime()
    {
        RequireArchive();
        // What the programs below see: no dotnet on the PATH, no DOTNET_ setting, no SDK folder to fall back on.
        Assert.Equal("no-dotnet", archive.Call("/bin/sh", ["-c", "command -v dotnet || echo no-dotnet"]).Output.Trim());
        Assert.DoesNotContain("DOTNET_", archive.Call("/usr/bin/env", []).Output);

        foreach (var program in new[] { "AulaVial", "AulaVial.Server" })
        {
            var config = JsonNode.Parse(File.ReadAllText(Path.Combine(archive.App, program + ".runtimeconfig.json")))!["runtimeOptions"]!;
            // Self-contained: the frameworks are in the folder ("includedFrameworks"), none is asked of the machine ("frameworks").
            Assert.Null(config["frameworks"]);
            var included = config["includedFrameworks"]!.AsArray().Select(f => (string)f!["name"]!).ToList();
            Assert.Contains("Microsoft.NETCore.App", included);
            Assert.Contains("Microsoft.AspNetCore.App", included);
            var help = archive.Call(program, ["--help"]);
            Assert.True(help.Code == 0, program + " --help ended with " + help.Code + ":\n" + help.Output);
        }
        foreach (var native in new[] { "libraylib.so", "libe_sqlite3.so", "libcoreclr.so", "libhostfxr.so" })
        {
            Assert.True(File.Exists(Path.Combine(archive.App, native)), native + " is not in the archive");
        }
        var readme = File.ReadAllText(Path.Combine(archive.App, "LEEME.txt"));
        Assert.Contains("./AulaVial.Server --lan", readme);
        Assert.Contains("Soy participante", readme);
    }

    /// <summary>The first bytes of each platform's executables, and the mode they unpack with.</summary>
    [SkippableTheory]
    [InlineData("aulavial-win-x64.zip", "AulaVial.exe", "AulaVial.Server.exe", "raylib.dll")]
    [InlineData("aulavial-osx-arm64.tar.gz", "AulaVial", "AulaVial.Server", "libraylib.dylib")]
    public void TheOtherPlatformsArchivesHoldBothProgramsForTheirPlatformAndRaylibsLibrary(string file, string game, string server, string raylib)
    {
        RequireArchive();
        var path = Path.Combine(archive.Packages, file);
        // tools/package.sh may be asked for some platforms only; CI builds them all.
        if (!File.Exists(path) && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
        {
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but " + path + " does not exist");
        }
        Skip.IfNot(File.Exists(path), path + " was not built");
        var entries = new Dictionary<string, (byte[] Head, UnixFileMode Mode)>();
        if (file.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = System.IO.Compression.ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                entries[entry.FullName] = (Head(stream), UnixFileMode.None);
            }
        }
        else
        {
            using var gz = new System.IO.Compression.GZipStream(File.OpenRead(path), System.IO.Compression.CompressionMode.Decompress);
            using var tar = new System.Formats.Tar.TarReader(gz);
            while (tar.GetNextEntry() is { } entry)
            {
                entries[entry.Name.TrimStart('.', '/')] = (entry.DataStream is { } data ? Head(data) : [], entry.Mode);
            }
        }

        foreach (var name in new[] { game, server, raylib, "Content/Fonts/DejaVuSans.ttf", "LEEME.txt" })
        {
            Assert.True(entries.ContainsKey(name), file + " has no " + name);
        }
        foreach (var program in new[] { game, server })
        {
            var head = entries[program].Head;
            if (file.Contains("win-", StringComparison.Ordinal))
            {
                Assert.Equal("MZ"u8.ToArray(), head[..2]);
            }
            else
            {
                // A 64-bit Mach-O executable for arm64 (CPU type 0x0100000C), unpacked executable.
                Assert.Equal(new byte[] { 0xCF, 0xFA, 0xED, 0xFE, 0x0C, 0x00, 0x00, 0x01 }, head[..8]);
                Assert.True(entries[program].Mode.HasFlag(UnixFileMode.UserExecute), program + " is not executable in " + file);
            }
        }
    }

    private static byte[] Head(Stream stream)
    {
        var head = new byte[8];
        var read = 0;
        while (read < head.Length && stream.Read(head, read, head.Length - read) is > 0 and var n)
        {
            read += n;
        }
        return head[..read];
    }

    [SkippableFact]
    public void TheGameOfTheArchiveOpensItsWindowOnItsOwnServerWithItsPicturesAndFonts()
    {
        RequireDisplay();
        RequireArchive();
        using var display = PrivateDisplay.Start();
        var shot = Path.Combine(dir, "carousel.png");
        // Started from an unrelated folder: the content is found beside the program, not beside the caller.
        using var game = archive.Start("AulaVial", ["--scene", "PlayerMainScene", "--round", "1", "--after", "8", "--screenshot", shot],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["AULAVIAL_DATA_DIR"] = archive.NewFolder("game-data") },
            cwd: archive.NewFolder("elsewhere"));
        var (code, output) = game.Finish(TimeSpan.FromSeconds(90));
        log.WriteLine(output);
        KeepPictures("archive");

        Assert.True(code == 0, "the archive's game ended with " + code + ":\n" + output);
        Assert.True(File.Exists(shot), "no screenshot:\n" + output);
        // A missing file of the content is only a warning to the game; here none may be missing.
        Assert.DoesNotContain("Could not find", output);
        Assert.DoesNotContain("No se pudo", output);
        // The carousel's first picture fills its frame with the scene's many colours; without it the frame is one flat panel.
        var picture = Texture.LoadPng(shot);
        var colours = new HashSet<int>();
        for (var y = 230; y < 550; y += 2)
        {
            for (var x = 100; x < 700; x += 2)
            {
                var i = (y * picture.Width + x) * 4;
                colours.Add(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]);
            }
        }
        Assert.True(colours.Count > 300, "the carousel's picture frame has only " + colours.Count + " colours (" + shot + ")");
    }

    [SkippableFact]
    public async Task TheServerOfTheArchiveServesAClassThatFiveSimulatedPlayersOfTheArchiveFinish()
    {
        RequireArchive();
        var secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
        var serverEnv = new Dictionary<string, string>
        {
            ["AULAVIAL_DATA_DIR"] = archive.NewFolder("server-data"),
            ["AULAVIAL_SEAL_SECRET"] = secret,
            ["AULAVIAL_PASSWORD"] = "clave-de-marta",
        };

        // The trainer's first steps, as the LEEME gives them: a trainer and a course from the server's command line.
        var added = archive.Call("AulaVial.Server", ["trainer", "add", "marta"], serverEnv);
        Assert.True(added.Code == 0, added.Output);
        var course = archive.Call("AulaVial.Server", ["course", "add", "marta", "--fecha", "04/01/2027", "--descripcion", "Grupo A"], serverEnv);
        Assert.True(course.Code == 0, course.Output);
        var code = int.Parse(course.Output.Trim().Split('\n').Last().Trim(), CultureInfo.InvariantCulture);

        using var server = archive.Start("AulaVial.Server", ["--urls", "http://127.0.0.1:0"], serverEnv);
        var baseUrl = server.WaitForLine("AulaVial server ready. Base URL: ", TimeSpan.FromSeconds(60));
        Assert.True(baseUrl is not null, "the archive's server did not start:\n" + server.Output);

        // The console's side of the class, over the protocol: sign in, open the four rounds and the circuit's GPS.
        using var trainer = new TrainerRequests(baseUrl!, secret);
        await trainer.SendAsync(new LoginAdminRequest("marta", "clave-de-marta"));
        for (var ronda = 0; ronda <= FieldLimits.MaxRound; ronda++)
        {
            Assert.Equal(1, (int)(await trainer.SendAsync(new NextRoundRequest(code, ronda)))["filas"]!);
        }
        await trainer.SendAsync(new ActivateGpsRequest(code));

        var bots = archive.Call("AulaVial", ["--bot", "--code", code.ToString(CultureInfo.InvariantCulture), "--nick", "Ana", "--count", "5"],
            new Dictionary<string, string>
            {
                ["AULAVIAL_DATA_DIR"] = archive.NewFolder("bot-data"),
                ["AULAVIAL_BASE_URL"] = baseUrl!,
                ["AULAVIAL_SEAL_SECRET"] = secret,
            }, TimeSpan.FromSeconds(300));
        log.WriteLine(bots.Output);
        Assert.True(bots.Code == 0, "the players ended with " + bots.Code + ":\n" + bots.Output);

        // Every player is in the server's records with the last round finished.
        var players = (await trainer.SendAsync(new LoadGamersRequest(code)))["participantes"]!.AsArray()
            .Select(p => (Apodo: (string)p!["apodo"]!, Ronda: (int)p["ronda"]!, EstadoRonda: (int)p["estadoRonda"]!)).ToList();
        Assert.Equal(["Ana1", "Ana2", "Ana3", "Ana4", "Ana5"], players.Select(p => p.Apodo).Order());
        Assert.All(players, p => Assert.Equal((FieldLimits.MaxRound, (int)RoundStatus.FINISHED), (p.Ronda, p.EstadoRonda)));

        // The results leave the archive's server as the trainer takes them away.
        var exportDir = archive.NewFolder("resultados");
        var export = archive.Call("AulaVial.Server", ["course", "export", code.ToString(CultureInfo.InvariantCulture), "--out", exportDir], serverEnv);
        Assert.True(export.Code == 0, export.Output);
        Assert.Single(Directory.GetFiles(exportDir, "*.xlsx"));
        var table = Directory.GetFiles(exportDir, "*.csv").Select(File.ReadAllText).First(t => t.Contains("Ana1", StringComparison.Ordinal));
        Assert.All(players, p => Assert.Contains(p.Apodo, table));

        server.Signal("TERM");
        var stopped = server.Finish(TimeSpan.FromSeconds(30));
        Assert.True(stopped.Code == 0, "the server ended with " + stopped.Code + ":\n" + stopped.Output);
    }

    [SkippableFact]
    public void TheServerOfTheArchiveOpensTheClassToTheRoomsNetworkInsideANamespaceOfItsOwn()
    {
        RequireArchive();
        var root = Environment.UserName == "root";
        if (!root && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
        {
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but a network namespace needs root");
        }
        Skip.IfNot(root, "a network namespace needs root");
        var data = archive.NewFolder("lan-data");

        // Only loopback is up in its namespace: the announcement and the HTTPS listener reach nothing of this machine's.
        using var server = archive.StartIsolated("AulaVial.Server", ["--lan", "--name", "Aula de prueba"],
            new Dictionary<string, string> { ["AULAVIAL_DATA_DIR"] = data });
        var open = server.WaitForText("Clase abierta en la red: ", TimeSpan.FromSeconds(60));
        Assert.True(open is not null, "the archive's server did not open the class:\n" + server.Output);
        Assert.Matches(@"^Clase abierta en la red: https://\S+:5443/admin/.* huella [0-9A-F]{4}(-[0-9A-F]{4}){3}$", open);
        // Its certificate was made and kept with the server's data.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "tls")));

        server.Signal("INT");
        var stopped = server.Finish(TimeSpan.FromSeconds(30));
        Assert.True(stopped.Code == 0, "the server ended with " + stopped.Code + ":\n" + stopped.Output);
    }

    /// <summary>A trainer's requests, sealed as the console seals them, with the session cookie kept.</summary>
    private sealed class TrainerRequests(string baseUrl, string secret) : IDisposable
    {
        private readonly HttpClient http = new(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseCookies = true });

        /// <summary>Sends the request and returns the answer's data once the server carried it out.</summary>
        public async Task<JsonNode> SendAsync(SealedRequest request)
        {
            var url = baseUrl + request.Shape.Action + Seal.Suffix(request.SealParam, Seal.MinNumber + 4321, secret);
            using var answer = await http.PostAsync(url, new FormUrlEncodedContent(request.Form()));
            var text = await answer.Content.ReadAsStringAsync();
            Assert.True(answer.IsSuccessStatusCode, request.GetType().Name + ": HTTP " + (int)answer.StatusCode + " " + text);
            var envelope = JsonNode.Parse(text)!;
            Assert.True((bool)envelope["status"]!, request.GetType().Name + " refused: " + text);
            return envelope["data"]!;
        }

        public void Dispose() => http.Dispose();
    }
}
