/*
 * Gives ServerCommands.RunAsync command lines with one bad setting each and checks that it returns
 * exit code 1 with a single line on the error writer and leaves no certificate folder behind.
 */
using AulaVial.Server.Commands;

namespace AulaVial.Server.Tests.Lan;

/// <summary>The class server's command line refuses what it cannot serve before it opens anything.</summary>
public sealed class LanCommandLineTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-lan-cmd-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Each text is looked for inside the error line, so the plain HTTP row can give only the
    /// beginning of its message. The port rows cover a value above the range, one below it and one
    /// that is no number.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--lan", "--port", "70000"], "--port must be a port number (0 to 65535), not '70000'." },
        { ["--lan", "--port", "-1"], "--port must be a port number (0 to 65535), not '-1'." },
        { ["--lan", "--port", "cinco"], "--port must be a port number (0 to 65535), not 'cinco'." },
        { ["--lan", "--name", "  "], "--name must not be empty." },
        { ["--lan", "--urls", "http://0.0.0.0:5000"], "Refusing to serve plain HTTP on http://0.0.0.0:5000" },
        { ["find", "--seconds", "0"], "--seconds must be a whole number from 1 to 60, not '0'." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ABadSettingIsOneLineAndExitCodeOne(string[] args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The option and the environment both name the temporary folder, so no row falls back to
        // another data folder.
        var code = await ServerCommands.RunAsync([.. args, "--data-dir", _dir], TextReader.Null, output, error,
            name => name == "AULAVIAL_DATA_DIR" ? _dir : null);

        Assert.Equal(1, code);
        Assert.Contains(message, error.ToString());
        // Exactly one non-empty line: a stack trace or a second message would fail here.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(Path.Combine(_dir, "tls")), "no certificate made for a start that was refused");
    }
}
