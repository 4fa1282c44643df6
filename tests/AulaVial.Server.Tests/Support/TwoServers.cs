using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// tools/two-servers.sh as an operator runs it: two server processes on one PostgreSQL database behind
/// HAProxy, on free loopback ports, with the built server of this test run. The pid files it keeps
/// let a test kill one server as a crash would.
/// </summary>
public sealed class TwoServers : IDisposable
{
    readonly Process _script;
    readonly System.Text.StringBuilder _output = new();

    TwoServers(Process script, string runDir, int[] serverPorts, string baseUrl)
    {
        _script = script;
        RunDir = runDir;
        ServerPorts = serverPorts;
        BaseUrl = baseUrl;
    }

    public string RunDir { get; }
    public int[] ServerPorts { get; }

    /// <summary>The balancer's base URL, as the game is given it.</summary>
    public string BaseUrl { get; }

    public bool ScriptRunning => !_script.HasExited;

    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>Why the balancer cannot run here, or null (a failure instead under AULAVIAL_REQUIRE_ALL=1).</summary>
    public static void SkipUnlessAvailable()
    {
        TestDatabase.SkipUnlessAvailable(StoreKind.Postgres);
        if (File.Exists("/usr/sbin/haproxy") || File.Exists("/usr/bin/haproxy")) return;
        if (Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            throw new InvalidOperationException("AULAVIAL_REQUIRE_ALL=1 but haproxy is not installed.");
        throw new SkipException("haproxy is not installed (apt-get install haproxy)");
    }

    public static async Task<TwoServers> StartAsync(string database, string secret)
    {
        var ports = FreePorts(3);
        var runDir = Directory.CreateTempSubdirectory("aulavial-two-servers-").FullName;
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(RepoRoot(), "tools", "two-servers.sh"));
        psi.Environment["AULAVIAL_DATABASE"] = database;
        psi.Environment["AULAVIAL_SEAL_SECRET"] = secret;
        psi.Environment["AULAVIAL_LB_BIND"] = "127.0.0.1:" + ports[0];
        psi.Environment["AULAVIAL_SERVER_PORTS"] = ports[1] + " " + ports[2];
        psi.Environment["AULAVIAL_RUN_DIR"] = runDir;
        psi.Environment["AULAVIAL_SERVER_DLL"] = Path.Combine(AppContext.BaseDirectory, "AulaVial.Server.dll");
        psi.Environment.Remove("ASPNETCORE_URLS");
        psi.Environment.Remove("AULAVIAL_SEED_DEMO");

        var script = Process.Start(psi) ?? throw new InvalidOperationException("bash did not start.");
        var servers = new TwoServers(script, runDir, [ports[1], ports[2]], $"http://127.0.0.1:{ports[0]}/admin/");
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        script.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { ready.TrySetException(new InvalidOperationException("two-servers.sh ended: " + servers.Output)); return; }
            lock (servers._output) servers._output.AppendLine(e.Data);
            if (e.Data.StartsWith("AulaVial: two servers", StringComparison.Ordinal)) ready.TrySetResult();
        };
        script.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (servers._output) servers._output.AppendLine(e.Data); };
        script.BeginOutputReadLine();
        script.BeginErrorReadLine();
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            return servers;
        }
        catch
        {
            servers.Dispose();
            throw;
        }
    }

    /// <summary>The pid of a supervised process now (server1, server2, haproxy), or null while it is down.</summary>
    public int? Pid(string name)
    {
        try { return int.Parse(File.ReadAllText(Path.Combine(RunDir, name + ".pid")).Trim()); }
        catch (Exception e) when (e is IOException or FormatException) { return null; }
    }

    /// <summary>SIGKILL to one server process: no shutdown code runs, whatever it was answering is cut.</summary>
    public static void Kill(int pid)
    {
        try { using var p = Process.GetProcessById(pid); p.Kill(); p.WaitForExit(10_000); }
        catch (ArgumentException) { }
        catch (InvalidOperationException) { }
    }

    public static bool IsAlive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    public string[] Restarts() =>
        File.Exists(Path.Combine(RunDir, "restarts.log")) ? File.ReadAllLines(Path.Combine(RunDir, "restarts.log")) : [];

    /// <summary>Waits (polling the real system) until a condition holds.</summary>
    public static async Task WaitUntilAsync(Func<Task<bool>> condition, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"{what} within {limit.TotalSeconds} s");
            await Task.Delay(50);
        }
    }

    /// <summary>True when the server on a port answers the game's connection check.</summary>
    public static async Task<bool> ServesAsync(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        try { return await http.GetStringAsync($"http://127.0.0.1:{port}/admin/") == "AulaVial"; }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
    }

    /// <summary>SIGTERM, as Ctrl+C would stop it; then waits for the script to end.</summary>
    public bool Stop(TimeSpan limit)
    {
        if (_script.HasExited) return true;
        Process.Start("kill", ["-TERM", _script.Id.ToString()])!.WaitForExit();
        return _script.WaitForExit(limit);
    }

    static int[] FreePorts(int n)
    {
        var listeners = Enumerable.Range(0, n).Select(_ => { var l = new TcpListener(IPAddress.Loopback, 0); l.Start(); return l; }).ToList();
        var ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        foreach (var l in listeners) l.Stop();
        return ports;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "two-servers.sh"))) return dir.FullName;
        throw new InvalidOperationException("tools/two-servers.sh not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        if (!Stop(TimeSpan.FromSeconds(20)))
        {
            // Leave nothing of this run behind, whatever the test did.
            foreach (var name in new[] { "server1", "server2", "haproxy" })
                if (Pid(name) is { } pid) Kill(pid);
            try { _script.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        _script.Dispose();
        try { Directory.Delete(RunDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
