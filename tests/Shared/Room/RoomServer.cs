using System.Diagnostics;
using System.Text;

namespace AulaVial.Testing.Room;

/// <summary>
/// The server program run inside a namespace of a <see cref="RoomNetwork"/>, as a trainer runs it
/// (dotnet AulaVial.Server.dll ...), with a data folder of its own. Ready once it prints its ready line.
/// </summary>
public sealed class RoomServer : IAsyncDisposable
{
    /// <summary>The line the server prints once it serves (and, with --lan, once it is announced).</summary>
    public const string ReadyMarker = "AulaVial server ready. Base URL: ";

    readonly Process _process;
    readonly StringBuilder _output;

    readonly bool _ownsData;

    RoomServer(Process process, StringBuilder output, string dataDir, string baseUrl, bool ownsData)
    {
        _process = process;
        _output = output;
        DataDir = dataDir;
        BaseUrl = baseUrl;
        _ownsData = ownsData;
    }

    public string DataDir { get; }

    /// <summary>The loopback base URL it printed (inside its namespace).</summary>
    public string BaseUrl { get; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public string SealSecret => File.ReadAllText(Path.Combine(DataDir, "seal-secret.txt")).Trim();

    /// <summary>Every log file the server wrote, whole.</summary>
    public IEnumerable<string> LogFiles()
    {
        var folder = Path.Combine(DataDir, "logs");
        return Directory.Exists(folder) ? Directory.GetFiles(folder).Select(File.ReadAllText) : [];
    }

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "AulaVial.Server.dll");

    public static async Task<RoomServer> StartAsync(RoomNetwork.Member member, IEnumerable<string> args,
        IReadOnlyDictionary<string, string>? env = null, string? dataDir = null)
    {
        // A data folder given is the caller's (a server started again over it keeps its courses).
        var ownsData = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("aulavial-room-").FullName;
        var psi = RoomNetwork.In(member, "dotnet", [ServerDll, .. args, "--data-dir", dataDir]);
        psi.WorkingDirectory = AppContext.BaseDirectory;
        foreach (var name in new[] { "ASPNETCORE_URLS", "AULAVIAL_SEED_DEMO", "AULAVIAL_DATA_DIR", "AULAVIAL_DATABASE", "AULAVIAL_SEAL_SECRET", "AULAVIAL_ALLOW_HTTP" })
            psi.Environment.Remove(name);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;

        var process = Process.Start(psi) ?? throw new InvalidOperationException("ip did not start.");
        var output = new StringBuilder();
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { ready.TrySetException(new InvalidOperationException("The server ended before it was ready: " + Text(output))); return; }
            lock (output) output.AppendLine(e.Data);
            var at = e.Data.IndexOf(ReadyMarker, StringComparison.Ordinal);
            if (at >= 0) ready.TrySetResult(e.Data[(at + ReadyMarker.Length)..].Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var baseUrl = await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            return new RoomServer(process, output, dataDir, baseUrl, ownsData);
        }
        catch
        {
            Kill(process);
            process.Dispose();
            if (ownsData) Directory.Delete(dataDir, recursive: true);
            throw;
        }
    }

    static string Text(StringBuilder b)
    {
        lock (b) return b.ToString();
    }

    /// <summary>Stops the server as Ctrl+C does (it says goodbye on the network), or kills it after a while.</summary>
    public async Task StopAsync()
    {
        if (_process.HasExited) return;
        using (var kill = Process.Start("kill", ["-INT", _process.Id.ToString()])) await kill.WaitForExitAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { Kill(_process); }
    }

    static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit(10_000);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _process.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}
