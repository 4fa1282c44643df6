using static AulaVial.Serialized;

namespace AulaVial.Tests.Player;

/// <summary>The round list's order: done, the one to press, and the rounds waiting for it.</summary>
public sealed class RoundAccessTests
{
    private static List<Round> Rounds(string finished) =>
        Enumerable.Range(0, 4).Select(i => new Round(i, "Ronda " + (i + 1)) { isFinished = finished[i] == 'x' }).ToList();

    [Theory]
    [InlineData("....", "NLOL")]
    [InlineData("x...", "DNOL")]
    [InlineData("xx..", "DDNO")]
    [InlineData("xxx.", "DDDN")]
    [InlineData("xx.x", "DDND")]
    [InlineData("xxxx", "DDDD")]
    // Rounds come back finished in any order (an older device, a trainer's fix): the first unfinished one is next.
    [InlineData(".x..", "NDOL")]
    // The bonus round played first holds nothing back.
    [InlineData("..x.", "NLDL")]
    public void EachRoundIsDoneNextOpenOrLocked(string finished, string expected)
    {
        var rounds = Rounds(finished);
        var states = string.Concat(Enumerable.Range(0, 4).Select(i => RoundAccess.Of(rounds, i) switch
        {
            RoundAccessState.Done => 'D',
            RoundAccessState.Next => 'N',
            RoundAccessState.Open => 'O',
            _ => 'L',
        }));
        Assert.Equal(expected, states);
    }
}
