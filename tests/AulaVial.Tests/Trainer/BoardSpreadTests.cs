using AulaVial.Tests.Rankings;
using AulaVial.PlayerHub;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>
/// A long list is applied over frames: the board shows the last list until every row is ready, then
/// the new one whole, never a player twice or missing, and ends as a one-frame apply would.
/// </summary>
public sealed class BoardSpreadTests
{
    /// <summary>
    /// A class of <paramref name="n"/> in the server's order: a third have finished their round (so the
    /// podium rows change hands), the rest playing or not yet in. <paramref name="turn"/> moves points
    /// and states, drops a tenth of the class and brings as many new players in, at the top.
    /// </summary>
    private static List<Participante> Class(int n, int turn)
    {
        var players = Enumerable.Range(0, n)
            .Where(i => turn == 0 || i % 10 != turn % 10)
            .Select(i => new Participante
            {
                id = 1 + i, apodo = "P" + i, avatar = "avatar_" + (i % 12 + 1), ronda = i % 7 == 6 ? -1 : 0,
                estadoRonda = (i + turn) % 3 == 0 ? 3 : 1 + (i + turn) % 2, puntos = 15000 - ((i * 37 + turn * 101) % 2000),
            })
            .Concat(Enumerable.Range(0, turn == 0 ? 0 : n / 10).Select(k => new Participante
            {
                id = 100_000 * turn + k, apodo = "N" + turn + "_" + k, ronda = 0, estadoRonda = 3, puntos = 15000,
            }))
            .ToList();
        // Finishers first, then points, as the server ranks.
        return players.OrderByDescending(p => p.estadoRonda == 3).ThenByDescending(p => p.puntos).ThenBy(p => p.id).ToList();
    }

    private static List<(int, string, string, string, string, string, AdminRankingItem.Light, int)> Seen(AdminMainUiController ui) =>
        ui.rankingList.BoardRows.Select(r => (r.item.id, r.Name, r.positionText.Value, r.nameText.Value, r.roundText.Value, r.scoreText.Value, r.Shown, r.item.position)).ToList();

    private static List<int> Ids(AdminMainUiController ui) => ui.rankingList.BoardRows.Select(r => r.item.id).ToList();

    /// <summary>The board after <paramref name="answers"/>, each applied in one frame.</summary>
    private static List<(int, string, string, string, string, string, AdminRankingItem.Light, int)> OneFrame(params List<Participante>[] answers)
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            foreach (var answer in answers)
            {
                ui.InstantiateRankingElements(answer);
                ui.rankingList.ApplyNow();
                t.Host.Tick();
            }
            return Seen(ui);
        }
    }

    [Theory]
    [InlineData(RankingListController.OneFrameRows + 1)]
    [InlineData(640)]
    [InlineData(1000)]
    public void ALongReloadShowsOneWholeListAtEveryFrameAndEndsAsAOneFrameApply(int n)
    {
        var (first, second) = (Class(n, 0), Class(n, 1));
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            ui.InstantiateRankingElements(first);
            ui.rankingList.ApplyNow();
            t.Host.Tick();
            var before = first.Select(p => p.id).ToList();
            var after = second.Select(p => p.id).ToList();

            ui.InstantiateRankingElements(second);
            Assert.True(ui.rankingList.Applying);
            Assert.Equal(before, Ids(ui));
            var frames = BoardFrames.UntilApplied(t, ui.rankingList, () =>
            {
                var ids = Ids(ui);
                Assert.Equal(ids.Count, ids.Distinct().Count());
                Assert.True(ids.SequenceEqual(ui.rankingList.Applying ? before : after), "a board of neither list");
            });

            Assert.True(frames > 1, "applied in one frame");
            Assert.Equal(OneFrame(first, second), Seen(ui));
            Assert.Equal(second.Select((p, i) => (p.apodo!, (i + 1).ToString(), p.puntos.ToString(), AdminRankingItem.GetLightFromStatus(p.estadoRonda), i + 1)),
                Seen(ui).Select(r => (r.Item4, r.Item3, r.Item6, r.Item7, r.Item8)));
            Assert.Equal(second, ui.rankingList.BoardRows.Select(r => r.item));
            Assert.Equal(second.Count, t.Scene.FindObjectsOfType<AdminRankingItem>(includeInactive: true).Count);
        }
    }

    [Theory]
    [InlineData(700)]
    [InlineData(120)]
    public void ANewerAnswerDuringALongApplyTakesItsPlace(int newer)
    {
        var (first, second, third) = (Class(700, 0), Class(700, 1), Class(newer, 2));
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            ui.InstantiateRankingElements(first);
            ui.rankingList.ApplyNow();
            t.Host.Tick();

            ui.InstantiateRankingElements(second);
            t.Host.RunFrames(3);
            Assert.True(ui.rankingList.Applying, "the second list was already applied");
            ui.InstantiateRankingElements(third);
            var lists = new[] { first, third }.Select(l => l.Select(p => p.id).ToList()).ToList();
            BoardFrames.UntilApplied(t, ui.rankingList, () => Assert.Contains(lists, l => l.SequenceEqual(Ids(ui))));
            t.Host.Tick();

            Assert.Equal(OneFrame(first, third), Seen(ui));
            // The rows made for the second list and not wanted by the third are gone.
            Assert.Equal(third.Count, t.Scene.FindObjectsOfType<AdminRankingItem>(includeInactive: true).Count);
            Assert.Equal(third.Count, ui.rankingList.BoardRows.Count());
        }
    }

    [Fact]
    public void TheLineOverTheBoardCountsTheRowsItShows()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            ui.InstantiateRankingElements(Class(500, 0));
            Assert.False(ui.emptyBoardHint!.ActiveSelf);
            Assert.Equal(AdminMainUiController.MsgBoardLoading, ui.boardSummary!.Value);

            // A first board appears whole: until then it stays empty, said to be loading.
            BoardFrames.UntilApplied(t, ui.rankingList, () =>
            {
                Assert.Equal(ui.rankingList.Applying ? 0 : 500, ui.rankingList.BoardRows.Count());
                Assert.False(ui.emptyBoardHint.ActiveSelf);
            });
            Assert.False(ui.emptyBoardHint.ActiveSelf);
            Assert.StartsWith("500 participantes se han unido", ui.boardSummary.Value);
        }
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(RankingListController.OneFrameRows)]
    [InlineData(10)]
    public void AListAsksForADueCollectionInItsFirstQuietFrameOnly(int n)
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            ui.InstantiateRankingElements(Class(n, 0));
            BoardFrames.UntilApplied(t, ui.rankingList);
            var asked = t.Host.YoungCollectionsAsked;
            // The frame after placing lays the moved rows out; the one after that only draws.
            t.Host.Tick();
            Assert.Equal(asked, t.Host.YoungCollectionsAsked);
            t.Host.Tick();
            Assert.Equal(asked + 1, t.Host.YoungCollectionsAsked);
            t.Host.RunFrames(30);
            Assert.Equal(asked + 1, t.Host.YoungCollectionsAsked);
        }
    }
}
