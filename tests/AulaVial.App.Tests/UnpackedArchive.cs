using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace AulaVial.App.Tests;

/// <summary>
/// The linux-x64 archive that tools/package.sh wrote into AULAVIAL_PACKAGE_DIR, unpacked into an
/// empty folder, and a way to run its programs the way a machine without .NET would: an environment
/// of only what the test gives (PATH an empty folder, no DOTNET_ variable, HOME a folder of its own)
/// and, where the test may make a mount namespace (root), the SDK's own folder covered by an empty
/// one, so not even the host's fixed default location could lend a runtime.
/// </summary>
public sealed class UnpackedArchive : IDisposable
{
    public const string Variable = "AULAVIAL_PACKAGE_DIR";
    public const string FileName = "aulavial-linux-x64.tar.gz";

    private readonly string root = Directory.CreateTempSubdirectory("aulavial-archive-").FullName;

    public UnpackedArchive()
    {
        var packages = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(packages))
        {
            Missing = $"{Variable} is not set (tools/package.sh OUTDIR writes the archives)";
            return;
        }
        Packages = packages;
        var archive = Path.Combine(packages, FileName);
        if (!File.Exists(archive))
        {
            Missing = archive + " does not exist";
            return;
        }
        App = Directory.CreateDirectory(Path.Combine(root, "app")).FullName;
        EmptyBin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        Home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        var tar = Run("/usr/bin/tar", ["-xzf", archive, "-C", App]);
        if (tar.Code != 0)
        {
            throw new InvalidOperationException("tar could not unpack " + archive + ": " + tar.Output);
        }

        // The folder the SDK running these tests lives in (…/shared/Microsoft.NETCore.App/VERSION/).
        DotnetRoot = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        if (File.Exists("/usr/bin/unshare") && File.Exists("/usr/bin/mount"))
        {
            // Without the rights for a mount namespace unshare fails, and the programs run with the bare environment alone.
            var probe = Plain("/bin/ls", ["-A", DotnetRoot], hide: true);
            SdkHidden = probe.Code == 0 && probe.Output.Trim().Length == 0;
        }
    }

    /// <summary>Why the archive is not here, or null when it is.</summary>
    public string? Missing { get; }

    /// <summary>The folder tools/package.sh wrote the archives into.</summary>
    public string Packages { get; } = "";

    /// <summary>The folder the archive was unpacked into.</summary>
    public string App { get; } = "";

    public string EmptyBin { get; } = "";

    public string Home { get; } = "";

    /// <summary>The .NET installation on this machine, which the archive's programs must do without.</summary>
    public string DotnetRoot { get; } = "";

    /// <summary>True when the programs run with <see cref="DotnetRoot"/> covered by an empty folder.</summary>
    public bool SdkHidden { get; }

    /// <summary>A folder of its own under the test's root.</summary>
    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(root, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    /// <summary>Starts one of the archive's programs (AulaVial, AulaVial.Server; or any program by its absolute path) in the bare environment.</summary>
    public Running Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, string? cwd = null) =>
        new(Bare(Path.Combine(App, program), args, env, cwd, hide: SdkHidden, ownNetwork: false));

    /// <summary>
    /// Starts one of the archive's programs in a network namespace of its own with only loopback up,
    /// so whatever it announces or opens reaches no interface of this machine. Needs the rights for
    /// namespaces (root).
    /// </summary>
    public Running StartIsolated(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null) =>
        new(Bare(Path.Combine(App, program), args, env, null, hide: SdkHidden, ownNetwork: true));

    /// <summary>Runs one of the archive's programs to its end.</summary>
    public (int Code, string Output) Call(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, TimeSpan? limit = null)
    {
        using var running = Start(program, args, env);
        return running.Finish(limit ?? TimeSpan.FromSeconds(60));
    }

    private (int Code, string Output) Plain(string exe, IEnumerable<string> args, bool hide)
    {
        using var running = new Running(Bare(exe, args, null, null, hide, ownNetwork: false));
        return running.Finish(TimeSpan.FromSeconds(30));
    }

    private ProcessStartInfo Bare(string exe, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env, string? cwd,
        bool hide, bool ownNetwork)
    {
        ProcessStartInfo info;
        if (hide || ownNetwork)
        {
            // unshare execs in place (no fork), so the process started is the program itself once sh execs it.
            info = new ProcessStartInfo("/usr/bin/unshare");
            var setup = new List<string>();
            if (ownNetwork)
            {
                info.ArgumentList.Add("--net");
                setup.Add(new[] { "/usr/sbin/ip", "/sbin/ip", "/usr/bin/ip" }.First(File.Exists) + " link set lo up");
            }
            if (hide)
            {
                foreach (var a in new[] { "--mount", "--propagation", "private" })
                {
                    info.ArgumentList.Add(a);
                }
                setup.Add("/usr/bin/mount -t tmpfs -o size=1m,mode=755 tmpfs \"$0\"");
            }
            setup.Add("exec \"$@\"");
            foreach (var a in new[] { "/bin/sh", "-c", string.Join(" && ", setup), DotnetRoot, exe })
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            info = new ProcessStartInfo(exe);
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        info.WorkingDirectory = cwd ?? Home;
        info.Environment.Clear();
        info.Environment["PATH"] = EmptyBin;
        info.Environment["HOME"] = Home;
        info.Environment["LANG"] = "C.UTF-8";
        foreach (var (key, value) in env ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }
        return info;
    }

    private static (int Code, string Output) Run(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var running = new Running(info);
        return running.Finish(TimeSpan.FromSeconds(120));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A started program whose standard output and error are collected line by line.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();

        public Running(ProcessStartInfo info)
        {
            process = Process.Start(info)!;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (info.RedirectStandardInput)
            {
                process.StandardInput.Close();
            }
        }

        public int Id => process.Id;

        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        /// <summary>Waits for a line that starts with <paramref name="prefix"/> and returns the rest of it.</summary>
        public string? WaitForLine(string prefix, TimeSpan limit) =>
            WaitForText(prefix, limit) is { } line && line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : null;

        /// <summary>Waits for a line that holds <paramref name="text"/> and returns the part from there on.</summary>
        public string? WaitForText(string text, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                var line = Output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
                if (line is not null)
                {
                    return line[line.IndexOf(text, StringComparison.Ordinal)..];
                }
                if (process.HasExited)
                {
                    return null;
                }
                Thread.Sleep(50);
            }
            return null;
        }

        public void Signal(string name)
        {
            using var kill = Process.Start("/bin/kill", ["-s", name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }

        public (int Code, string Output) Finish(TimeSpan limit)
        {
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (-1, "still running after " + limit.TotalSeconds + " s:\n" + Output);
            }
            process.WaitForExit();
            return (process.ExitCode, Output);
        }

        private void Add(string? line)
        {
            if (line is null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(line);
            }
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
    }
}
