using System.Diagnostics;
using System.Net.Sockets;
using System.Text.Json;
using AulaVial.Network;
using AulaVial.Server;

namespace AulaVial;

/// <summary>
/// The server a game hosts for its machine, made known to the other windows that share its data
/// folder: the hosting game writes <c>local-server.json</c> (its loopback URL and process id,
/// owner-only) and removes it when it stops; a window started with nothing set joins that server
/// instead of hosting a second one over the same database, sealing with the secret in the server's
/// own data folder. A file left by a game that ended is ignored.
/// </summary>
public static class LocalServer
{
    public const string FileName = "local-server.json";

    /// <summary>The hosted server's folder inside the game's data folder.</summary>
    public static string ServerDir(string dataDir) => Path.Combine(dataDir, "server");

    /// <summary>Settings that join the server another game on this machine hosts, or null when none runs.</summary>
    public static ClientSettings? Join(string dataDir, ClientSettings settings)
    {
        if (settings.BaseUrl is not null)
        {
            return null;
        }
        var file = Path.Combine(dataDir, FileName);
        string? baseUrl;
        int pid;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            baseUrl = doc.RootElement.GetProperty("baseUrl").GetString();
            pid = doc.RootElement.GetProperty("pid").GetInt32();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
        if (baseUrl is null || !Alive(pid) || !Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
            || !uri.IsLoopback || !Answers(uri))
        {
            return null;
        }
        var secret = settings.SealSecret ?? ReadSecret(dataDir);
        return secret is null ? null : settings.WithServer(baseUrl, secret);
    }

    /// <summary>Makes the started server known to the windows that share the data folder; disposing takes it back.</summary>
    public static IDisposable Announce(string dataDir, AulaVialServer server)
    {
        var file = Path.Combine(dataDir, FileName);
        var temp = file + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        var text = JsonSerializer.Serialize(new { baseUrl = server.BaseUrl, pid = Environment.ProcessId });
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
        }
        File.Move(temp, file, overwrite: true);
        return new Withdrawal(file, text);
    }

    private sealed class Withdrawal(string file, string text) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                // Only our own: a later game may have taken the file over.
                if (File.Exists(file) && File.ReadAllText(file) == text)
                {
                    File.Delete(file);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    private static string? ReadSecret(string dataDir)
    {
        try
        {
            var secret = File.ReadAllText(Path.Combine(ServerDir(dataDir), AulaVial.Server.Hosting.ServerSettings.SecretFileName)).Trim();
            return secret.Length > 0 ? secret : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // A process id can be taken again by another program: the port must still be listening too.
    private static bool Answers(Uri uri)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(uri.Host, uri.Port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
