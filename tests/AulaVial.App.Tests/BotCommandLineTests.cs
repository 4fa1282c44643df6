/*
 * Pins down what CommandLine.Parse makes of the bot's arguments: the values it reads, its
 * defaults, and the reason it gives when refusing. Nothing is started here; the nickname test also
 * passes a nickname and count to BotOptions, whose Nicknames() yields the players' names.
 */
using AulaVial.Bot;
using AulaVial.Network;

namespace AulaVial.App.Tests;

public sealed class BotCommandLineTests
{
    [Fact]
    public void TheBotOptionsAreRead()
    {
        var line = CommandLine.Parse(["--bot", "--code", "47205839", "--nick", "Ana", "--seed", "-3", "--count", "3", "--realtime"]);

        Assert.Equal((true, "47205839", "Ana", -3, 3, true), (line.Bot, line.Code, line.Nick, line.Seed, line.Count, line.RealTime));
    }

    [Fact]
    public void WithoutACountThereIsOnePlayerUnderTheNicknameAsGiven()
    {
        var line = CommandLine.Parse(["--bot", "--code", "1", "--nick", "Ana"]);

        // Omitted options: the seed falls back to 1, while the count stays null instead of
        // becoming 1, which keeps "not given" distinct.
        Assert.Equal((1, (int?)null, false), (line.Seed, line.Count, line.RealTime));
        var options = new BotOptions { Code = "1", Nick = "Ana", Settings = ClientSettings.Create(null, null) };
        Assert.Equal(["Ana"], options.Nicknames());
        // Numbering depends on Count being set: null leaves "Ana" bare, 3 appends 1 to 3.
        Assert.Equal(["Ana1", "Ana2", "Ana3"], new BotOptions { Code = "1", Nick = "Ana", Count = 3, Settings = options.Settings }.Nicknames());
    }

    [Fact]
    public void With_discover_each_process_names_its_players_apart_unless_told()
    {
        // Two parses of identical arguments stand in for two processes; without --nick each must
        // come up with its own name.
        var a = CommandLine.Parse(["--bot", "--discover", "--code", "47205839", "--count", "5"]);
        var b = CommandLine.Parse(["--bot", "--discover", "--code", "47205839", "--count", "5"]);
        var named = CommandLine.Parse(["--bot", "--discover", "--code", "47205839", "--nick", "Ana"]);

        Assert.True(a.Discover);
        Assert.Matches("^Jug[0-9A-F]{4}$", a.Nick);
        Assert.NotEqual(a.Nick, b.Nick);
        Assert.Equal("Ana", named.Nick);
        Assert.False(CommandLine.Parse(["--bot", "--code", "1", "--nick", "Ana"]).Discover);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment of the expected message. Counts 0 and 501 sit
    /// just outside the accepted 1 to 500, and a count that is no number gets the same range
    /// message.
    /// </summary>
    [Theory]
    [InlineData("--scene PlayerLogInScene --discover", "--discover solo vale con --bot")]
    [InlineData("--bot --nick Ana", "--code")]
    [InlineData("--bot --code 1", "--nick")]
    [InlineData("--bot --code 1 --nick Ana --count 0", "1 a 500")]
    [InlineData("--bot --code 1 --nick Ana --count 501", "1 a 500")]
    [InlineData("--bot --code 1 --nick Ana --count tres", "1 a 500")]
    [InlineData("--bot --code 1 --nick Ana --seed 1.5", "Semilla")]
    [InlineData("--bot --code 1 --nick", "Falta el valor de --nick")]
    [InlineData("--code 1 --nick Ana", "--code solo vale con --bot")]
    [InlineData("--scene PlayerLogInScene --realtime", "--realtime solo vale con --bot")]
    public void AWrongBotCommandLineIsRefusedWithItsReason(string args, string reason)
    {
        // Splitting on single spaces means no argument in a row can itself contain a space.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));

        Assert.Contains(reason, e.Message);
    }
}
