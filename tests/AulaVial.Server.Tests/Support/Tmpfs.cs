using System.Diagnostics;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// A small tmpfs mounted on a temp folder, to run the server on a disk that fills up. Needs root
/// (CI runs as root); elsewhere the tests skip, and fail instead under AULAVIAL_REQUIRE_ALL=1.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    Tmpfs(string path) => Path = path;

    public string Path { get; }

    public static Tmpfs Mount(int megabytes)
    {
        var why = Unavailable();
        if (why is null)
        {
            var dir = Directory.CreateTempSubdirectory("aulavial-tmpfs-").FullName;
            var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0700", "tmpfs", dir);
            if (code == 0) return new Tmpfs(dir);
            Directory.Delete(dir);
            why = "mounting a tmpfs is not allowed here: " + output.Trim();
        }
        if (Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            throw new InvalidOperationException("AULAVIAL_REQUIRE_ALL=1 but the disk-full tests cannot run: " + why);
        throw new SkipException(why);
    }

    static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs needs Linux";
        if (Environment.UserName != "root" && Run("id", "-u").Output.Trim() != "0") return "mounting a tmpfs needs root";
        return null;
    }

    /// <summary>Fills the disk to the last byte with a file of its own; deleting it frees the space.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "relleno.bin");
        using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var chunk = new byte[64 * 1024];
        try
        {
            while (true) f.Write(chunk);
        }
        catch (IOException)
        {
            // ENOSPC: now write the last partial chunk byte by byte.
        }
        try
        {
            while (true) f.WriteByte(0);
        }
        catch (IOException) { }
        return filler;
    }

    public void Dispose()
    {
        if (Run("umount", Path).Code != 0) Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    static (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
