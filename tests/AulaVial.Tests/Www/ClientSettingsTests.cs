/*
 * Checks which base addresses, secrets and probe targets ClientSettings accepts, and how it
 * combines the settings file with the environment. Create is given its values directly and throws
 * InvalidOperationException for a refused one. Load takes a directory and a lookup function, so
 * the tests use a temporary directory and a dictionary and leave the machine's real environment
 * alone.
 */
using AulaVial.Network;

namespace AulaVial.Tests.Www;

public class ClientSettingsTests
{
    [Theory]
    [InlineData("https://aula.example.org/admin/", true)]
    [InlineData("https://aula.example.org:8443/v2/admin/", true)]
    [InlineData("http://127.0.0.1:5000/admin/", true)]
    [InlineData("http://localhost:5000/admin/", true)]
    [InlineData("http://[::1]:5000/admin/", true)]
    [InlineData("http://aula.example.org/admin/", false)]
    [InlineData("http://192.168.1.10:5000/admin/", false)]
    [InlineData("https://aula.example.org/", false)]
    [InlineData("https://aula.example.org/admin", false)]
    [InlineData("ftp://aula.example.org/admin/", false)]
    [InlineData("aula.example.org/admin/", false)]
    public void OnlyHttpsLeavesTheMachine(string url, bool accepted)
    {
        if (accepted)
        {
            Assert.Equal(url, ClientSettings.Create(url, "s").BaseUrl);
        }
        else
        {
            Assert.Throws<InvalidOperationException>(() => ClientSettings.Create(url, "s"));
        }
    }

    /// <summary>
    /// The secret is required once a base address is given; with neither, loading still succeeds.
    /// </summary>
    [Fact]
    public void AServerWithoutASecretIsRefused()
    {
        Assert.Throws<InvalidOperationException>(() => ClientSettings.Create("https://aula.example.org/admin/", null));
    }

    [Theory]
    [InlineData(null, null, "127.0.0.1")]
    [InlineData("http://127.0.0.1:5000/admin/", null, "127.0.0.1")]
    [InlineData("https://aula.example.org/admin/", null, "aula.example.org")]
    [InlineData("https://10.2.3.4:5443/admin/", null, "10.2.3.4")]
    [InlineData("https://aula.example.org/admin/", "10.1.2.3", "10.1.2.3")]
    public void TheProbeTargetFollowsWhereTheBackendIs(string? url, string? probe, string expected)
    {
        Assert.Equal(expected, ClientSettings.Create(url, "s", probe).ProbeTarget);
    }

    /// <summary>
    /// An explicit target needs all four parts. "1.2.3" matters because .NET's own address parser
    /// would accept it. A host name is refused here, though one taken from the base address is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("aula.example.org")]
    [InlineData("::1")]
    [InlineData("1.2.3")]
    public void TheProbeTargetMustBeAnIpv4Address(string probe)
    {
        Assert.Throws<InvalidOperationException>(() => ClientSettings.Create(null, null, probe));
    }

    [Fact]
    public void TheEnvironmentWinsOverTheSettingsFile()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ClientSettings.FileName),
                "{\"baseUrl\":\"https://fichero.example.org/admin/\",\"sealSecret\":\"del-fichero\",\"probeTarget\":\"10.0.0.1\"}");
            var env = new Dictionary<string, string?> { [ClientSettings.SecretVariable] = "del-entorno" };

            // The environment wins value by value: it holds only the secret here, so the address
            // and probe target still come from the file.
            var settings = ClientSettings.Load(dir, name => env.GetValueOrDefault(name));

            Assert.Equal(("https://fichero.example.org/admin/", "del-entorno", "10.0.0.1"), (settings.BaseUrl, settings.SealSecret, settings.ProbeTarget));
            env[ClientSettings.BaseUrlVariable] = "http://127.0.0.1:9/admin/";
            Assert.Equal("http://127.0.0.1:9/admin/", ClientSettings.Load(dir, name => env.GetValueOrDefault(name)).BaseUrl);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void NoSettingsAtAllMeansHostingTheServer()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-settings-").FullName;
        try
        {
            var settings = ClientSettings.Load(dir, _ => null);
            Assert.Null(settings.BaseUrl);
            // A missing file is fine, but a file that can't be parsed must throw, or a typing slip
            // would silently count as having no settings.
            File.WriteAllText(Path.Combine(dir, ClientSettings.FileName), "{roto");
            Assert.Throws<InvalidOperationException>(() => ClientSettings.Load(dir, _ => null));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
