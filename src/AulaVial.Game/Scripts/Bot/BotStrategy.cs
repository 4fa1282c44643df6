using AulaVial.Questions;

namespace AulaVial.Bot;

/// <summary>What a simulated player does with one question or picture.</summary>
public enum BotMoveKind
{
    /// <summary>The right answer while it still costs nothing.</summary>
    RightEarly,
    /// <summary>The right answer once the countdown has started to cost points.</summary>
    RightLate,
    /// <summary>A wrong answer (in the carousel: a wrong judgement or a wrong follow-up).</summary>
    Wrong,
    /// <summary>No answer: the countdown runs out.</summary>
    TimeOut,
}

/// <summary>
/// One planned move. Times are seconds after the countdown started. In the carousel
/// <see cref="At"/> is the judgement and <see cref="FollowUpAt"/> the follow-up answer;
/// <see cref="WrongInFollowUp"/> says a wrong move on a picture with a defect is made with a
/// right STOP and a wrong follow-up answer rather than a wrong judgement.
/// </summary>
public readonly record struct BotMove(BotMoveKind Kind, float At, float FollowUpAt = 0, bool WrongInFollowUp = false);

/// <summary>
/// The seeded choice of moves: the same seed always gives the same sequence, so a rehearsal can
/// be replayed. Times keep clear of the free half and of the end of the countdown, so what was
/// planned is what gets recorded whatever the frame length.
/// </summary>
public sealed class BotStrategy
{
    public const float QuizTime = QuizController.answerTime;
    public const float CarouselTime = CarousselController.answerTime;

    // Out of 100: right early, right late, wrong; the rest time out.
    private const int RightEarlyShare = 45;
    private const int RightLateShare = 20;
    private const int WrongShare = 22;

    private readonly Random random;

    public BotStrategy(int seed) => random = new Random(seed);

    /// <summary>The move for the next quiz question.</summary>
    public BotMove NextQuiz() => Kind() switch
    {
        BotMoveKind.RightEarly => new(BotMoveKind.RightEarly, Between(1f, QuizTime * 0.45f)),
        BotMoveKind.RightLate => new(BotMoveKind.RightLate, Between(QuizTime * 0.55f, QuizTime - 2f)),
        BotMoveKind.Wrong => new(BotMoveKind.Wrong, Between(1f, QuizTime * 0.7f)),
        _ => new(BotMoveKind.TimeOut, QuizTime),
    };

    /// <summary>
    /// The move for the next carousel picture. The player sees the picture before judging it, so
    /// the plan can depend on whether it shows a defect: on a defect a late right answer is an
    /// early STOP with a late follow-up, and a wrong one is either OK or a wrong follow-up.
    /// </summary>
    public BotMove NextCarousel(bool hasDefect)
    {
        var kind = Kind();
        if (!hasDefect)
        {
            return kind switch
            {
                BotMoveKind.RightEarly => new(kind, Between(1f, CarouselTime * 0.4f)),
                BotMoveKind.RightLate => new(kind, Between(CarouselTime * 0.55f, CarouselTime - 3f)),
                BotMoveKind.Wrong => new(kind, Between(1f, CarouselTime * 0.5f)),
                _ => new(kind, CarouselTime),
            };
        }
        var stop = Between(1f, CarouselTime * 0.2f);
        return kind switch
        {
            BotMoveKind.RightEarly => new(kind, stop, Between(stop + 2f, CarouselTime * 0.45f)),
            BotMoveKind.RightLate => new(kind, stop, Between(CarouselTime * 0.55f, CarouselTime - 3f)),
            BotMoveKind.Wrong => random.Next(2) == 0
                ? new(kind, Between(1f, CarouselTime * 0.5f))
                : new(kind, stop, Between(stop + 2f, CarouselTime * 0.7f), WrongInFollowUp: true),
            _ => new(kind, CarouselTime, CarouselTime),
        };
    }

    private BotMoveKind Kind()
    {
        var roll = random.Next(100);
        return roll < RightEarlyShare ? BotMoveKind.RightEarly
            : roll < RightEarlyShare + RightLateShare ? BotMoveKind.RightLate
            : roll < RightEarlyShare + RightLateShare + WrongShare ? BotMoveKind.Wrong
            : BotMoveKind.TimeOut;
    }

    private float Between(float from, float to) => from + (float)random.NextDouble() * (to - from);
}
