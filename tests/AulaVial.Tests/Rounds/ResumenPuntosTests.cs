/*
 * Checks the points summary that follows a round: its counts, the animated total, the close button
 * and the fades. Played builds a participant with a finished quiz round, Panel puts that
 * participant into the game data singleton and assembles a bare panel on a fresh host, and Run
 * plays the appearing sequence while sampling the total. The tests step the clock in frames of
 * 0.05 s, fine enough to catch each 0.1 s step of the count. The total moves 51 points per step,
 * with a shorter last step that lands on the new total.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rounds;

public class ResumenPuntosTests
{
    /// <summary>
    /// Wires by hand the widgets the panel needs, with empty texts, so that what a test reads was
    /// written by the panel. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (GameTestHost, ResumenPuntosController) Panel(Participante participante)
    {
        var t = new GameTestHost();
        // The participant reaches the panel through this singleton and not through an argument, so
        // it has to be set before the sequence starts.
        GameDataParticipante.getInstance().Participante = participante;
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var root = Widgets.NewRect(canvas, "Resumen").GameObject;
        var panel = root.AddComponent<ResumenPuntosController>();
        panel.yo = root.AddComponent<CanvasGroup>();
        panel.aciertos = Widgets.NewText(root, "Aciertos", "");
        panel.noAciertos = Widgets.NewText(root, "NoAciertos", "");
        panel.puntuacion = Widgets.NewText(root, "Puntuacion", "");
        panel.puntuacionTotal = Widgets.NewText(root, "Total", "");
        panel.btnClose = Widgets.NewButton(root, "BtnClose", "CERRAR").GameObject;
        return (t, panel);
    }

    /// <summary>A quiz round of the given answers, entered with <paramref name="before"/> points.</summary>
    private static Participante Played(int before, params (bool ok, int points)[] answers)
    {
        var p = Participante.init(new Participante { id = 1, ronda = -1, puntos = before });
        // Assigned again after init, so that the round starts from exactly this total.
        p.puntos = before;
        // The order matters: the round must be started before answers are added, and ended before
        // the summary reads it.
        p.iniciarRonda(0);
        for (var i = 0; i < answers.Length; i++)
        {
            // The answer number is 0 throughout; only correctness and points matter to the
            // summary.
            p.addQuizAnswer(i, 0, answers[i].ok, answers[i].points);
        }
        p.terminarRonda();
        return p;
    }

    /// <summary>Runs the appearing sequence and returns every distinct total shown, in order, with its time.</summary>
    private static List<(float at, string total)> Run(GameTestHost t, ResumenPuntosController panel, float seconds)
    {
        var shown = new List<(float, string)>();
        panel.AnimAparecer();
        var start = Time.TimeSinceStart;
        for (var i = 0; i < seconds / 0.05f; i++)
        {
            // Compares with the last entry alone, so a total that jumped back to an earlier value
            // would show up as a further entry.
            if (shown.Count == 0 || shown[^1].Item2 != panel.puntuacionTotal.Value)
            {
                shown.Add((Time.TimeSinceStart - start, panel.puntuacionTotal.Value));
            }
            t.Host.Tick(0.05f);
        }
        return shown;
    }

    [Fact]
    public void AQuizWithFourMistakesCountsTheTotalDownToTheEnd()
    {
        // Five free answers, one at -166 and four mistakes at -500 give -2166, so 15000 ends at
        // 12834.
        var answers = Enumerable.Repeat((true, 0), 5).Append((true, -166))
            .Concat(Enumerable.Repeat((false, -500), 4)).ToArray();
        var (t, panel) = Panel(Played(15000, answers));
        using (t)
        {
            var shown = Run(t, panel, 20f);

            Assert.Equal(("6", "4", "-2166"), (panel.aciertos.Value, panel.noAciertos.Value, panel.puntuacion.Value));
            Assert.Equal(["15000", "14949", "14898"], shown.Take(3).Select(s => s.total));
            Assert.Equal("12834", shown[^1].total);
            // 2166 / 51 is 42.5, so 43 steps are needed: 42 full ones down to 12858 and a last one
            // of 24. With the starting total that makes 44 values.
            Assert.Equal(44, shown.Count);
            // The count starts after about 11.5 s and takes 43 steps of 0.1 s.
            Assert.InRange(shown[1].at, 11.4f, 11.7f);
            // From the first changed total to the last there are 42 intervals of 0.1 s, about 4.2
            // s.
            Assert.InRange(shown[^1].at - shown[1].at, 4.1f, 4.3f);
            Assert.True(panel.btnClose.ActiveSelf);
            Assert.True(panel.puntuacionTotal.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheCloseButtonIsThereFromTheStart()
    {
        var (t, panel) = Panel(Played(15000, (false, -500)));
        using (t)
        {
            panel.AnimAparecer();
            // The round is over and saved when the summary shows: the way back does not wait for the count.
            Assert.True(panel.btnClose.ActiveSelf);
            // The lines of the summary are still hidden at this moment, which shows that the
            // button does not wait for them.
            Assert.False(panel.aciertos.GameObject.ActiveSelf);
            t.Host.RunFor(14f, 0.05f);
            Assert.True(panel.btnClose.ActiveSelf);
        }
    }

    [Fact]
    public void LeavingDuringTheAppearingStopsIt()
    {
        var (t, panel) = Panel(Played(15000, (false, -500)));
        using (t)
        {
            panel.AnimAparecer();
            // 0.3 s falls within the fade-in, so both animations would compete for the panel's
            // alpha if leaving did not stop the first.
            t.Host.RunFor(0.3f, 0.05f);
            panel.AnimQuitar();
            t.Host.RunFor(3f, 0.05f);
            // The appearing's fade-in no longer lifts the panel back, and its lines never come.
            Assert.True(panel.yo.Alpha <= 0f);
            Assert.False(panel.aciertos.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void ARoundThatCostNothingShowsTheTotalAtOnce()
    {
        var (t, panel) = Panel(Played(15000, (true, 0), (true, 0)));
        using (t)
        {
            // A single entry over the 15 s means the total was never blank and never changed.
            Assert.Equal(["15000"], Run(t, panel, 15f).Select(s => s.total));
        }
    }

    [Theory]
    // After the simulator's bonus the total is above the start: it counts down from it, never shown cut to 15000.
    [InlineData(15600, 15300, new[] { "15600", "15549", "15498" }, "15300", 7)]
    // A total that grew counts up.
    [InlineData(15000, 15120, new[] { "15000", "15051", "15102" }, "15120", 4)]
    [InlineData(18000, 17500, new[] { "18000", "17949", "17898" }, "17500", 11)]
    public void TheTotalCountsFromTheOldTotalToTheNewOne(int before, int after, string[] first, string last, int shownCount)
    {
        var p = Played(15000, (false, -300));
        // Overrides both ends of the count after the round was built, so the -300 of the answer
        // plays no part in the expected totals.
        p.datos.puntosAnteriores = before;
        p.puntos = after;
        var (t, panel) = Panel(p);
        using (t)
        {
            var shown = Run(t, panel, 20f).Select(s => s.total).ToList();
            Assert.Equal(first, shown.Take(3));
            Assert.Equal(last, shown[^1]);
            // The start plus the steps, rounded up: 300 points take 6 steps and give 7 values, 120
            // take 3 and give 4, 500 take 10 and give 11.
            Assert.Equal(shownCount, shown.Count);
            var numbers = shown.Select(int.Parse).ToList();
            // Each pair of neighbours must move towards the new total, so the count neither
            // overshoots nor turns back.
            Assert.True(numbers.Zip(numbers.Skip(1)).All(s => Math.Sign(s.Second - s.First) == Math.Sign(after - before)), string.Join(", ", shown));
        }
    }

    [Fact]
    public void LeavingFadesThePanelOut()
    {
        var (t, panel) = Panel(Played(15000, (true, 0)));
        using (t)
        {
            panel.AnimAparecer();
            t.Host.RunFor(14f, 0.05f);
            var leaving = panel.AnimQuitar();
            t.Host.RunFor(0.45f, 0.05f);
            // The fade lasts about 0.5 s: still running after 0.45 s, done after 0.55 s.
            Assert.False(leaving.IsDone);
            t.Host.RunFor(0.1f, 0.05f);

            Assert.True(leaving.IsDone);
            Assert.True(panel.yo.Alpha <= 0f);
            // Leaving only fades the panel; it does not deactivate the button.
            Assert.True(panel.btnClose.ActiveSelf);
        }
    }
}
