/*
 * Starts a server on a folder that does not exist yet and checks the Unix modes of the files and
 * folders it creates. The temporary root is made per test and deleted in Dispose.
 */
using AulaVial.Server.Hosting;

namespace AulaVial.Server.Tests.Faults;

/// <summary>What the server writes holds password hashes, sessions and players' data: only its owner may read it.</summary>
public sealed class FilePermissionTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("aulavial-perm-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [SkippableFact]
    public async Task The_data_folder_database_wal_logs_and_secret_are_created_owner_only()
    {
        if (OperatingSystem.IsWindows()) throw new SkipException("Unix permissions");
        // Two missing levels, so the data folder gets its mode from the server and not from the
        // test.
        var dataDir = Path.Combine(_root, "nueva", "datos");
        await using (var server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = dataDir, Log = _ => { } }))
        {
            await server.Trainers.AddAsync("ana", "ana-password-1");
            // Checked while the server is open, because SQLite removes the -wal and -shm files
            // when the last connection closes. A missing file makes GetUnixFileMode throw.
            var files = new[] { "aulavial.db", "aulavial.db-wal", "aulavial.db-shm", ServerSettings.SecretFileName }
                .Select(f => Path.Combine(dataDir, f))
                .Concat(Directory.GetFiles(Path.Combine(dataDir, "logs")));

            foreach (var file in files) Assert.True(File.GetUnixFileMode(file) == OwnerOnly.File, $"{file}: {File.GetUnixFileMode(file)}");
            foreach (var folder in new[] { dataDir, Path.Combine(dataDir, "logs") })
                Assert.True(File.GetUnixFileMode(folder) == OwnerOnly.Folder, $"{folder}: {File.GetUnixFileMode(folder)}");
        }
    }
}
