/*
 * Loads the real quiz and carousel content through ContentLibrary and checks what the rounds rely
 * on, such as counts, ids, answer slots and pictures. A slip in the content itself, not only in
 * the code, makes these tests fail.
 */
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Data;

/// <summary>The content the app ships is complete and well formed for the rounds that read it.</summary>
public class ShippedContentTests
{
    [Theory]
    [InlineData(ContentLibrary.QuizRound1, 0)]
    [InlineData(ContentLibrary.QuizRound4, 3)]
    public void EachQuizHasTenQuestionsWithThreeAnswersAndAPicture(string file, int round)
    {
        var quiz = ContentLibrary.LoadQuiz(file);

        Assert.Equal(NUM_QUIZ_QUENSTIONS, quiz.Count);
        // Ids must equal the position in the list, 0 to 9, which also ties NUM_QUIZ_QUENSTIONS to
        // ten.
        Assert.Equal(Enumerable.Range(0, 10), quiz.Select(q => q.id));
        Assert.All(quiz, q =>
        {
            Assert.Equal(round, q.roundNumber);
            Assert.False(string.IsNullOrWhiteSpace(q.question));
            Assert.Equal(3, q.answerArray.Length);
            Assert.All(q.answerArray, a => Assert.False(string.IsNullOrWhiteSpace(a)));
            Assert.Equal(3, q.answerArray.Distinct().Count());
            // The index must point into the three answers; the check above it makes sure no two
            // answers share the same text, which would leave the right one ambiguous.
            Assert.InRange(q.correctQuestionIndex, 0, 2);
            Assert.NotNull(q.image);
            Assert.True(q.image!.Width >= 400);
        });
        // The right answer is not always in the same place.
        Assert.True(quiz.Select(q => q.correctQuestionIndex).Distinct().Count() == 3);
    }

    [Fact]
    public void TheCarouselHasEightVehiclesInBothVersions()
    {
        var pictures = ContentLibrary.LoadCarousel();

        Assert.Equal(8, pictures.Count);
        Assert.Equal(Enumerable.Range(0, 8), pictures.Select(p => p.id));
        Assert.Contains(pictures, p => p.hasQuestion);
        Assert.Contains(pictures, p => !p.hasQuestion);
        Assert.All(pictures, p =>
        {
            Assert.Equal(1, p.roundNumber);
            Assert.NotNull(p.imageCorrect);
            Assert.NotNull(p.imageInCorrect);
            // The two versions must be different image objects but equal in size, so that one can
            // take the other's place without a change of layout.
            Assert.NotSame(p.imageCorrect, p.imageInCorrect);
            Assert.Equal((p.imageCorrect!.Width, p.imageCorrect.Height), (p.imageInCorrect!.Width, p.imageInCorrect.Height));
            Assert.Equal(2, p.answerArray.Length);
            Assert.InRange(p.correctQuestionIndex, 0, 1);
            Assert.False(string.IsNullOrWhiteSpace(p.question));
        });
    }

    /// <summary>
    /// Two separate loads must return the same image object, so quiz records from different loads
    /// share their pictures and a change to one would be seen by all.
    /// </summary>
    [Fact]
    public void PicturesAreDecodedOncePerProcess()
    {
        Assert.Same(ContentLibrary.LoadQuiz(ContentLibrary.QuizRound1)[0].image, ContentLibrary.LoadQuiz(ContentLibrary.QuizRound1)[0].image);
    }
}
