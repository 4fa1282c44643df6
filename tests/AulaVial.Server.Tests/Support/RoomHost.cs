using AulaVial.Server.Lan;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// The test assembly run as a program (<c>dotnet AulaVial.Server.Tests.dll room-host DATA_DIR</c>)
/// inside a namespace of a <see cref="RoomNetwork"/>: a server hosted in-process, as the game hosts
/// its own, opened to the network and closed again on commands read line by line from standard
/// input ("open PORT NAME", "close", "quit"). Each command answers one line. In-process hosting
/// cannot be moved into a namespace from the test process itself (a namespace belongs to a thread),
/// hence the program.
/// </summary>
public static class RoomHost
{
    public const string Command = "room-host";
    public const string Ready = "room-host ready ";

    public static async Task<int> Main(string[] args)
    {
        if (args is not [Command, var dataDir]) return 2;
        await using var server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = dataDir, SeedDemo = true, Log = _ => { } });
        Console.WriteLine(Ready + server.BaseUrl);
        while (Console.ReadLine() is { } line)
        {
            var words = line.Split(' ', 3);
            try
            {
                switch (words[0])
                {
                    case "open":
                        var info = await server.OpenToNetworkAsync(int.Parse(words[1]), words[2]);
                        Console.WriteLine($"open {info.Port} {info.Fingerprint} {info.ShortFingerprint} {string.Join(',', info.BaseUrls)} {info.DisplayName}");
                        break;
                    case "close":
                        await server.CloseToNetworkAsync();
                        Console.WriteLine("closed " + (server.Network is null));
                        break;
                    case "quit":
                        return 0;
                    default:
                        Console.WriteLine("unknown " + line);
                        break;
                }
            }
            catch (Exception e)
            {
                Console.WriteLine("failed " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
            }
        }
        return 0;
    }
}
