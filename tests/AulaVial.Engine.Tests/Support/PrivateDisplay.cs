using System.Diagnostics;

namespace AulaVial.Engine.Tests.Support;

/// <summary>
/// A virtual display of one test's own (Xvfb picks a free number and reports it), so the
/// windows of tests running in parallel never cover each other.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process xvfb;

    private PrivateDisplay(Process xvfb, string name)
    {
        this.xvfb = xvfb;
        Name = name;
    }

    public string Name { get; }

    public static PrivateDisplay Start()
    {
        var exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Assert.True(exe is not null, "Xvfb is not installed");
        // -displayfd 1: Xvfb chooses a free display and writes its number on standard output when ready.
        var info = new ProcessStartInfo(exe!, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        var number = -1;
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out number))
        {
            process.Kill();
            Assert.Fail("Xvfb did not report a display");
        }
        return new PrivateDisplay(process, ":" + number);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Points this process's windows at the display until disposed: the runtime's copy of the
    /// environment and the C library's (which X reads) both change.
    /// </summary>
    public IDisposable Use()
    {
        var before = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Set(Name);
        return new Restore(() => Set(before));
    }

    private static void Set(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        NativeSetEnv("DISPLAY", value, 1);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        try
        {
            xvfb.Kill();
            xvfb.WaitForExit(5_000);
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
    }
}
