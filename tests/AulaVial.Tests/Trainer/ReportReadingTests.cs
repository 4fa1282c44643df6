/*
 * Feeds the trainer's report a server answer in which one player's stored game data cannot be
 * read, and checks that the other player's misses still appear. The answer is serialized with the
 * server's AnswerJson and read with the game's GameJson, then handed to the controller's response
 * handler with no network between.
 */
using AulaVial.Protocol;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The report reads every player's stored game data; a player whose data cannot be read counts as one without data.</summary>
public class ReportReadingTests
{
    /// <summary>
    /// Two cases are well-formed JSON with half a surrogate pair escaped, in a value and in a
    /// property name; the others are cut short or not JSON.
    /// </summary>
    public static TheoryData<string> UnreadableData =>
    [
        "{\"datosQuiz1\":[{\"id\":0,\"answerOK\":false}],\"rondas\":[{\"title\":\"\\ud800\"}]}",
        "{\"datosQuiz1\":[{\"\\udc00\":1}]}",
        "{\"datosQuiz1\":[",
        "no es json",
    ];

    [Theory]
    [MemberData(nameof(UnreadableData))]
    public void OnePlayersUnreadableDataLeavesTheReportToTheOthers(string broken)
    {
        using var t = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = 0 };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        t.Host.Tick();
        var readable = GameJson.Write(new DatosPartida { datosQuiz1 = [new DatosQuiz { id = 0, answerOK = false }, new DatosQuiz { id = 2, answerOK = false }] });
        // The answer as the server writes it: the game data travels as text.
        var answer = AnswerJson.Serialize(ResponseModel.Ok(new PlayersAnswer<ParticipantJson>
        {
            participantes =
            [
                new ParticipantJson { Id = 1, Apodo = "Rota", Ronda = 0, DatosStringJson = broken },
                new ParticipantJson { Id = 2, Apodo = "Buena", Ronda = 0, DatosStringJson = readable },
            ],
        }));

        t.Find<AdminMainSceneController>().RespuestaHttpLoadFeedback(GameJson.Read<ResponseModel<PlayersAnswer>>(answer)!);

        var ui = t.Find<AdminMainUiController>();
        Assert.True(ui.feedbackWindow.GameObject.ActiveSelf);
        var errors = ui.feedbackWindow.Rows.ToDictionary(r => r.idPregunta.Value, r => r.errorsText.Value);
        Assert.Equal(("1", "1"), (errors["1"], errors["3"]));
        // The first case holds a readable miss on question id 0 before the bad text. A total of 2
        // shows that nothing of it was counted.
        Assert.Equal(2, errors.Values.Sum(int.Parse));
    }
}
