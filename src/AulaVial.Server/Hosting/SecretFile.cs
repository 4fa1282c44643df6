using System.Security.Cryptography;
using System.Text;
using AulaVial.Protocol;

namespace AulaVial.Server.Hosting;

/// <summary>
/// The seal secret kept in the data folder, made on first start: 23 random letters and digits in a
/// file only the owner may read. The file is written whole under a temporary name, flushed to disk
/// and then renamed into place, so a crash or a full disk never leaves a partial secret behind. A
/// file that does not hold a whole secret (left by an older start) is replaced. Processes starting
/// together take turns through a lock file beside it, so they all end with the same secret.
/// </summary>
public static class SecretFile
{
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    public static string LoadOrCreate(string path)
    {
        if (TryRead(path, out var stored)) return stored;
        using var turn = TakeTurn(path + ".lock");
        if (TryRead(path, out stored)) return stored;

        var secret = RandomNumberGenerator.GetString(Alphabet, Seal.SecretLength);
        var temp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp";
        try
        {
            WriteFlushed(temp, secret);
            File.Move(temp, path, overwrite: true);
            return secret;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    static FileStream TakeTurn(string lockPath)
    {
        var deadline = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.File;
                return new FileStream(lockPath, options);
            }
            catch (IOException) when (DateTime.UtcNow < deadline && File.Exists(lockPath))
            {
                // Another process is writing the secret.
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>A whole secret: 23 printable ASCII characters, blanks around them ignored.</summary>
    public static bool IsWhole(string text) =>
        text.Length == Seal.SecretLength && text.All(c => c is > ' ' and <= '~');

    static bool TryRead(string path, out string secret)
    {
        secret = "";
        try { secret = File.ReadAllText(path).Trim(); }
        catch (FileNotFoundException) { return false; }
        return IsWhole(secret);
    }

    static void WriteFlushed(string path, string secret)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.File;
        using var file = new FileStream(path, options);
        file.Write(Encoding.ASCII.GetBytes(secret));
        file.Flush(flushToDisk: true);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
