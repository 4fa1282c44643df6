using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Bot;

/// <summary>
/// What a simulated player knows: the right answers of the content shipped with the game, looked
/// up from what the screen shows (the question text, the picture). It never asks the rounds.
/// </summary>
public sealed class BotAnswerKey
{
    private static readonly Lazy<BotAnswerKey> shipped = new(() => new BotAnswerKey(
        ContentLibrary.LoadQuiz(ContentLibrary.QuizRound1).Concat(ContentLibrary.LoadQuiz(ContentLibrary.QuizRound4)),
        ContentLibrary.LoadCarousel()));

    private readonly Dictionary<string, string> quizAnswers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Caroussel> pictures = new(StringComparer.Ordinal);

    public BotAnswerKey(IEnumerable<Quiz> questions, IEnumerable<Caroussel> carousel)
    {
        foreach (var q in questions)
        {
            if (q.question is { } text && q.correctQuestionIndex >= 0 && q.correctQuestionIndex < q.answerArray.Length)
            {
                quizAnswers[text] = q.answerArray[q.correctQuestionIndex];
            }
        }
        foreach (var picture in carousel)
        {
            // The front picture is the defective version when there is a defect.
            var front = picture.hasQuestion ? picture.imageInCorrect : picture.imageCorrect;
            if (front?.Name is { } name)
            {
                pictures[name] = picture;
            }
        }
    }

    /// <summary>The key of the game's own content, read once per process.</summary>
    public static BotAnswerKey Shipped => shipped.Value;

    /// <summary>Index among <paramref name="shownAnswers"/> of the right answer to <paramref name="question"/>; -1 when unknown.</summary>
    public int QuizAnswer(string question, IReadOnlyList<string> shownAnswers) =>
        quizAnswers.TryGetValue(question, out var right) ? IndexOf(shownAnswers, right) : -1;

    /// <summary>The picture record whose front picture is named <paramref name="textureName"/>; null when unknown.</summary>
    public Caroussel? Picture(string? textureName) =>
        textureName is not null && pictures.TryGetValue(textureName, out var p) ? p : null;

    /// <summary>Index among the shown follow-up answers of the picture's right one; -1 when unknown.</summary>
    public static int FollowUpAnswer(Caroussel picture, IReadOnlyList<string> shownAnswers) =>
        picture.correctQuestionIndex >= 0 && picture.correctQuestionIndex < picture.answerArray.Length
            ? IndexOf(shownAnswers, picture.answerArray[picture.correctQuestionIndex])
            : -1;

    private static int IndexOf(IReadOnlyList<string> shown, string wanted)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] == wanted)
            {
                return i;
            }
        }
        return -1;
    }
}
