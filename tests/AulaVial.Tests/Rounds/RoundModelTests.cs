/*
 * Checks the scoring formula and the two small state machines that decide a quiz question and a
 * carousel picture, without a host or a scene. Most cases are written as short scripts such as
 * "open judge:stop@0 answer:1@-166", which the theories split into steps and feed to a fresh
 * question or picture. Every outcome handed out on the way is collected, so a step that is refused
 * must hand out nothing and leave the first outcome in place. The expected record, or null when
 * nothing may be decided, is compared with both the collected outcomes and the stored one.
 */
using AulaVial.Questions;

namespace AulaVial.Tests.Rounds;

/// <summary>The rules under the round panels: points from the countdown, one outcome per question and picture.</summary>
public class RoundModelTests
{
    /// <summary>
    /// The first half of the countdown is free, and each whole point beyond -250 costs two. The
    /// fraction is dropped before doubling: -333.33 becomes -333, 83 past the half, so -166.
    /// Doubling first would make -250.5 cost 1 and -388.9 cost 277 instead of 276.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-249.9f, 0)]
    [InlineData(-250f, 0)]
    [InlineData(-250.5f, 0)]
    [InlineData(-251f, -2)]
    [InlineData(-333.33f, -166)]
    [InlineData(-388.9f, -276)]
    [InlineData(-499.9f, -498)]
    [InlineData(-500f, -500)]
    public void ARightAnswerIsWorthTwiceWhatIsLeftOfTheHalf(float value, int points) =>
        Assert.Equal(points, QuestionScoring.PointsAt(QuestionScoring.MinPoints, QuestionScoring.MaxPoints, value));

    // A quiz question: what happens to it in turn, and the one outcome it must yield.
    public static TheoryData<string, string, QuizOutcome?> QuizCases => new()
    {
        { "right", "open answer:2@-166", new QuizOutcome(9, 2, true, -166) },
        { "wrong costs 500 whenever", "open answer:0@0", new QuizOutcome(9, 0, false, -500) },
        { "time-out", "open timeout", new QuizOutcome(9, -1, false, -500) },
        { "before the countdown", "answer:2@0", null },
        { "a second answer is refused", "open answer:2@0 answer:1@0", new QuizOutcome(9, 2, true, 0) },
        { "a time-out after the answer is refused", "open answer:1@0 timeout", new QuizOutcome(9, 1, false, -500) },
        { "an answer after the time-out is refused", "open timeout answer:2@0", new QuizOutcome(9, -1, false, -500) },
    };

    /// <summary>
    /// Question 9 has right answer 2. The points in a step are what the countdown would give; only
    /// a right answer keeps them, while a mistake or a time-out is worth -500 whatever was passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuizCases))]
    public void AQuizQuestionYieldsOneOutcome(string what, string steps, QuizOutcome? expected)
    {
        var question = new QuizQuestion(9, rightAnswer: 2);
        var taken = new List<QuizOutcome>();
        foreach (var step in steps.Split(' '))
        {
            var (kind, n, points) = Parse(step);
            var got = kind switch
            {
                "open" => Open(question.Open),
                "answer" => question.Answer(n, points),
                _ => question.TimeOut(),
            };
            // Refused steps return null and are not collected, so the list holds only what the
            // question really handed out.
            if (got is { } o)
            {
                taken.Add(o);
            }
        }
        // Exactly one outcome must have been handed out, not merely a correct last one: a second
        // would score the question twice.
        Assert.True(expected is null ? taken.Count == 0 : taken.SequenceEqual([expected.Value]), what + ": " + string.Join(", ", taken));
        Assert.Equal(expected, question.Outcome);
        // The only script without an outcome never opens the question, so it must still be in the
        // drawing phase.
        Assert.Equal(expected is null ? QuizPhase.Drawing : QuizPhase.Done, question.Phase);
        if (expected is { } e)
        {
            // The verdict adds the right answer to the outcome, so a panel can mark it even when
            // the player chose another or none.
            Assert.Equal(new Verdict(e.Right, e.Points, e.AnswerNumber, 2), e.Verdict(question.RightAnswer));
        }
    }

    /// <summary>
    /// Lets the void Open stand in a switch expression; opening decides nothing, hence null.
    /// </summary>
    private static QuizOutcome? Open(Action open)
    {
        open();
        return null;
    }

    /// <summary>
    /// Splits a step at ':' and '@': "answer:2@-166" gives ("answer", 2, -166). A step without
    /// numbers, such as "open" or "timeout", gets zeros. Both numbers must be integers, so
    /// "judge:ok@-40" can't go through here.
    /// </summary>
    private static (string Kind, int N, int Points) Parse(string step)
    {
        var parts = step.Split(':', '@');
        return parts.Length == 3 ? (parts[0], int.Parse(parts[1]), int.Parse(parts[2])) : (parts[0], 0, 0);
    }

    // A carousel picture (id 4, right follow-up answer 1): its steps, and rows A to E of the outcome records.
    public static TheoryData<string, bool, string, CarouselOutcome?> CarouselCases => new()
    {
        { "A: OK on a fine picture", false, "open judge:ok@-40", new CarouselOutcome(CarouselCase.RightOk, 4, false, false, -1, -40, true) },
        { "B: STOP on a fine picture", false, "open judge:stop@0", new CarouselOutcome(CarouselCase.WrongJudgement, 4, true, false, -1, -500, false) },
        { "B: OK on a defect", true, "open judge:ok@0", new CarouselOutcome(CarouselCase.WrongJudgement, 4, false, true, -1, -500, false) },
        { "C: STOP, right answer", true, "open judge:stop@0 answer:1@-166", new CarouselOutcome(CarouselCase.RightFollowUp, 4, false, true, 1, -166, true) },
        { "D: STOP, wrong answer", true, "open judge:stop@0 answer:0@0", new CarouselOutcome(CarouselCase.WrongFollowUp, 4, false, true, 0, -500, false) },
        { "E: no judgement", true, "open timeout", new CarouselOutcome(CarouselCase.TimedOut, 4, true, false, -1, -500, false) },
        { "E: time-out in the follow-up", true, "open judge:stop@0 timeout", new CarouselOutcome(CarouselCase.TimedOut, 4, true, false, -1, -500, false) },
        { "the follow-up after the time-out is refused", true, "open judge:stop@0 timeout answer:1@0", new CarouselOutcome(CarouselCase.TimedOut, 4, true, false, -1, -500, false) },
        { "a time-out after the outcome is refused", false, "open judge:ok@0 timeout", new CarouselOutcome(CarouselCase.RightOk, 4, false, false, -1, 0, true) },
        { "a second judgement is refused", false, "open judge:stop@0 judge:ok@0", new CarouselOutcome(CarouselCase.WrongJudgement, 4, true, false, -1, -500, false) },
        { "a follow-up answer without a right STOP is refused", true, "open answer:1@0", null },
        { "nothing is taken while drawing", true, "judge:stop@0 answer:1@0 timeout", null },
    };

    /// <summary>
    /// Only a right STOP on a picture with a question leads on to the follow-up; other judgements
    /// settle the picture at once. A time-out gives the same record whether or not a right STOP
    /// came before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarouselCases))]
    public void ACarouselPictureYieldsOneOutcome(string what, bool hasQuestion, string steps, CarouselOutcome? expected)
    {
        var picture = new CarouselPicture(4, hasQuestion, rightAnswer: 1);
        var taken = new List<CarouselOutcome>();
        foreach (var step in steps.Split(' '))
        {
            // Judgements carry a word where Parse expects a number, so they are read here:
            // "judge:ok@-40" becomes ("judge", 0, -40), and stop becomes 1.
            var (kind, n, points) = step.StartsWith("judge:", StringComparison.Ordinal)
                ? ("judge", step.Contains(":stop") ? 1 : 0, int.Parse(step[(step.IndexOf('@') + 1)..]))
                : Parse(step);
            CarouselOutcome? got = null;
            switch (kind)
            {
                case "open":
                    picture.Open();
                    break;
                case "judge":
                    // The returned acceptance is ignored here; a right STOP is accepted but leaves
                    // got null, so nothing is collected until the follow-up ends.
                    picture.Judge(n == 1, points, out got);
                    break;
                case "answer":
                    got = picture.Answer(n, points);
                    break;
                default:
                    got = picture.TimeOut();
                    break;
            }
            if (got is { } o)
            {
                taken.Add(o);
            }
        }
        Assert.True(expected is null ? taken.Count == 0 : taken.SequenceEqual([expected.Value]), what + ": " + string.Join(", ", taken));
        // The stored outcome must still be the first one after later steps were refused.
        Assert.Equal(expected, picture.Outcome);
    }

    [Fact]
    public void ARightStopOnADefectDecidesNothingAndLeadsToTheFollowUp()
    {
        var picture = new CarouselPicture(4, hasQuestion: true, rightAnswer: 0);
        picture.Open();
        // True means that the judgement was taken, not that the picture is settled; the outcome is
        // still null.
        Assert.True(picture.Judge(true, 0, out var outcome));
        Assert.Null(outcome);
        Assert.Equal(CarouselPhase.FollowUp, picture.Phase);
        // In the follow-up phase a further judgement is refused, even an identical one.
        Assert.False(picture.Judge(true, 0, out _));

        // The -20 passed in is replaced by the full -500, because the answer is wrong.
        var wrong = picture.Answer(1, -20)!.Value;
        Assert.Equal(new Verdict(false, -500, 1, 0), picture.Verdict(wrong));
        // Without a follow-up both answer numbers are -1, although a right answer of 0 was given
        // to the constructor.
        Assert.Equal(new Verdict(true, 0, -1, -1), new CarouselPicture(5, false, 0).Verdict(new CarouselOutcome(CarouselCase.RightOk, 5, false, false, -1, 0, true)));
    }
}
