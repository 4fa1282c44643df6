/*
 * Feeds the trainer's ranking board one class list after another and checks which row objects,
 * places and log lines result. Every test takes its host and board UI from BoardTests.FakeMain and
 * disposes the host at the end. Three tests pass lists straight to InstantiateRankingElements,
 * while the unchanged-reload test answers the board's HTTP requests, so that the timed reload runs
 * too. Order matters within a test: what the first list produced is recorded as the baseline
 * before the next list is applied.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The board's reload updates its rows in place: each player keeps their row from one reload to the next.</summary>
public sealed class BoardInPlaceTests
{
    /// <summary>
    /// Indexed by zero-based place, so index 0 is first place; from the fourth place on, a row is
    /// expected to be named "generic".
    /// </summary>
    private static readonly string[] Templates = ["gold", "silver", "bronze"];

    /// <summary>
    /// One player per letter (the letter is the nickname and the id), in the server's order; each has
    /// finished their round, so the first three places take the podium templates.
    /// </summary>
    private static List<Participante> Answer(string order) =>
        order.Select(c => new Participante { id = c, apodo = c.ToString(), ronda = 0, estadoRonda = (int)RoundStatus.FINISHED, puntos = 15000 }).ToList();

    /// <summary>
    /// Copies the rows into a new list, so the ones held from before a reload can still be compared
    /// after it.
    /// </summary>
    private static List<AdminRankingItem> Rows(AdminMainUiController ui) => ui.rankingList.BoardRows.ToList();

    /// <summary>
    /// A row survives only if its old and new places use the same template. From ABCDEFG to
    /// ABCGEFD, D and G swap places 4 and 7, both generic, so both are kept. From ABCD to XABCD, A
    /// goes from gold to silver, B from silver to bronze and C from bronze to generic, so only D is
    /// kept. A player who has left, like D in ABCE, belongs in neither list, because both are
    /// looked up among the new rows.
    /// </summary>
    [Theory]
    [InlineData("ABCDE", "ABCDE", "ABCDE", "")]
    [InlineData("ABCDEFG", "ABCGEFD", "ABCDEFG", "")]
    [InlineData("ABCDE", "ABCDEX", "ABCDE", "X")]
    [InlineData("ABCDE", "ABCE", "ABCE", "")]
    [InlineData("ABCDE", "DBCAE", "BCE", "AD")]
    [InlineData("ABCD", "XABCD", "D", "XABC")]
    public void EachPlayerKeepsTheirRowUnlessTheirNewPlaceTakesAnotherTemplate(string before, string after, string kept, string remade)
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            ui.InstantiateRankingElements(Answer(before));
            t.Host.Tick();
            var old = Rows(ui).ToDictionary(r => r.nameText.Value);
            var placesBefore = Rows(ui).Select(r => r.GameObject.RectTransform!.WorldRect).ToList();

            ui.InstantiateRankingElements(Answer(after));
            t.Host.Tick();
            var rows = Rows(ui);

            // Rows must follow the order of the answer, numbered from 1.
            Assert.Equal(after.Select(c => c.ToString()), rows.Select(r => r.nameText.Value));
            Assert.Equal(after.Select((_, i) => (i + 1).ToString()), rows.Select(r => r.positionText.Value));
            Assert.Equal(after.Select((_, i) => i < 3 ? Templates[i] : "generic"), rows.Select(r => r.Name));
            var byName = rows.ToDictionary(r => r.nameText.Value);
            Assert.All(kept, c => Assert.Same(old[c.ToString()], byName[c.ToString()]));
            // Passes for a newcomer, who has no old row, and for a player whose new row is a
            // different object from the old one.
            Assert.All(remade, c => Assert.False(old.TryGetValue(c.ToString(), out var was) && ReferenceEquals(was, byName[c.ToString()])));
            // Whatever was not kept is gone, and the rows stand, in order, where the board's places are.
            Assert.All(old.Values.Except(rows), r => Assert.True(r.IsDestroyed));
            // Inactive objects count too, so a discarded row that was merely hidden would fail
            // here.
            Assert.Equal(after.Length, t.Scene.FindObjectsOfType<AdminRankingItem>(includeInactive: true).Count);
            var placesAfter = rows.Select(r => r.GameObject.RectTransform!.WorldRect).ToList();
            Assert.Equal(placesBefore.Take(after.Length), placesAfter.Take(before.Length));
            Assert.True(placesAfter.Zip(placesAfter.Skip(1)).All(p => p.First.Y < p.Second.Y), "rows out of order on screen");
        }
    }

    /// <summary>
    /// Compares the content's whole hierarchy, not just the rows, before and after a second
    /// identical answer.
    /// </summary>
    [Fact]
    public void AnUnchangedReloadMakesAndDestroysNothing()
    {
        var (t, controller, ui) = BoardTests.FakeMain();
        using (t)
        {
            const string answer = "{\"status\":true,\"data\":{\"participantes\":[" +
                "{\"id\":1,\"apodo\":\"Ana\",\"ronda\":0,\"estadoRonda\":2,\"puntos\":14500}," +
                "{\"id\":2,\"apodo\":\"Bea\",\"ronda\":0,\"estadoRonda\":1,\"puntos\":15000}," +
                "{\"id\":3,\"apodo\":\"Carlos\",\"ronda\":-1,\"estadoRonda\":0,\"puntos\":15000}," +
                "{\"id\":4,\"apodo\":\"Dani\",\"ronda\":0,\"estadoRonda\":3,\"puntos\":14000}]}}";
            t.Http.Next.Reply(200, answer);
            t.Host.Tick();
            var content = ui.rankingList.scrollView.Content!;
            var objects = content.GetComponentsInChildren<RectTransform>(includeInactive: true);

            // The 5 s reload, answered with the same class.
            t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
            t.Http.Next.Reply(200, answer);
            t.Host.Tick();
            t.Host.Tick();

            Assert.Equal(objects, content.GetComponentsInChildren<RectTransform>(includeInactive: true));
            // A pending destroy is checked as well, since an object already marked for removal
            // could still be listed.
            Assert.All(objects, o => Assert.False(o.IsDestroyed || o.IsPendingDestroy));
            // Ana's 14500 points stand above Bea's 15000: the rows keep the answer's order and are
            // not sorted by points.
            Assert.Equal(["Ana", "Bea", "Carlos", "Dani"], ui.rankingList.BoardRows.Select(r => r.nameText.Value));
            // The rows show the new answer's records.
            Assert.Equal(controller.LastBoard, ui.rankingList.BoardRows.Select(r => r.item));
        }
    }

    [Fact]
    public void AnOffLampIsLoggedWhenItGoesOffNotAtEveryReload()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            // Passing 0 gives Carlos round -1 and state 0, which leaves his lamp off; passing 1
            // puts him in round 0 with state 1.
            List<Participante> Board(int carlos) =>
            [
                new() { id = 1, apodo = "Ana", ronda = 0, estadoRonda = 2 },
                new() { id = 2, apodo = "Carlos", ronda = carlos == 0 ? -1 : 0, estadoRonda = carlos },
            ];
            // The text includes the row's name, so only rows named "generic" are counted.
            int Said() => t.Host.Log.Entries.Count(e => e.Text == "From(generic)AdminRankingItem.SetTrafficLight-> Apagado.");

            ui.InstantiateRankingElements(Board(0));
            Assert.Equal(1, Said());
            ui.InstantiateRankingElements(Board(0));
            Assert.Equal(1, Said());
            ui.InstantiateRankingElements(Board(1));
            ui.InstantiateRankingElements(Board(0));
            // Carlos's lamp came on and went off again, which adds one line to the first; the
            // repeated off state in between added none.
            Assert.Equal(2, Said());
            Assert.Equal([AdminRankingItem.Light.Yellow, AdminRankingItem.Light.None], ui.rankingList.BoardRows.Select(r => r.Shown));
            Assert.Equal([AdminRankingItem.WordYellow, AdminRankingItem.WordNone], ui.rankingList.BoardRows.Select(r => r.stateText!.Value));
        }
    }

    [Fact]
    public void AClassThatShrinksAndGrowsAgainReusesItsPlaces()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            var content = ui.rankingList.scrollView.Content!;
            ui.InstantiateRankingElements(Answer("ABCDEF"));
            t.Host.Tick();
            var height = content.LocalRect.Height;

            ui.InstantiateRankingElements(Answer("ABC"));
            t.Host.Tick();
            Assert.True(content.LocalRect.Height < height, "the list did not shrink");
            ui.InstantiateRankingElements(Answer("ABCDEF"));
            t.Host.Tick();

            // Adding three new places beside six old ones would give 9 children here.
            Assert.Equal(6, content.GameObject.Children.Count);
            Assert.Equal(height, content.LocalRect.Height);
            Assert.Equal(["A", "B", "C", "D", "E", "F"], ui.rankingList.BoardRows.Select(r => r.nameText.Value));
        }
    }
}
