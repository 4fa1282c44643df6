using AulaVial.Bot;

namespace AulaVial.Tests.Bot;

public sealed class BotStrategyTests
{
    private const int Draws = 2000;

    [Fact]
    public void TheSameSeedPlaysTheSameWayAndAnotherSeedDoesNot()
    {
        static List<BotMove> Plan(int seed)
        {
            var s = new BotStrategy(seed);
            return Enumerable.Range(0, 30).Select(i => i % 3 == 0 ? s.NextQuiz() : s.NextCarousel(i % 2 == 0)).ToList();
        }

        Assert.Equal(Plan(11), Plan(11));
        Assert.NotEqual(Plan(11), Plan(12));
    }

    /// <summary>
    /// Every move lands where its verdict is sure: early right answers inside the free half, late
    /// ones past it, and every press a few seconds before the countdown ends (so a frame more or
    /// less never turns an answer into a time-out).
    /// </summary>
    [Theory]
    [InlineData("quiz", false)]
    [InlineData("carousel", false)]
    [InlineData("carousel", true)]
    public void EveryKindOfMoveComesUpAndKeepsToItsTimes(string round, bool defect)
    {
        var strategy = new BotStrategy(3);
        var total = round == "quiz" ? BotStrategy.QuizTime : BotStrategy.CarouselTime;
        var seen = new Dictionary<BotMoveKind, int>();
        for (var i = 0; i < Draws; i++)
        {
            var move = round == "quiz" ? strategy.NextQuiz() : strategy.NextCarousel(defect);
            seen[move.Kind] = seen.GetValueOrDefault(move.Kind) + 1;
            var answerAt = defect && move.Kind != BotMoveKind.TimeOut && !(move.Kind == BotMoveKind.Wrong && !move.WrongInFollowUp) ? move.FollowUpAt : move.At;
            switch (move.Kind)
            {
                case BotMoveKind.RightEarly:
                    Assert.InRange(answerAt, 1f, total / 2 - 0.5f);
                    break;
                case BotMoveKind.RightLate:
                    Assert.InRange(answerAt, total / 2 + 0.5f, total - 2f);
                    break;
                case BotMoveKind.Wrong:
                    Assert.InRange(answerAt, 1f, total - 2f);
                    break;
            }
            if (defect && answerAt == move.FollowUpAt && move.Kind != BotMoveKind.TimeOut)
            {
                // The follow-up comes up 1.1 s after STOP.
                Assert.True(move.FollowUpAt - move.At >= 2f, move.ToString());
            }
        }
        Assert.Equal(4, seen.Count);
        Assert.All(seen.Values, n => Assert.InRange(n, Draws / 20, Draws * 3 / 4));
    }
}
