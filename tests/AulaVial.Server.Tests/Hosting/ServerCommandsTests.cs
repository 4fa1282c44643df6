/*
 * Runs the server's command line inside the test process through ServerCommands.RunAsync, with
 * string readers and writers for the console and a dictionary for the environment. The constructor
 * points AULAVIAL_DATA_DIR at a fresh temporary folder, so successive commands in one test share
 * one SQLite file. A test sets any further variables first, then calls the RunAsync helper and
 * checks the exit code and the text. Two tests also open the database themselves to verify the
 * stored password.
 */
using AulaVial.Server.Commands;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Tests.Hosting;

public sealed class ServerCommandsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-cmd-").FullName;
    /// <summary>
    /// Looked up during each command, so a test can change a variable between runs; a name that is
    /// not here reads as null, that is, as unset.
    /// </summary>
    readonly Dictionary<string, string?> _env = new();

    public ServerCommandsTests() => _env["AULAVIAL_DATA_DIR"] = _dir;

    public void Dispose() => Directory.Delete(_dir, true);

    async Task<(int Code, string Out, string Err)> RunAsync(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await ServerCommands.RunAsync(args, new StringReader(input), output, error, k => _env.GetValueOrDefault(k));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Trainer_and_course_commands_manage_the_configured_database()
    {
        _env["AULAVIAL_PASSWORD"] = "clave-de-script";

        var added = await RunAsync("", "trainer", "add", "marta");
        var again = await RunAsync("", "trainer", "add", "marta");
        var course = await RunAsync("", "course", "add", "marta", "--fecha", "12/05/2026", "--descripcion", "Grupo de tarde");
        var list = await RunAsync("", "course", "list");

        Assert.Equal(0, added.Code);
        Assert.Equal(1, again.Code);
        Assert.Contains("already exists", again.Err);
        Assert.Equal(0, course.Code);
        // The command prints nothing but the new code, so trimming the line end must leave eight
        // digits with no leading zero.
        var code = course.Out.Trim();
        Assert.Matches("^[1-9][0-9]{7}$", code);
        Assert.Contains($"{code}\tmarta\t12/05/2026\t-1\t0\tGrupo de tarde", list.Out);

        // Opening the file by its default name under _dir shows that the commands wrote where
        // AULAVIAL_DATA_DIR pointed, not just that they agree with each other.
        await using var store = await GameStores.OpenAsync(Path.Combine(_dir, GameStores.DefaultSqliteFileName));
        Assert.True(await new AulaVial.Server.Admin.TrainerAdmin(store).CheckPasswordAsync("marta", "clave-de-script"));
    }

    [Fact]
    public async Task The_data_folder_given_to_the_running_server_is_the_one_every_command_manages()
    {
        // The folder the running server printed, given as an option; the environment names another.
        var given = Path.Combine(_dir, "aula");
        _env["AULAVIAL_DATA_DIR"] = Path.Combine(_dir, "otra");
        _env["AULAVIAL_PASSWORD"] = "clave-de-script";

        Assert.Equal(0, (await RunAsync("", "trainer", "add", "marta", "--data-dir", given)).Code);
        var course = await RunAsync("", "course", "add", "marta", "--data-dir", given, "--fecha", "12/05/2026", "--descripcion", "Grupo A");
        // The form with an equals sign must reach the same folder as the two-argument form used
        // above.
        var listed = await RunAsync("", "course", "list", "--data-dir=" + given);

        Assert.Equal(0, course.Code);
        Assert.Contains(course.Out.Trim() + "\tmarta\t12/05/2026", listed.Out);
        Assert.True(File.Exists(Path.Combine(given, GameStores.DefaultSqliteFileName)));
        // The folder named by the environment was not even created, so the option replaces it.
        Assert.False(Directory.Exists(Path.Combine(_dir, "otra")));
        // An option left without its value must fail, not fall back to the folder in
        // AULAVIAL_DATA_DIR.
        var missing = await RunAsync("", "course", "list", "--data-dir");
        Assert.Equal(1, missing.Code);
        Assert.Contains("--data-dir needs a folder", missing.Err);
    }

    [Fact]
    public async Task A_password_can_come_from_redirected_input()
    {
        // AULAVIAL_PASSWORD is unset here, so the password is read from the input; the check below
        // passes only if the line end is not kept as part of it.
        var added = await RunAsync("clave-por-tuberia\n", "trainer", "add", "pablo");

        Assert.Equal(0, added.Code);
        await using var store = await GameStores.OpenAsync(Path.Combine(_dir, GameStores.DefaultSqliteFileName));
        Assert.True(await new AulaVial.Server.Admin.TrainerAdmin(store).CheckPasswordAsync("pablo", "clave-por-tuberia"));
    }

    /// <summary>
    /// Code 2 goes with a command line that lacks a part (no --descripcion, or nothing after
    /// trainer). Code 1 goes with a complete one whose values are refused: no trainer "nadie" was
    /// added, and "hoy" is not a date in figures.
    /// </summary>
    [Theory]
    [InlineData(2, "course", "add", "marta", "--fecha", "hoy")]
    [InlineData(2, "trainer")]
    [InlineData(1, "course", "add", "nadie", "--fecha", "hoy", "--descripcion", "x")]
    public async Task Incomplete_or_invalid_commands_fail_with_a_message(int expected, params string[] args)
    {
        var result = await RunAsync("", args);

        Assert.Equal(expected, result.Code);
        Assert.NotEmpty(result.Err);
    }

    [Fact]
    public async Task A_short_password_is_refused()
    {
        // Five characters, under the minimum of 8 that the message names.
        _env["AULAVIAL_PASSWORD"] = "corta";
        var result = await RunAsync("", "trainer", "add", "marta");
        Assert.Equal(1, result.Code);
        Assert.Contains("8 to", result.Err);
    }
}
