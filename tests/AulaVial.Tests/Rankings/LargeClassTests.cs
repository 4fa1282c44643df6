using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rankings;

/// <summary>
/// Reading a large class: the board's long answer is read on a worker and applied in a later frame,
/// the log keeps no answer, and the hub's ranking says how many players the course has when it
/// shows only the head of the ranking.
/// </summary>
public class LargeClassTests
{
    private static (GameTestHost, MyHttpServices) Client()
    {
        var t = new GameTestHost();
        return (t, t.Find<TitleSceneController>().HttpServices);
    }

    /// <summary>Frames until the condition holds, letting the worker's reading finish between them (bounded).</summary>
    private static bool FramesUntil(GameTestHost t, Func<bool> done)
    {
        for (var frame = 0; frame < 2000 && !done(); frame++)
        {
            t.Host.Tick();
            if (AnswerReading.InFlight > 0)
            {
                Thread.Sleep(1);
            }
        }
        return done();
    }

    /// <summary>A board answer of n players, each with game data of about 1 KB.</summary>
    private static string Board(int n) => GameJson.Write(new ResponseModel<PlayersAnswer>
    {
        status = true,
        data = new PlayersAnswer
        {
            participantes = Enumerable.Range(1, n).Select(i => new Participante
            {
                id = i, apodo = "P" + i, puntos = 16000 - i, ronda = 0, estadoRonda = 2,
                datosStringJson = "{\"datosQuiz1\":[" + string.Join(",", Enumerable.Range(0, 40).Select(q => "{\"id\":" + q % 10 + ",\"points\":-" + q + "}")) + "]}",
            }).ToList(),
        },
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_board_answer_is_read_on_a_worker_and_applied_whole_in_a_later_frame(bool asBytes)
    {
        var (t, client) = Client();
        using (t)
        {
            var admin = t.Scene.Find(SceneKit.CanvasName)!.AddComponent(new AdminMainSceneController { contenidos = null });
            var body = Board(300);
            Assert.True(body.Length > AnswerReading.AsideChars);
            admin.PollBoard(client, 123);
            // As text, or as the real transport gives a long answer: its bytes, never made into text.
            var exchange = t.Http.Next;
            var response = asBytes ? new HttpResponse(200, System.Text.Encoding.UTF8.GetBytes(body), System.Text.Encoding.UTF8.GetByteCount(body), "OK") : null;
            if (response is not null) exchange.Reply(response);
            else exchange.Reply(200, body);

            t.Host.Tick();
            var arrivalFrame = t.Host.Clock.FrameCount;
            Assert.Empty(admin.LastBoard);
            Assert.True(FramesUntil(t, () => admin.LastBoard.Count == 300));

            Assert.True(t.Host.Clock.FrameCount > arrivalFrame);
            Assert.Equal(Enumerable.Range(1, 300).Select(i => "P" + i), admin.LastBoard.Select(p => p.apodo));
            // The log holds one line for the reload, never the answer.
            Assert.DoesNotContain(t.Host.Log.Entries, e => e.Text.Contains("\"participantes\"", StringComparison.Ordinal));
            Assert.Contains(t.Host.Log.Entries, e => e.Text == "api/admin/getFormationUsers/ :: ok");
            if (response is not null)
            {
                Assert.Null(typeof(HttpResponse).GetField("_body", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(response));
            }
        }
    }

    [Fact]
    public void A_broken_long_answer_read_on_a_worker_is_a_warning_and_reaches_no_handler()
    {
        var (t, client) = Client();
        using (t)
        {
            var admin = t.Scene.Find(SceneKit.CanvasName)!.AddComponent(new AdminMainSceneController { contenidos = null });
            admin.PollBoard(client, 123);
            t.Http.Next.Reply(200, Board(300)[..^10]);
            Assert.True(FramesUntil(t, () => t.Host.Log.Contains(Engine.LogLevel.Warning, "api/admin/getFormationUsers/")));
            t.Host.RunFor(0.5f);

            Assert.Empty(admin.LastBoard);
        }
    }

    [Theory]
    [InlineData(5, 0, "")]
    [InlineData(100, 100, "")]
    [InlineData(100, 10000, "Los 100 primeros de 10000 jugadores")]
    [InlineData(12, 13, "Los 12 primeros de 13 jugadores")]
    public void The_hub_ranking_says_the_courses_count_when_it_shows_fewer(int shown, int total, string note)
    {
        using var t = new GameTestHost(firstScene: null);
        DemoState.ApplyFor(GameScenes.PlayerMain);
        GameDataParticipante.getInstance().ListaParticipantes = [];
        t.Host.LoadFirstScene(GameScenes.PlayerMain);
        t.Host.Tick();
        var ranking = t.Scene.FindObjectOfType<AvatarRankingController>(includeInactive: true)!;

        CoursePlayers.Total = total;
        ranking.InstantiateAvatarRankingElements(Enumerable.Range(1, shown).Select(i => new Participante { id = i, apodo = "P" + i }).ToList());
        t.Host.Tick();

        Assert.Equal(note, ranking.countNote!.Value);
        Assert.Equal(note.Length > 0, ranking.countNote.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_course_count_comes_with_the_players_list_answer()
    {
        var (t, client) = Client();
        using (t)
        {
            var hub = t.Scene.Find(SceneKit.CanvasName)!.AddComponent<PlayerMainSceneController>();
            hub.PollList(client, 123);
            t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":5,\"apodo\":\"Leo\"}],\"totalParticipantes\":2500}}");
            t.Host.Tick();
            Assert.Equal(2500, CoursePlayers.Total);

            // An answer without the count (an older server) leaves the last one known.
            hub.PollList(client, 123);
            t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":5,\"apodo\":\"Leo\"}]}}");
            t.Host.Tick();
            Assert.Equal(2500, CoursePlayers.Total);
        }
    }
}
