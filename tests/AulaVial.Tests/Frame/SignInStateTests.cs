/*
 * Covers what remembers a sign-in: the preference key built from nickname and code, the id stored
 * under it across a restart, and the holders of the current player and course. The holders belong
 * to the current host, so tests that use them create a host first. The last tests check which quiz
 * list is chosen from the player's round or, without a player, from the course's.
 */
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Frame;

public class SignInStateTests
{
    /// <summary>
    /// Spaces, case and leading zeros all stay in the key, and nothing is escaped: nickname a_b
    /// with code 9 gives InfoId_a_b_9.
    /// </summary>
    [Theory]
    [InlineData("Ana", "12345678", "InfoId_Ana_12345678")]
    [InlineData("Ana ", "12345678", "InfoId_Ana _12345678")]
    [InlineData("ana", "12345678", "InfoId_ana_12345678")]
    [InlineData("Ana", "012345678", "InfoId_Ana_012345678")]
    [InlineData("a_b", "9", "InfoId_a_b_9")]
    public void StoredIdKeysKeepWhatWasTyped(string apodo, string codigo, string key)
    {
        Assert.Equal(key, GameDataParticipante.getPrefsInformacionId(apodo, codigo));
    }

    /// <summary>
    /// A number has no leading zero to keep, so this overload matches only the key of a code typed
    /// without one.
    /// </summary>
    [Fact]
    public void NumericCodesGoInAsDecimalDigits()
    {
        Assert.Equal("InfoId_Ana_12345678", GameDataParticipante.getPrefsInformacionId("Ana", 12345678));
    }

    [Fact]
    public void TheStoredIdSurvivesARestart()
    {
        string dataDir;
        using (var first = new GameTestHost(firstScene: null))
        {
            dataDir = first.DataDir;
            GameDataParticipante.getInstance().Remember(new Participante { id = 42, codigo = 12345678, apodo = "Ana", ronda = -1 }, []);
            // Only the inner host is closed here. The outer using stays open until the second host
            // has finished with the shared data directory.
            first.Host.Dispose();

            // A new process: a new host and store on the same file.
            using var second = new GameTestHost(firstScene: null, dataDir: dataDir);
            // The current player is not restored by a restart; only the id under its key is.
            Assert.Null(GameDataParticipante.getInstance().Participante);
            Assert.Equal(42, GameDataParticipante.StoredId("Ana", "12345678"));
            // A typed leading zero is another key, so that player is not found.
            Assert.Equal(-1, GameDataParticipante.StoredId("Ana", "012345678"));
            Assert.Equal(-1, GameDataParticipante.StoredId("Ana ", "12345678"));
        }
    }

    [Fact]
    public void HoldersAreSeparatePerHost()
    {
        using var a = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 1 };
        using var b = new GameTestHost(firstScene: null);
        Assert.Null(GameDataProfesor.GetInstance().Curso);
        // Creating b made it current, so a has to be selected again to show that its course was
        // kept.
        a.Host.MakeCurrent();
        Assert.Equal(1, GameDataProfesor.GetInstance().Curso!.codigo);
    }

    /// <summary>
    /// Round 0 gives the first list and 3 the second, while 1, 2 and -1 give none. The course stays
    /// at rondaMax 3, which alone would pick the second list, so the other rows show that the
    /// player's round wins.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void CurrentQuizListFollowsThePlayerEvenOnTheTrainerSide(int ronda, int list)
    {
        using var t = new GameTestHost(firstScene: null);
        var contenidos = new Contenidos { listaPreguntasQuiz1 = [new Quiz()], listaPreguntasQuiz2 = [new Quiz()] };
        GameDataProfesor.GetInstance().Curso = new CourseItem { rondaMax = 3 };
        GameDataParticipante.getInstance().Participante = new Participante { ronda = ronda };

        var expected = list switch { 1 => contenidos.listaPreguntasQuiz1, 2 => contenidos.listaPreguntasQuiz2, _ => null };
        Assert.Same(expected, contenidos.getListaQuizRondaActual());
    }

    /// <summary>
    /// With no player set, rondaMax 3 serves as the round and picks the second list, just as a
    /// player's round 3 does.
    /// </summary>
    [Fact]
    public void WithoutAPlayerTheCourseRoundChoosesTheList()
    {
        using var t = new GameTestHost(firstScene: null);
        var contenidos = new Contenidos { listaPreguntasQuiz2 = [new Quiz()] };
        GameDataProfesor.GetInstance().Curso = new CourseItem { rondaMax = 3 };

        Assert.Same(contenidos.listaPreguntasQuiz2, contenidos.getListaQuizRondaActual());
    }
}
