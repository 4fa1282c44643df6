/*
 * Checks how handlers are added to, called by and removed from the four events of a
 * CarSceneContext, first on a bare context and then through whole brake scenes. Events feeds the
 * theory with names, which Subscribe and Raise turn into the matching event and its invoke method.
 * The scene tests take the context from CarBrakeSceneController, raise events on it by hand and
 * read the effect from playerStatus or from Subscribers(). A reload brings a new context, so a
 * reference taken earlier stays with the old scene and the current one has to be fetched again.
 */
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests.Car;

/// <summary>The four events a car scene's parts share, and their removal when a scene goes.</summary>
public class CarEventsTests
{
    public static TheoryData<string> Events => new() { "OnBrake", "OnReachZone", "OnPassZone", "OnModeSwitched" };

    /// <summary>
    /// C# gives no way to pass an event as a value, so the name picks it here. The guarded arm
    /// comes first in each pair: "OnBrake" with add true takes the += arm, and with add false the
    /// guard fails and the next arm removes the handler.
    /// </summary>
    private static void Subscribe(CarSceneContext c, string name, Action handler, bool add)
    {
        switch (name)
        {
            case "OnBrake" when add: c.OnBrake += handler; break;
            case "OnBrake": c.OnBrake -= handler; break;
            case "OnReachZone" when add: c.OnReachZone += handler; break;
            case "OnReachZone": c.OnReachZone -= handler; break;
            case "OnPassZone" when add: c.OnPassZone += handler; break;
            case "OnPassZone": c.OnPassZone -= handler; break;
            case "OnModeSwitched" when add: c.OnModeSwitched += handler; break;
            // This arm takes "OnModeSwitched" with add false, but also any name without arms of
            // its own. A new entry in Events needs its own cases here and in Raise, or it would
            // subscribe nothing and fail the order check.
            default: c.OnModeSwitched -= handler; break;
        }
    }

    private static void Raise(CarSceneContext c, string name)
    {
        switch (name)
        {
            case "OnBrake": c.InvokeOnBrakeCallback(); break;
            case "OnReachZone": c.InvokeOnReachZoneCallback(); break;
            case "OnPassZone": c.InvokeOnPassZoneCallback(); break;
            default: c.InvokeOnModeSwitchedCallback(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void HandlersRunInSubscriptionOrderAndARemovedOneNoLonger(string name)
    {
        var c = new CarSceneContext();
        // Raising an event that has no handler yet must pass without an exception.
        Raise(c, name);
        var calls = new List<string>();
        // Each use of A or B makes a new delegate, but delegates with the same method and the same
        // captured list are equal, which is how the later removal finds the one that was added.
        void A() => calls.Add("A");
        void B() => calls.Add("B");
        Subscribe(c, name, A, add: true);
        Subscribe(c, name, B, add: true);
        Raise(c, name);
        Subscribe(c, name, A, add: false);
        Raise(c, name);
        Subscribe(c, name, B, add: false);
        Raise(c, name);
        // The raise with both handlers gives A and B, the one after A's removal gives B, and the
        // last one, with nobody left, adds nothing.
        Assert.Equal(["A", "B", "B"], calls);
    }

    [Fact]
    public void AHandlerThatRemovesItselfDoesNotStopTheOthersOfThatCall()
    {
        var c = new CarSceneContext();
        var calls = new List<string>();
        void First()
        {
            calls.Add("first");
            // Removing a handler while the event is being raised must leave the call in progress
            // whole: Second still runs in the first raise, and runs alone in the next.
            c.OnBrake -= First;
        }
        void Second() => calls.Add("second");
        c.OnBrake += First;
        c.OnBrake += Second;
        c.InvokeOnBrakeCallback();
        c.InvokeOnBrakeCallback();
        c.OnBrake -= Second;
        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void TwoBrakeScenesSideBySideNeverReachEachOther()
    {
        // Both hosts live until the end of the test, so state shared between them would show up as
        // the first player changing status when only the second context is raised.
        using var first = new GameTestHost(GameScenes.CarBrake);
        var firstContext = first.Find<CarBrakeSceneController>().Context;
        var firstPlayer = first.Find<PlayerController>();
        using var second = new GameTestHost(GameScenes.CarBrake);
        var secondContext = second.Find<CarBrakeSceneController>().Context;
        Assert.NotSame(firstContext, secondContext);

        secondContext.InvokeOnReachZoneCallback();
        Assert.Equal(ZeltaCar.PlayerStatus.BeforeScoreZone, firstPlayer.playerStatus);
        Assert.Equal(ZeltaCar.PlayerStatus.InScoreZone, second.Find<PlayerController>().playerStatus);
        firstContext.InvokeOnReachZoneCallback();
        Assert.Equal(ZeltaCar.PlayerStatus.InScoreZone, firstPlayer.playerStatus);
    }

    [Fact]
    public void AfterTheBrakeSceneIsReloadedOnlyTheNewSceneHandlersRemain()
    {
        using var t = new GameTestHost(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        var old = t.Find<CarBrakeSceneController>().Context;
        // ToList takes a copy after half a second of play, so the old handlers can still be
        // compared once the reload has removed them from the context.
        var first = old.Subscribers().ToList();
        Assert.Contains(first, s => s is ScoreManager);
        Assert.Contains(first, s => s is PlayerController);
        Assert.Contains(first, s => s is ConePosition);

        t.Host.Scenes.LoadSceneAsync(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        var context = t.Find<CarBrakeSceneController>().Context;
        Assert.NotSame(old, context);
        // The old scene's parts removed their handlers when they were destroyed.
        Assert.Empty(old.Subscribers());
        var second = context.Subscribers().ToList();
        // An equal count with no object in common means that the reload neither lost a handler nor
        // added one twice. The cast below also requires every subscriber to be a Component.
        Assert.Equal(first.Count, second.Count);
        Assert.All(second, s => Assert.False(((Component)s!).IsDestroyed));
        Assert.DoesNotContain(second, first.Contains);

        // Raising every event now reaches the new scene only: the new car wrapper follows them.
        var player = t.Find<PlayerController>();
        context.InvokeOnReachZoneCallback();
        Assert.Equal(ZeltaCar.PlayerStatus.InScoreZone, player.playerStatus);
        context.InvokeOnPassZoneCallback();
        context.InvokeOnModeSwitchedCallback();
        context.InvokeOnBrakeCallback();
        // The status is read after the mode and brake events too, so it also shows that neither of
        // them moves the car out of AfterScoreZone.
        Assert.Equal(ZeltaCar.PlayerStatus.AfterScoreZone, player.playerStatus);
        Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level == LogLevel.Error);

        // Leaving for a different scene has to empty the context just as a reload of the same one
        // does.
        t.Host.Scenes.LoadSceneAsync(GameScenes.Title);
        t.Host.RunFor(0.2f);
        Assert.Empty(context.Subscribers());
    }

    [Fact]
    public void TheCarSceneControllerBringsAPause()
    {
        using var t = new GameTestHost(GameScenes.CarBrake);
        Assert.NotNull(t.Scene.Find(CarBrakeScene.ControllerName)!.GetComponent<Pause>());
    }
}
