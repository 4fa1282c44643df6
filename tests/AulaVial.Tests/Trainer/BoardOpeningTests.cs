using System.Text;
using AulaVial.Engine;
using AulaVial.PlayerHub;

namespace AulaVial.Tests.Trainer;

/// <summary>Opening a course's board of a large class: read and laid out over frames, none holding more than its share.</summary>
public sealed class BoardOpeningTests
{
    /// <summary>The first reload's answer as the server gives it to the console: everyone in the short form, the order, a mark.</summary>
    internal static string FirstAnswer(int players)
    {
        var sb = new StringBuilder("{\"status\":true,\"error\":\"\",\"data\":{\"participantes\":[");
        for (var i = 0; i < players; i++)
            sb.Append(i > 0 ? "," : "").Append($"{{\"id\":{1000 + i},\"codigo\":12345678,\"apodo\":\"Jugador {i}\",\"avatar\":\"avatar_{i % 12 + 1:00}\",\"ronda\":0,\"estadoRonda\":{i % 4},\"puntos\":{15000 - i},\"position\":{i + 1}}}");
        sb.Append("],\"rondasTerminadas\":[").Append(string.Join(",", Enumerable.Range(0, players).Select(i => i % 4 == 3 ? 1 : 0)));
        sb.Append("],\"orden\":[").Append(string.Join(",", Enumerable.Range(0, players).Select(i => 1000 + i)));
        sb.Append("],\"desde\":7},\"message\":\"\"}");
        return sb.ToString();
    }

    /// <summary>
    /// Counted, not timed: each frame from the answer's arrival until the board stands makes at most
    /// <see cref="RankingListController.RowsMadePerFrame"/> rows and lays out at most twice what a steady
    /// frame of the same board lays out, beside the engine's share of hidden objects a pass (past it, a
    /// hidden subtree's own rectangle is laid out and the rest waits: those are counted apart).
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(1000)]
    public void ACourseOpensWithNoFrameOverItsShareOfWork(int players)
    {
        var (t, controller, ui) = BoardTests.FakeMain();
        using (t)
        {
            var list = ui.rankingList;
            var frames = new List<(long LaidOut, int Made)>();
            var (laid, deferred, made) = (t.Host.Ui.LaidOutObjects, t.Host.Ui.DeferredSubtrees, list.RowsMade);
            t.Http.Next.Reply(200, FirstAnswer(players));
            // The answer is read on a worker thread: the frames go on meanwhile, however long it takes here.
            var reading = System.Diagnostics.Stopwatch.StartNew();
            for (var frame = 0; frame < 2000 && list.BoardRows.Count() < players; frame++)
            {
                if (controller.LastBoard.Count == 0 && reading.Elapsed < TimeSpan.FromSeconds(60))
                {
                    frame = 0;
                    Thread.Yield();
                }
                t.Host.Tick();
                // Objects laid out, less the hidden subtrees only stamped for a later pass.
                frames.Add((t.Host.Ui.LaidOutObjects - laid - (t.Host.Ui.DeferredSubtrees - deferred), list.RowsMade - made));
                (laid, deferred, made) = (t.Host.Ui.LaidOutObjects, t.Host.Ui.DeferredSubtrees, list.RowsMade);
            }
            Assert.Equal(players, list.BoardRows.Count());
            Assert.Equal(players, list.RowsMade);
            t.Host.RunFor(1f);
            var steady = long.MaxValue;
            for (var i = 0; i < 30; i++)
            {
                var before = t.Host.Ui.LaidOutObjects;
                t.Host.Tick();
                steady = Math.Min(steady, t.Host.Ui.LaidOutObjects - before);
            }

            var budget = 2 * steady + t.Host.Ui.HiddenNodesPerPass;
            Assert.All(frames, f => Assert.True(f.Made <= RankingListController.RowsMadePerFrame && f.LaidOut <= budget,
                $"a frame made {f.Made} rows and laid out {f.LaidOut} objects (steady {steady}, budget {budget})"));
            Assert.True(frames.Count(f => f.Made > 0) >= players / RankingListController.RowsMadePerFrame, "the rows came in fewer frames than their share");
        }
    }
    /// <summary>
    /// Until the first board stands the console cannot say nobody has joined: it says it is loading. The
    /// empty-board hint is for an answer with nobody in it.
    /// </summary>
    [Fact]
    public void ALargeFirstBoardIsSaidToBeLoadingUntilItStands()
    {
        var (t, controller, ui) = BoardTests.FakeMain();
        using (t)
        {
            var list = ui.rankingList;
            Assert.False(ui.emptyBoardHint!.ActiveInHierarchy, "the hint before any answer");
            Assert.Equal("Cargando participantes…", ui.boardSummary!.Value);
            t.Http.Next.Reply(200, FirstAnswer(1000));
            var reading = System.Diagnostics.Stopwatch.StartNew();
            var framesBuilding = 0;
            while (list.BoardRows.Count() < 1000 && framesBuilding < 2000)
            {
                if (controller.LastBoard.Count == 0 && reading.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Thread.Yield();
                }
                else
                {
                    framesBuilding++;
                }
                t.Host.Tick();
                Assert.False(ui.emptyBoardHint.ActiveInHierarchy, $"the empty-board hint {framesBuilding} frames into the answer");
                if (list.BoardRows.Count() < 1000)
                {
                    Assert.Equal("Cargando participantes…", ui.boardSummary.Value);
                }
            }
            Assert.True(framesBuilding > 1, "the board stood in the answer's frame: nothing was shown loading");
            Assert.StartsWith("1000 participantes se han unido", ui.boardSummary.Value);
            Assert.False(ui.emptyBoardHint.ActiveInHierarchy);
        }
    }

    [Fact]
    public void AnAnswerWithNobodyShowsTheHintARefusalDoesNot()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            t.Http.Next.Reply(200, "{\"status\":false,\"message\":\"Tu sesión no está iniciada o ha caducado. Vuelve a iniciar sesión.\"}");
            t.Host.RunFor(1f);
            Assert.False(ui.emptyBoardHint!.ActiveInHierarchy, "a refusal said nobody has joined");
            Assert.Equal("Cargando participantes…", ui.boardSummary!.Value);

            t.Host.Input.PressKey(Key.Space);
            t.Host.Tick();
            t.Http.Next.Reply(200, FirstAnswer(0));
            Assert.True(t.Host.RunUntil(() => ui.emptyBoardHint!.ActiveInHierarchy, 10f), "no hint for an empty class");
            Assert.Equal("Aún no se ha unido nadie", ui.boardSummary!.Value);
        }
    }
}
