/*
 * Checks the three attempt lights and the manager that moves through them. Manager builds a host
 * with three lights wired to an AttemptsManager and resets it; the tests then pass results to
 * SetNextAttempt or set one light directly. Shown and Lights read the active pictures back as
 * names, which are compared together with successNumber, the current attempt, the event and the
 * log lines.
 */
using AulaVial.Engine;
using AulaVial.PlayerHub;
using static AulaVial.PlayerHub.Attempts;

namespace AulaVial.Tests.Car;

public class AttemptsTests
{
    private static Attempts Light(GameObject parent, string name)
    {
        // The object's name matters: the warning for an unknown result quotes it, as in
        // "(Intento2)".
        var go = new GameObject(name, parent);
        var a = go.AddComponent<Attempts>();
        a.imgRed = new GameObject("Red", go).AddComponent<Image>();
        a.imgWhite = new GameObject("White", go).AddComponent<Image>();
        a.imgGreen = new GameObject("Green", go).AddComponent<Image>();
        return a;
    }

    /// <summary>
    /// Hands over a manager that is already reset, so a test begins with three white lights and a
    /// successNumber of -1. The caller disposes the host.
    /// </summary>
    private static CarHost Manager(out AttemptsManager m)
    {
        AttemptsManager? built = null;
        var t = new CarHost(scene =>
        {
            var root = new GameObject("Controller");
            built = root.AddComponent(new AttemptsManager
            {
                attempt1 = Light(root, "Intento1"),
                attempt2 = Light(root, "Intento2"),
                attempt3 = Light(root, "Intento3"),
            });
        });
        m = built!;
        m.ResetAttempts();
        return t;
    }

    /// <summary>
    /// Joins the names of the active pictures, so a light with two pictures on would read
    /// "RedWhite" and fail the comparison instead of passing for one of them.
    /// </summary>
    private static string Shown(Attempts a) =>
        string.Concat(new[] { a.imgRed, a.imgWhite, a.imgGreen }.Where(i => i.GameObject.ActiveSelf).Select(i => i.Name));

    private static string Lights(AttemptsManager m) => string.Join(",", new[] { m.attempt1, m.attempt2, m.attempt3 }.Select(Shown));

    [Theory]
    [InlineData(AttemptResult.Fail, "Red")]
    [InlineData(AttemptResult.Success, "Green")]
    [InlineData(AttemptResult.NotTaken, "White")]
    public void ALightShowsExactlyThePictureOfItsResult(AttemptResult result, string shown)
    {
        using var t = Manager(out var m);
        // Lit green first, so that the next call has to switch a picture off as well as another
        // one on.
        m.attempt1.SetAttemptResult(AttemptResult.Success);
        m.attempt1.SetAttemptResult(result);
        Assert.Equal(shown, Shown(m.attempt1));
        Assert.Equal(result, m.attempt1.result);
    }

    [Fact]
    public void AnUnknownResultWarnsAndShowsWhite()
    {
        using var t = Manager(out var m);
        m.attempt2.SetAttemptResult(AttemptResult.Fail);
        // 7 is no member of the enum. The light must store NotTaken as well as show white, so
        // picture and result agree.
        m.attempt2.SetAttemptResult((AttemptResult)7);
        Assert.Equal("White", Shown(m.attempt2));
        Assert.Equal(AttemptResult.NotTaken, m.attempt2.result);
        Assert.Contains("From (Intento2).Attempts.SetLightToColor-> color 7 no reconocido. Por defecto a blanco.", t.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(new[] { AttemptResult.Fail, AttemptResult.Fail, AttemptResult.Fail }, "Red,Red,Red", 0)]
    [InlineData(new[] { AttemptResult.Fail, AttemptResult.Fail, AttemptResult.Success }, "Red,Red,Green", 3)]
    public void TheThirdJudgementRaisesTheEventOnceWithTheFinalState(AttemptResult[] results, string lights, int success)
    {
        using var t = Manager(out var m);
        var seen = new List<(string Lights, int Success)>();
        // Takes the lights and the number at the moment of the event, which proves that both are
        // set before it is raised.
        void Handler() => seen.Add((Lights(m), m.successNumber));
        m.OnLastAttemptFinished += Handler;
        try
        {
            foreach (var r in results)
            {
                m.SetNextAttempt(r);
            }
        }
        finally
        {
            m.OnLastAttemptFinished -= Handler;
        }
        Assert.Equal([(lights, success)], seen);
        // There is no fourth light to move to, so the current attempt stays on the third.
        Assert.Same(m.attempt3, m.currentAttempt);
        // Gives the successful attempt's number, 3 or 0 here, not the position of the light in
        // use.
        Assert.Equal(success, m.GetCurrentAttempt());
        Assert.Equal(results[2], m.GetLastAttemptResult());
        Assert.Equal(1, t.Count("From AttemptsManager.SetNextAttempt-> Último intento finalizado"));
    }

    [Fact]
    public void AttemptsMoveOnAndASuccessNamesItsNumber()
    {
        using var t = Manager(out var m);
        // -1 means nothing has been judged yet, 0 that there has been no success so far, and 1 to
        // 3 name the successful attempt.
        Assert.Equal(-1, m.successNumber);
        Assert.Equal("White,White,White", Lights(m));
        m.SetNextAttempt(AttemptResult.Fail);
        Assert.Equal((0, "Red,White,White"), (m.successNumber, Lights(m)));
        Assert.Same(m.attempt2, m.currentAttempt);
        m.SetNextAttempt(AttemptResult.Success);
        Assert.Equal((2, "Red,Green,White"), (m.successNumber, Lights(m)));
        // The manager moves on after a success too; it does not stop at the winning light.
        Assert.Same(m.attempt3, m.currentAttempt);

        m.ResetAttempts();
        Assert.Equal((-1, "White,White,White"), (m.successNumber, Lights(m)));
        // Gives number 1, which shows that the reset also took the current attempt back to the
        // first light.
        m.SetNextAttempt(AttemptResult.Success);
        Assert.Equal(1, m.successNumber);
    }

    [Fact]
    public void ACallAfterTheThirdRejudgesItAndRaisesTheEventAgain()
    {
        using var t = Manager(out var m);
        var calls = 0;
        void Handler() => calls++;
        m.OnLastAttemptFinished += Handler;
        try
        {
            m.SetNextAttempt(AttemptResult.Fail);
            m.SetNextAttempt(AttemptResult.Fail);
            m.SetNextAttempt(AttemptResult.Fail);
            m.SetNextAttempt(AttemptResult.Success);
        }
        finally
        {
            m.OnLastAttemptFinished -= Handler;
        }
        // Once for the third call and once for the fourth.
        Assert.Equal(2, calls);
        // The fourth result replaces the third light's red with green and turns the number from 0
        // into 3.
        Assert.Equal((3, "Red,Red,Green"), (m.successNumber, Lights(m)));
    }

    [Fact]
    public void AnAttemptThatIsNoneOfTheThreeWarnsAndMovesNothing()
    {
        using var t = Manager(out var m);
        var stranger = Light(m.GameObject, "Otro");
        // A light the manager does not own, put in as the current one, matches none of its three
        // attempts.
        m.currentAttempt = stranger;
        m.SetNextAttempt(AttemptResult.Success);
        Assert.Same(stranger, m.currentAttempt);
        // The number leaves -1 but names no attempt, although the result passed in was a success.
        Assert.Equal(0, m.successNumber);
        // A single call logs the same warning twice.
        Assert.Equal(2, t.Lines(LogLevel.Warning).Count(l => l == "From AttemptsManager.SetNextAttempt-> error con el intento."));
    }
}
