using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The board's count line, avatars and scrolling, on the main screen over a fake server.</summary>
public sealed class ConsoleBoardTests
{
    private static List<Participante> Class(int count, int rondaMax, int finished) =>
        Enumerable.Range(1, count).Select(i => new Participante
        {
            id = i,
            apodo = "Jugador " + i,
            avatar = "avatar_" + (1 + i % 12).ToString("00"),
            ronda = rondaMax,
            estadoRonda = i <= finished ? (int)RoundStatus.FINISHED : 2,
            puntos = 15000 - i,
        }).ToList();

    [Theory]
    [InlineData(0, -1, 0, "Aún no se ha unido nadie")]
    [InlineData(1, -1, 0, "1 participante se ha unido · la Ronda 1 aún no ha empezado")]
    [InlineData(15, 1, 8, "15 participantes se han unido · Ronda 2: 8 de 15 han terminado")]
    [InlineData(15, 3, 1, "15 participantes se han unido · Ronda 4: 1 de 15 ha terminado")]
    public void TheCountLineSaysWhoHasJoinedAndWhoHasFinishedTheRound(int count, int rondaMax, int finished, string line) =>
        Assert.Equal(line, AdminMainUiController.BoardSummaryText(Class(count, rondaMax, finished), rondaMax));

    [Fact]
    public void APlayerStillInAnEarlierRoundHasNotFinishedTheCurrentOne()
    {
        var players = Class(3, 1, 3);
        players[0].ronda = 0;
        Assert.EndsWith("Ronda 2: 2 de 3 han terminado", AdminMainUiController.BoardSummaryText(players, 1));
    }

    [Fact]
    public void EveryRowOfAClassOfSixtyCanBeReachedAndShowsItsAvatar()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            GameDataProfesor.GetInstance().Curso!.rondaMax = 1;
            var players = Class(60, 1, 8);
            ui.InstantiateRankingElements(players);
            t.Host.RunFor(0.1f);
            Assert.Equal("60 participantes se han unido · Ronda 2: 8 de 60 han terminado", ui.boardSummary!.Value);
            var rows = ui.rankingList.BoardRows.ToList();
            Assert.Equal(60, rows.Count);
            Assert.All(rows, r => Assert.Equal(r.item.avatar, r.avatarImage!.Texture?.Name));

            var list = ui.rankingList;
            var bar = list.scrollBar!;
            Assert.True(list.Scrolls);
            Assert.True(bar.GameObject.ActiveInHierarchy, "no scroll bar for a class that does not fit");
            bool Visible(AdminRankingItem row)
            {
                var rect = row.GameObject.RectTransform!;
                return rect.ClipRect.Contains(rect.WorldRect.Center);
            }
            Assert.True(Visible(rows[0]));
            Assert.False(Visible(rows[59]));

            // The wheel reaches the last row, and the bar follows.
            var centre = list.scrollView.RectTransform.WorldRect.Center;
            t.Host.Input.Scroll(centre.X, centre.Y, -200);
            t.Host.RunFor(0.1f);
            Assert.True(Visible(rows[59]), "the wheel did not reach the last row");
            Assert.Equal(1f, bar.Value, 3);

            // The page keys, and the bar itself, go back up and down.
            t.Host.Input.PressKey(Key.Home);
            t.Host.RunFor(0.1f);
            Assert.True(Visible(rows[0]));
            t.Host.Input.PressKey(Key.PageDown);
            t.Host.RunFor(0.1f);
            Assert.False(Visible(rows[0]));
            Assert.True(list.scrollView.VerticalNormalizedPosition is > 0 and < 1);
            var track = bar.RectTransform.WorldRect;
            t.Host.Input.ClickAt(track.Center.X, track.Bottom - 1);
            t.Host.RunFor(0.1f);
            Assert.True(Visible(rows[59]), "the bar did not scroll to the end");

            // A class that fits has no bar.
            ui.InstantiateRankingElements(Class(5, 1, 0));
            t.Host.RunFor(0.1f);
            Assert.False(list.Scrolls);
            Assert.False(bar.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void EmptyReloadsWarnOnceUntilSomebodyJoins()
    {
        var (t, _, _) = BoardTests.FakeMain();
        using (t)
        {
            const string empty = "{\"status\":true,\"data\":{\"participantes\":[]}}";
            const string warning = "From AdminRankingList.InstantiateItem-> Error en la lista.";
            t.Http.Next.Reply(200, empty);
            for (var i = 0; i < 3; i++)
            {
                t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
                t.Http.Next.Reply(200, empty);
            }
            t.Host.Tick();
            Assert.Equal(1, t.Warnings.Count(w => w == warning));
            Assert.Equal(4, t.Host.Log.Entries.Count(e => e.Text == "api/admin/getFormationUsers/ :: ok"));

            t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
            t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}");
            t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
            t.Http.Next.Reply(200, empty);
            t.Host.Tick();
            Assert.Equal(2, t.Warnings.Count(w => w == warning));
        }
    }
}
