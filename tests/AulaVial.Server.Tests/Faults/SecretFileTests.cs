/*
 * Resolves the server settings on a temporary folder and compares the seal secret returned with
 * the one in the file. The cases cover a broken file, a whole one, and several starts racing on an
 * empty folder.
 */
using AulaVial.Server.Hosting;

namespace AulaVial.Server.Tests.Faults;

/// <summary>The generated seal secret is written whole or not at all; a broken file from an older start is replaced.</summary>
public sealed class SecretFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-secret-").FullName;
    string SecretFile => Path.Combine(_dir, ServerSettings.SecretFileName);

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("Ab3dE")] // cut short by a full disk
    [InlineData("Ab3dEfGh1jKlMnOp2rStUvWxYz")] // not a secret this server wrote
    public void An_empty_or_partial_secret_file_is_replaced_by_a_whole_one(string left)
    {
        File.WriteAllText(SecretFile, left);

        // The lookup returns null for every variable, so the secret can come only from the file or
        // be generated.
        var secret = ServerSettings.Resolve(new ServerOptions { DataDir = _dir }, _ => null).SealSecret;

        Assert.Matches("^[A-Za-z0-9]{23}$", secret);
        Assert.Equal(secret, File.ReadAllText(SecretFile));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretFile));
        // Apart from a lock file nothing else may remain, such as a temporary file from the write.
        Assert.Equal([SecretFile], Directory.GetFiles(_dir).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_whole_secret_file_is_kept()
    {
        // It has 23 characters, but its hyphens fall outside the generated pattern, so a secret
        // written by hand is kept too. The line break after it is not part of the secret.
        const string mine = "Secreto-De-23-Letras-ok";
        File.WriteAllText(SecretFile, mine + "\n");

        Assert.Equal(mine, ServerSettings.Resolve(new ServerOptions { DataDir = _dir }, _ => null).SealSecret);
    }

    [Fact]
    public async Task Servers_starting_together_on_a_new_folder_agree_on_one_secret()
    {
        var secrets = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            Task.Run(() => ServerSettings.Resolve(new ServerOptions { DataDir = _dir }, _ => null).SealSecret)));

        // All eight must return the same secret, and the file must hold it too, so no late start
        // replaced it.
        Assert.Single(secrets.Distinct());
        Assert.Equal(secrets[0], File.ReadAllText(SecretFile));
    }
}
