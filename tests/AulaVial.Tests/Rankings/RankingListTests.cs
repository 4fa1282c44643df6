/*
 * Builds a RankingListController on a bare canvas with four row templates and checks the rows it
 * makes from a list of players. The templates differ only in name, so a row's name tells which
 * style was picked. Tests hand over lists with InstantiateItems and read Rows, some after a frame
 * and the long one after ApplyNow, which finishes the work at once. They cover order, podium
 * styles, rebuilding, empty lists, failing rows and the reuse of place texts.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rankings;

public class RankingListTests
{
    /// <summary>
    /// The style becomes the row object's name, which the tests read back through Rows. The four
    /// texts must be assigned here because the controller writes into them.
    /// </summary>
    private static Prefab Row(string style) => new(parent =>
    {
        var row = Widgets.NewRect(parent!, style).GameObject;
        var item = row.AddComponent<RankingItem>();
        item.positionText = Widgets.NewText(row, "Pos", "");
        item.nameText = Widgets.NewText(row, "Name", "");
        item.roundText = Widgets.NewText(row, "Round", "");
        item.scoreText = Widgets.NewText(row, "Score", "");
        return row;
    }, style);

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the using block around each
    /// test body.
    /// </summary>
    private static (GameTestHost, RankingListController) List()
    {
        var t = new GameTestHost();
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var scroll = Widgets.NewScrollList(canvas, "Ranking");
        var list = canvas.AddComponent<RankingListController>();
        list.scrollView = scroll;
        list.itemTemplate = Row("generic");
        list.goldItemTemplate = Row("gold");
        list.silverItemTemplate = Row("silver");
        list.bronzeItemTemplate = Row("bronze");
        return (t, list);
    }

    // Players who have each finished their round, so the first three have earned their places.
    private static List<Participante> Players(int n) =>
        Enumerable.Range(0, n).Select(i => new Participante
        {
            id = 100 + i, apodo = "P" + i, ronda = i - 1, puntos = 15000 - i * 10, estadoRonda = (int)RoundStatus.FINISHED,
        }).ToList();

    [Fact]
    public void RowsFollowTheBackendOrderWithPodiumStyles()
    {
        var (t, list) = List();
        using (t)
        {
            var players = Players(5);
            list.InstantiateItems(players);
            var rows = list.Rows.ToList();

            Assert.Equal(["gold", "silver", "bronze", "generic", "generic"], rows.Select(r => r.Name));
            Assert.Equal(["1", "2", "3", "4", "5"], rows.Select(r => r.positionText.Value));
            // InstantiateItems also writes the place, counted from 1, into the player records
            // themselves.
            Assert.Equal([1, 2, 3, 4, 5], players.Select(p => p.position));
            // Players gives record i the round i - 1. The first has -1, shown as "--", and round
            // index 0 is shown as "1".
            Assert.Equal(["--", "1", "2", "3", "4"], rows.Select(r => r.roundText.Value));
            Assert.Equal(["P0", "P1", "P2", "P3", "P4"], rows.Select(r => r.nameText.Value));
            // The fifth player has i = 4, so 15000 - 4 * 10 = 14960, shown without a thousands
            // separator.
            Assert.Equal("14960", rows[4].scoreText.Value);
        }
    }

    [Fact]
    public void ARebuildReplacesTheRows()
    {
        var (t, list) = List();
        using (t)
        {
            list.InstantiateItems(Players(5));
            t.Host.Tick();
            // The second list is shorter, so the three surplus rows have to go as well as the
            // first two being right.
            list.InstantiateItems(Players(2));
            t.Host.Tick();

            Assert.Equal(["gold", "silver"], list.Rows.Select(r => r.Name));
        }
    }

    [Fact]
    public void TheSameRecordTwiceIsNumberedByItsFirstPlace()
    {
        var (t, list) = List();
        using (t)
        {
            var players = Players(3);
            // Adds the same object again, not a copy. The fourth row therefore repeats place 2 and
            // its silver style instead of taking place 4.
            players.Add(players[1]);
            list.InstantiateItems(players);

            Assert.Equal(["1", "2", "3", "2"], list.Rows.Select(r => r.positionText.Value));
            Assert.Equal("silver", list.Rows.Last().Name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyListKeepsWhatWasShownAndRaisesTheError(bool nullList)
    {
        var (t, list) = List();
        using (t)
        {
            var errors = 0;
            ErrorInstantiatingItem handler = () => errors++;
            list.OnErrorInstantiating += handler;
            list.InstantiateItems(Players(3));
            t.Host.Tick();
            // Null and an empty list must behave alike: one error, one warning, and the three
            // earlier rows still there.
            list.InstantiateItems(nullList ? null : []);
            t.Host.Tick();
            list.OnErrorInstantiating -= handler;

            Assert.Equal(3, list.Rows.Count());
            Assert.Equal(1, errors);
            Assert.Contains("From RankingListController.InstantiateItem-> Error en la lista.", t.Warnings);
        }
    }

    [Fact]
    public void ABrokenRowIsLoggedAndTheRestAreBuilt()
    {
        var (t, list) = List();
        using (t)
        {
            var errors = 0;
            ErrorInstantiatingItem handler = () => errors++;
            list.OnErrorInstantiating += handler;
            // This template makes an object without a RankingItem, so only the third player's row,
            // the one that uses bronze, fails to build.
            list.bronzeItemTemplate = new Prefab(parent => Widgets.NewRect(parent!, "broken").GameObject);
            list.InstantiateItems(Players(4));
            list.OnErrorInstantiating -= handler;

            Assert.Equal(1, errors);
            // The third player has id 100 + 2 = 102. The text after the line break is left
            // unchecked.
            Assert.Contains(t.Warnings, w => w.StartsWith("From RankingListController.InstantiateItem-> No se pudo instanciar el elemento con playerId 102\n"));
            // The failed row leaves a gap: the fourth player keeps place 4 and does not move up to
            // 3.
            Assert.Equal(["1", "2", "4"], list.Rows.Select(r => r.positionText.Value));
        }
    }

    [Fact]
    public void OnlyPlayersWhoHaveFinishedARoundGetThePodiumRows()
    {
        var (t, list) = List();
        using (t)
        {
            // The server ranks finishers first; here nobody has finished, then two have.
            var players = Players(4);
            players.ForEach(p => p.estadoRonda = (int)RoundStatus.DOING);
            list.InstantiateItems(players);
            t.Host.Tick();
            Assert.Equal(["generic", "generic", "generic", "generic"], list.Rows.Select(r => r.Name));

            // Changes the same player objects already shown, so the second call must choose the
            // styles again from their present state and turn the first two generic rows into gold
            // and silver.
            players[0].estadoRonda = players[1].estadoRonda = (int)RoundStatus.FINISHED;
            list.InstantiateItems(players);
            t.Host.Tick();
            Assert.Equal(["gold", "silver", "generic", "generic"], list.Rows.Select(r => r.Name));
            Assert.Equal(["1", "2", "3", "4"], list.Rows.Select(r => r.positionText.Value));
        }
    }

    [Fact]
    public void Rows_that_move_a_place_take_its_text_as_made_once()
    {
        var (t, list) = List();
        using (t)
        {
            // Longer than the small numbers kept from the start, and every row moves when one joins at the top.
            var players = Players(700);
            list.InstantiateItems(players);
            // A list this long may still be in progress after InstantiateItems returns, so it is
            // finished here before the rows are read.
            list.ApplyNow();
            var texts = list.Rows.Select(r => r.positionText.Value).ToList();

            var joined = new Participante { id = 99, apodo = "N", ronda = 0, puntos = 16000, estadoRonda = (int)RoundStatus.FINISHED };
            // The newcomer pushes each player down one place, P0 from 1 to 2, and the next list
            // without it moves them all back.
            list.InstantiateItems([joined, .. players]);
            list.ApplyNow();
            list.InstantiateItems(players);
            list.ApplyNow();

            var again = list.Rows.Select(r => r.positionText.Value).ToList();
            Assert.Equal(Enumerable.Range(1, 700).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), again);
            // Compares references, not just characters: place k + 1 must show the very string it
            // had at first, so moving rows creates no new text for it.
            Assert.All(Enumerable.Range(0, 700), k => Assert.Same(texts[k], again[k]));
        }
    }
}
