using System.Diagnostics;
using Npgsql;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// The local PostgreSQL cluster the tests' database lives on, restarted with pg_ctlcluster as CI starts
/// it. Only where the tests may do that (root, Debian's cluster tools); elsewhere the test skips, and
/// fails instead under AULAVIAL_REQUIRE_ALL=1.
/// </summary>
public static class PostgresCluster
{
    public static (string Version, string Name) Find()
    {
        TestDatabase.SkipUnlessAvailable(StoreKind.Postgres);
        var port = new NpgsqlConnectionStringBuilder(TestDatabase.PostgresConnectionString).Port;
        string? why;
        var (code, output) = Run("pg_lsclusters", "-h");
        if (code != 0) why = "pg_lsclusters is not available: " + output.Trim();
        else
        {
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length >= 3 && f[2] == port.ToString()) return (f[0], f[1]);
            }
            why = $"no local cluster listens on port {port}";
        }
        if (Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            throw new InvalidOperationException("AULAVIAL_REQUIRE_ALL=1 but PostgreSQL cannot be restarted here: " + why);
        throw new SkipException(why);
    }

    /// <summary>Restarts the cluster (fast shutdown: open sessions are cut) and waits until it accepts connections.</summary>
    public static void Restart((string Version, string Name) cluster)
    {
        var (code, output) = Run("pg_ctlcluster", cluster.Version, cluster.Name, "restart", "-m", "fast");
        if (code != 0) throw new InvalidOperationException("pg_ctlcluster restart failed: " + output);
    }

    static (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(); return (-1, "timed out"); }
            return (p.ExitCode, output + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
