/*
 * Checks what the circuit's start does when the server says the circuit is off, says it is on,
 * fails, or has not answered yet. Each test sets AutoRespond first: a function answers the
 * requests as they come, while null leaves them waiting until the test replies through Next. The
 * introduction closes only on an answer with gpsactivo 1.
 */
using AulaVial.Engine;
using AulaVial.Circuit;
using AulaVial.Network;
using AulaVial.Screens.Circuit;

namespace AulaVial.Tests.Circuit;

/// <summary>The introduction's start control and the trainer's switch.</summary>
public class StartControlTests
{
    private static int Asked(CircuitStage s) => s.T.Http.Requests.Count(r => r.Request.Url.Contains("isGPSActivate", StringComparison.Ordinal));

    [Fact]
    public void UntilTheTrainerSwitchesTheCircuitOnTheTraineeIsToldAndMayAskAgain()
    {
        using var s = new CircuitStage();
        // The responder captures this variable and builds its text per request, so setting it to 1
        // later changes the next answer.
        var on = 0;
        s.T.Http.AutoRespond = _ => new HttpResponse(200, "{\"status\":true,\"data\":{\"curso\":{\"gpsactivo\":" + on + "}}}");

        s.Start();

        // Drops whatever was logged earlier, then requires these three lines next to each other
        // and in this order.
        Assert.Equal(["RespuestaisGPSActivate :: True", "No está activada la ronda", "0"],
            s.T.Host.Log.Entries.Select(e => e.Text).SkipWhile(l => !l.StartsWith("Respuestais", StringComparison.Ordinal)).Take(3));
        Assert.True(s.T.Shown(CarCircuitHud.IntroLayout) && s.T.Shown(CarCircuitHud.NoticeText));
        Assert.Equal(CarCircuitUiController.NotOpenMessage, s.Ui.txtNotice!.Value);
        Assert.False(s.Controller.Context.Autopilot.canBrake);

        on = 1;
        s.Start();
        Assert.False(s.T.Shown(CarCircuitHud.IntroLayout));
        Assert.True(s.RunUntil(() => s.Controller.carController!.GetCurrentVelocity() > 5f, 4f), "the first attempt drives off");
        Assert.Equal(2, Asked(s));
    }

    [Fact]
    public void AStartThatCannotReachTheServerSaysSoAndTheIntroductionStays()
    {
        using var s = new CircuitStage();
        s.T.Http.AutoRespond = _ => new HttpResponse(503, "");

        s.Start();

        Assert.True(s.T.Shown(CarCircuitHud.IntroLayout));
        Assert.Equal(RequestFailure.NoServerMessage + " Pulsa EMPEZAR otra vez.", s.Ui.txtNotice!.Value);
    }

    [Fact]
    public void ASecondTapWhileTheQuestionIsOnItsWayAsksOnce()
    {
        using var s = new CircuitStage();
        s.T.Http.AutoRespond = null;

        // Calls the controller instead of tapping the button, so it is the controller that must
        // ignore the second start, not a disabled button.
        s.Controller.StartNewGame();
        s.Controller.StartNewGame();
        s.Run(0.1f);
        Assert.Equal(1, Asked(s));

        s.T.Http.Next.Reply(200, """{"status":true,"data":{"curso":{"gpsactivo":1}}}""");
        s.Run(0.5f);
        Assert.Equal(1, s.Count("RespuestaisGPSActivate :: True"));
        Assert.False(s.T.Shown(CarCircuitHud.IntroLayout));
    }
}
