/*
 * Checks RoundAccess.Of, which gives one round its mark from the list of rounds and the index of
 * the round the class is on. The helpers turn this into short strings: finished rounds go in as a
 * pattern such as "x..." and the four marks come out as one letter each, such as "DCLL". A table
 * pins chosen cases, then a loop runs through all sixteen finished patterns with each class round
 * to check rules that hold for all of them.
 */
using AulaVial.Network;
using AulaVial.Questions;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Player;

/// <summary>The round list's marks: done, the class's round, open, and the rounds not known to be open.</summary>
public sealed class RoundAccessTests
{
    private const int Unknown = ClassProgress.Unknown;

    /// <summary>
    /// The pattern needs at least four characters, one per round; anything but 'x' leaves the round
    /// unfinished.
    /// </summary>
    private static List<Round> Rounds(string finished) =>
        Enumerable.Range(0, 4).Select(i => new Round(i, "Ronda " + (i + 1)) { isFinished = finished[i] == 'x' }).ToList();

    private static string States(List<Round> rounds, int courseRound) =>
        string.Concat(Enumerable.Range(0, 4).Select(i => RoundAccess.Of(rounds, i, courseRound) switch
        {
            RoundAccessState.Done => 'D',
            RoundAccessState.Current => 'C',
            RoundAccessState.Open => 'O',
            _ => 'L',
        }));

    [Theory]
    // The course's round not known: only the first unfinished round is lit.
    [InlineData("....", Unknown, "OLLL")]
    [InlineData("x...", Unknown, "DOLL")]
    [InlineData(".x..", Unknown, "ODLL")]
    [InlineData("....", -1, "LLLL")]
    [InlineData("....", 0, "CLLL")]
    [InlineData("x...", 1, "DCLL")]
    // A late joiner: the class plays round 3; the earlier ones are open too.
    [InlineData("....", 2, "OOCL")]
    [InlineData("xx.x", 3, "DDOD")]
    [InlineData("..x.", 3, "OODC")]
    [InlineData("xxxx", 3, "DDDD")]
    public void EachRoundIsDoneTheClassesOpenOrLater(string finished, int courseRound, string expected) =>
        Assert.Equal(expected, States(Rounds(finished), courseRound));

    [Fact]
    public void NoTwoLitRoundsThatMayBeClosedAndEveryUnfinishedRoundCanBeTried()
    {
        for (var mask = 0; mask < 16; mask++)
        {
            // Bit i of the mask is round i, so mask 5 gives "x.x.".
            var finished = string.Concat(Enumerable.Range(0, 4).Select(i => (mask >> i & 1) == 1 ? 'x' : '.'));
            foreach (var courseRound in new[] { Unknown, -1, 0, 1, 2, 3 })
            {
                var states = States(Rounds(finished), courseRound);
                // Counts lit rounds not known to be open. With the class on round index 2, "OOCL"
                // counts 0, as no lit index is above 2; with Unknown, "DOLL" counts its single O.
                var litNotOpen = Enumerable.Range(0, 4).Count(i => states[i] is 'C' or 'O' && (courseRound == Unknown || i > courseRound));
                Assert.True(litNotOpen <= (courseRound == Unknown ? 1 : 0), finished + " at " + courseRound + ": " + states);
                Assert.True(Enumerable.Range(0, 4).All(i => (states[i] == 'D') == (finished[i] == 'x')), finished + ": " + states);
                Assert.True(states.Count(c => c == 'C') <= 1, states);
            }
        }
    }
}
