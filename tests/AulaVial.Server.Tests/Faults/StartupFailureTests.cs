/*
 * Runs the command entry point in-process with settings that cannot work, then checks the exit
 * code and what was written to the output and error writers. Each row of Failures gives a label
 * for assertion messages, a database setting and a command line. The test turns the row into a
 * private settings lookup, so the cases need no change to the process environment.
 */
using AulaVial.Server.Commands;

namespace AulaVial.Server.Tests.Faults;

/// <summary>A server or command that cannot start says why in one line and exits with an error code, without a stack trace.</summary>
public sealed class StartupFailureTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string, string, string[]> Failures => new()
    {
        // (what, database setting or "", command line)
        { "plain HTTP off loopback", "", ["--urls", "http://0.0.0.0:0"] },
        { "an address that is not a URL", "", ["--urls", "no-es-una-direccion"] },
        { "a database nobody listens for", "Host=127.0.0.1;Port=1;Username=u;Password=p;Database=d;Timeout=2", ["--urls", "http://127.0.0.1:0"] },
        { "a database path under a file", "FILE/aulavial.db", ["--urls", "http://127.0.0.1:0"] },
        { "a command on a database nobody listens for", "Host=127.0.0.1;Port=1;Username=u;Password=p;Database=d;Timeout=2", ["course", "list"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_start_prints_one_clear_line_and_exits_with_an_error(string what, string database, string[] args)
    {
        var blocker = Path.Combine(_dir, "FILE");
        // An ordinary file stands where a directory is needed, so "FILE/aulavial.db" becomes a
        // path that cannot be created. The other rows do not contain "FILE" and pass through
        // unchanged.
        File.WriteAllText(blocker, "");
        var env = new Dictionary<string, string?>
        {
            ["AULAVIAL_DATA_DIR"] = _dir,
            ["AULAVIAL_DATABASE"] = database.Length == 0 ? null : database.Replace("FILE", blocker),
        };
        var (output, error) = (new StringWriter(), new StringWriter());

        // If a start succeeds by mistake and keeps serving, WaitAsync throws a TimeoutException
        // after 30 seconds instead of hanging the run.
        var code = await ServerCommands.RunAsync(args, new StringReader(""), output, error, k => env.GetValueOrDefault(k))
            .WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(code != 0, what);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, what + ": " + error);
        Assert.StartsWith("AulaVial", lines[0]);
        // .NET indents stack frames with three spaces and "at"; both writers are searched.
        Assert.DoesNotContain("   at ", error.ToString() + output);
    }
}
