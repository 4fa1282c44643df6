using System.Text;
using AulaVial.Protocol;
using CsCheck;
using AulaVial.Data;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Data;

/// <summary>
/// Stored game data comes back from the server as text another device wrote. Mutations of real game
/// data must never make the reader throw anything but its own error, nor the sign-in or the trainer's
/// report that read it; and whatever the server accepts as game data, the game can read.
/// </summary>
public class GameDataFuzzTests
{
    private const long Cases = 20_000;

    /// <summary>Game data as players leave it: mid-quiz, after the carousel, after the simulator.</summary>
    private static readonly string[] RealGameData = Played();

    /// <summary>Raw text dropped anywhere: most of it breaks the JSON.</summary>
    private static readonly string[] Snippets =
    [
        "\\", "\"", "{", "}", "[", "]", ",", ":", "null", "-0", "1e400", "\"rondas\"", "\"datosQuiz1\"", "{\"id\":",
        "[[[[[[[[[[[[[[[[", "]]]]]]]]", "ñ", "🚗", "\ud800", "\t", " ",
    ];

    /// <summary>Put inside a JSON string: the text stays JSON, its content may stop being Unicode.</summary>
    private static readonly string[] InString = ["\\ud800", "\\udc00", "\\ud83d\\ude97", "\\u0000", "\\u00f1", "\\n", "\\\"", "ñ", "🚗", "<b>"];

    /// <summary>Put in place of a number: values of other types and ranges.</summary>
    private static readonly string[] Values = ["2147483648", "-2147483649", "1e400", "0.5", "-0", "true", "null", "\"7\"", "[]", "{}", "[{}]"];

    private static readonly List<Quiz> Quizzes = Enumerable.Range(0, 10)
        .Select(i => new Quiz { id = i, question = "P" + i, answerArray = ["a", "b", "c"], correctQuestionIndex = i % 3 }).ToList();

    private static readonly List<Caroussel> Pictures = Enumerable.Range(0, 8)
        .Select(i => new Caroussel { id = i, hasQuestion = i % 2 == 0, answerArray = ["x", "y"], correctQuestionIndex = 1 }).ToList();

    private static string[] Played()
    {
        var quiz = Participante.init(new Participante { id = 1, ronda = -1 });
        quiz.iniciarRonda(0);
        for (var i = 0; i < 6; i++)
        {
            quiz.addQuizAnswer(i, i % 3, i % 2 == 0, i % 2 == 0 ? -20 * i : -500);
        }

        var carousel = Participante.init(new Participante { id = 2, ronda = -1 });
        carousel.iniciarRonda(0);
        for (var i = 0; i < 10; i++)
        {
            carousel.addQuizAnswer(i, 1, true, -10);
        }
        carousel.terminarRonda();
        carousel.iniciarRonda(1);
        for (var i = 0; i < 8; i++)
        {
            carousel.addCarrouselAnswer(i, i % 2 == 0, i % 3 == 0, i % 2 == 0 ? 1 : -1, -100, i % 4 == 0);
        }
        carousel.terminarRonda();

        var simulator = Participante.init(new Participante { id = 3, ronda = -1 });
        simulator.iniciarRonda(2);
        for (var i = 1; i <= 8; i++)
        {
            simulator.AddSimulatorRound(new DatosSimulador
            {
                id = i, title = "Prueba " + i + ": lluvia, niebla y noche", score = i * 90, attempt = i % 3, brakeMeters = 20 + i,
                theoricalBrakeDistance = 18 + i, reactionMeters = 12,
            });
        }
        return [quiz.getJsonDatos(), carousel.getJsonDatos(), simulator.getJsonDatos()];
    }

    /// <summary>One edit of a text at a point: insert, delete, replace, duplicate, cut, or change a string or a number.</summary>
    private sealed record Edit(int Kind, int At, int Length, int Pick)
    {
        public string Apply(string text)
        {
            var at = text.Length == 0 ? 0 : At % (text.Length + 1);
            var length = Math.Min(Length, text.Length - at);
            switch (Kind)
            {
                case 0: return text.Insert(at, Snippets[Pick % Snippets.Length]);
                case 1: return text.Remove(at, length);
                case 2: return text.Remove(at, length).Insert(at, Snippets[Pick % Snippets.Length]);
                case 3: return text.Insert(at, text.Substring(at, length));
                case 4: return text[..at];
                case <= 7:
                    var quote = text.IndexOf('"', at);
                    return quote < 0 ? text : text.Insert(quote + 1, InString[Pick % InString.Length]);
                default:
                    var start = text.IndexOfAny("-0123456789".ToCharArray(), at);
                    if (start < 0) return text;
                    var end = start + 1;
                    while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
                    return text.Remove(start, end - start).Insert(start, Values[Pick % Values.Length]);
            }
        }
    }

    private static readonly Gen<string> MutatedGameData =
        Gen.Select(
            Gen.Int[0, RealGameData.Length - 1],
            Gen.Select(Gen.Int[0, 10], Gen.Int[0, 4000], Gen.Int[0, 40], Gen.Int[0, 100], (k, a, l, p) => new Edit(k, a, l, p)).Array[1, 4],
            (seed, edits) => edits.Aggregate(RealGameData[seed], (text, edit) => edit.Apply(text)));

    [Fact]
    public void MutatedGameDataNeverBreaksTheReaderTheSignInOrTheReport()
    {
        var readable = 0;
        MutatedGameData.Sample(text =>
        {
            var ok = GameJson.TryRead<DatosPartida>(text, out var datos, out var error);
            Assert.True(ok ^ error is not null);
            if (ok && datos is not null)
            {
                readable++;
            }
            // What the server would store, the game reads.
            if (GameDataText.IsValid(text))
            {
                Assert.True(ok, "the server accepts a text the game cannot read: " + error);
            }

            var signedIn = Participante.init(new Participante { id = 9, ronda = 1, estadoRonda = 2, datosStringJson = text });
            Assert.NotNull(signedIn.datos);
            signedIn.terminarRonda();
            signedIn.getActualInformacion();
            signedIn.addQuizAnswer(1, 0, false, -500);

            var players = new List<Participante> { signedIn, Stored(RealGameData[1]), Stored(RealGameData[2]) };
            var report = new FeedbackWindow();
            report.CalculosFeedbackQuiz(players, 0, Quizzes);
            report.CalculosFeedbackQuiz(players, 3, Quizzes);
            report.CalculosFeedbackCarrusel(players, Pictures);
            report.CalculosFeedbackSimulador(players);
        }, iter: Cases, threads: 1);

        // Most edits leave readable data, so the run exercises the readers, not only the error path.
        Assert.InRange(readable, Cases / 10, Cases);
    }

    private static Participante Stored(string text) =>
        new() { id = 5, ronda = 2, datosStringJson = text, datos = GameJson.Read<DatosPartida>(text)! };

    [Fact]
    public void TheSeedsAreTheGameDataTheGameWrites()
    {
        Assert.All(RealGameData, text => Assert.True(GameDataText.IsValid(text), text));
        Assert.Contains("Prueba 8", RealGameData[2]);
        Assert.True(Encoding.UTF8.GetByteCount(RealGameData[1]) > 500);
    }
}
