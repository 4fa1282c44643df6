/*
 * Starts the server as a child dotnet process and hands it back only once the server has printed
 * its address. StartAsync sets up the command line and environment, reads both output streams in
 * the background and waits for the line that carries the base URL. The constructor is private, so
 * a test gets an instance only by that path. The public Kill and Dispose both go through the
 * static Kill, so a test can cut the server off and still dispose it afterwards.
 */
using System.Diagnostics;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// The server as its own process, as an operator runs it (dotnet AulaVial.Server.dll), on a free
/// loopback port, so a test can kill it with SIGKILL mid-write.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    readonly Process _process;

    ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public int Pid => _process.Id;

    /// <summary>The process's resident memory now, from /proc (Linux).</summary>
    public long ResidentBytes()
    {
        // The second field is the size in kB, so a value of 2048 is returned as 2097152 bytes.
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        throw new InvalidOperationException("no VmRSS for the server process");
    }

    public static async Task<ServerProcess> StartAsync(string dataDir, string database, string secret)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AulaVial.Server.dll"));
        psi.ArgumentList.Add("--urls");
        // Port 0 lets the system choose a free port, so the real address is known only from the
        // server's own output.
        psi.ArgumentList.Add("http://127.0.0.1:0");
        psi.Environment["AULAVIAL_DATA_DIR"] = dataDir;
        psi.Environment["AULAVIAL_DATABASE"] = database;
        psi.Environment["AULAVIAL_SEAL_SECRET"] = secret;
        // The child inherits the test run's environment; these two are removed so that settings
        // there cannot change this server.
        psi.Environment.Remove("ASPNETCORE_URLS");
        psi.Environment.Remove("AULAVIAL_SEED_DEMO");

        var process = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start.");
        // Continuations run asynchronously, so the code awaiting the URL does not run on the
        // output reader's callback.
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the output. After the URL has been seen,
            // TrySetException has no effect.
            if (e.Data is null) { ready.TrySetException(new InvalidOperationException("The server ended before it was ready: " + output)); return; }
            lock (output) output.AppendLine(e.Data);
            const string marker = "Base URL: ";
            var at = e.Data.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) ready.TrySetResult(e.Data[(at + marker.Length)..].Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await ready.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            // An early exit or the 60-second timeout lands here, and no caller holds the process
            // yet, so it is ended here.
            Kill(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown code runs, whatever was in flight is cut.</summary>
    public void Kill() => Kill(_process);

    static void Kill(Process p)
    {
        try { p.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        p.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill(_process);
        _process.Dispose();
    }
}
