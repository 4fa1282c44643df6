/*
 * Checks how the server settles its settings and what it does on first and later starts. The
 * settings tests call ServerSettings directly with a dictionary or a null lookup as the
 * environment, and work in temporary directories they delete themselves. The start tests go
 * through AulaVialServer or the RunningServer helper on SQLite, and restart it to tell work done
 * once from work done at each start.
 */
using AulaVial.Server.Admin;
using AulaVial.Server.Hosting;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Hosting;

public class HostingTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5000", false)]
    [InlineData("http://127.0.0.9:0", false)]
    [InlineData("http://localhost:5000", false)]
    [InlineData("http://[::1]:5000", false)]
    [InlineData("https://0.0.0.0:5443", false)]
    [InlineData("http://0.0.0.0:5000", true)]
    [InlineData("http://+:80", true)]
    [InlineData("http://*:80", true)]
    [InlineData("http://[::]:80", true)]
    [InlineData("http://aula.example:80", true)]
    public void Plain_http_is_recognised_off_loopback(string url, bool offLoopback)
    {
        Assert.Equal(offLoopback, ServerSettings.IsPlainHttpOffLoopback(url));
    }

    [Fact]
    public async Task The_server_refuses_to_serve_plain_http_off_loopback_unless_allowed()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            AulaVialServer.StartAsync(new ServerOptions { DataDir = db.DataDir, Urls = "http://0.0.0.0:0" }));

        // The message has to name the setting that lifts the refusal, so whoever runs the server
        // can act on it.
        Assert.Contains("AULAVIAL_ALLOW_HTTP", refused.Message);
    }

    [Fact]
    public void Settings_fall_back_from_options_to_environment_to_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-settings-").FullName;
        try
        {
            var env = new Dictionary<string, string?>
            {
                ["AULAVIAL_DATA_DIR"] = dir, ["AULAVIAL_SEAL_SECRET"] = "del-entorno", ["AULAVIAL_DEMO_PASSWORD"] = "demo-entorno",
            };

            // With empty options the values come from the environment. AULAVIAL_DATABASE is not in
            // the dictionary, so the database falls to the default, aulavial.db inside the data
            // directory.
            var fromEnv = ServerSettings.Resolve(new ServerOptions(), k => env.GetValueOrDefault(k));
            // Here the secret is set in both places and the option must win: "de-opciones" over
            // "del-entorno".
            var fromOptions = ServerSettings.Resolve(new ServerOptions { SealSecret = "de-opciones", Database = "Host=db;Database=x" },
                k => env.GetValueOrDefault(k));

            Assert.Equal((dir, Path.Combine(dir, "aulavial.db"), "del-entorno", "demo-entorno"),
                (fromEnv.DataDir, fromEnv.Database, fromEnv.SealSecret, fromEnv.DemoPassword));
            Assert.Equal(("de-opciones", "Host=db;Database=x"), (fromOptions.SealSecret, fromOptions.Database));
            // Both calls were given a secret, so none may be generated and written to the data
            // directory.
            Assert.False(File.Exists(Path.Combine(dir, ServerSettings.SecretFileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_generated_secret_is_kept_readable_only_by_its_owner_and_reused()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-secret-").FullName;
        try
        {
            // The lookup answers null for each key, so no secret is configured. The first call
            // generates one and keeps it in the data directory; the second must find it there, or
            // the two values would differ.
            var first = ServerSettings.Resolve(new ServerOptions { DataDir = dir }, _ => null).SealSecret;
            var second = ServerSettings.Resolve(new ServerOptions { DataDir = dir }, _ => null).SealSecret;

            Assert.Equal(first, second);
            Assert.Matches("^[A-Za-z0-9]{23}$", first);
            // File.GetUnixFileMode is not supported on Windows. The comparison is exact, so any
            // group or other permission bit fails it.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, ServerSettings.SecretFileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Key=value form alone is not enough: "Data Source=aulavial.db" has it and still counts as
    /// SQLite, because it has no Host.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Username=u;Password=p;Database=d", true)]
    [InlineData("/var/lib/aulavial/aulavial.db", false)]
    [InlineData("aulavial.db", false)]
    [InlineData("Data Source=aulavial.db", false)]
    public void The_database_setting_names_postgres_only_with_a_host(string database, bool postgres)
    {
        Assert.Equal(postgres, AulaVial.Server.Storage.GameStores.IsPostgres(database));
    }

    [Fact]
    public async Task The_demo_seed_makes_the_demo_trainer_and_two_courses_once()
    {
        await using var s = await RunningServer.StartAsync(StoreKind.Sqlite, o => { o.SeedDemo = true; o.DemoPassword = "contraseña-demo"; });
        Assert.Null(s.Server.GeneratedDemoPassword);

        // Seeding is still switched on at this second start, so the exact count of two below fails
        // if courses are added again.
        await s.RestartAsync();

        using var client = s.NewClient();
        var login = await client.LoginAsync(DemoSeed.TrainerName, "contraseña-demo");
        login.AssertOk();
        var codes = login.Data.GetProperty("cursos").EnumerateArray().Select(c => c.GetProperty("codigo").GetInt32()).ToList();
        Assert.Equal(2, codes.Count);
        Assert.Equal(CourseAdmin.DemoCourseCode, codes[0]);
    }

    [Fact]
    public async Task Without_a_demo_password_one_is_generated_on_first_start_only()
    {
        await using var s = await RunningServer.StartAsync(StoreKind.Sqlite, o => o.SeedDemo = true);
        // Taken before the restart, because the property is null afterwards while the password
        // itself must still sign in.
        var generated = s.Server.GeneratedDemoPassword;
        Assert.NotNull(generated);
        // The generated password is handed over by the property only and must not reach the log.
        Assert.DoesNotContain(s.Log, l => l.Contains(generated));

        await s.RestartAsync();

        Assert.Null(s.Server.GeneratedDemoPassword);
        using var client = s.NewClient();
        (await client.LoginAsync(DemoSeed.TrainerName, generated)).AssertOk();
    }
}
