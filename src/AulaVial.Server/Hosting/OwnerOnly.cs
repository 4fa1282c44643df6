namespace AulaVial.Server.Hosting;

/// <summary>
/// Permissions of what the server writes: the secret, the database with its WAL, the logs. They hold
/// trainers' password hashes, sessions and players' data, so only the owner may read them.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and missing parents) readable by the owner only; an existing folder is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, Folder);
    }

    /// <summary>Creates an empty file readable by the owner only when it is missing.</summary>
    public static void TouchFile(string path)
    {
        if (OperatingSystem.IsWindows() || System.IO.File.Exists(path)) return;
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = File,
            });
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            // Created by another process meanwhile.
        }
    }
}
