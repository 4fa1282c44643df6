using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests.Car;

/// <summary>The four class-wide events of the car scenes and their removal when a scene goes.</summary>
public class CarEventsTests
{
    public static TheoryData<string> Events => new() { "OnBrake", "OnReachZone", "OnPassZone", "OnModeSwitched" };

    private static void Subscribe(string name, Action handler, bool add)
    {
        switch (name)
        {
            case "OnBrake" when add: CarSceneController.OnBrake += handler; break;
            case "OnBrake": CarSceneController.OnBrake -= handler; break;
            case "OnReachZone" when add: CarSceneController.OnReachZone += handler; break;
            case "OnReachZone": CarSceneController.OnReachZone -= handler; break;
            case "OnPassZone" when add: CarSceneController.OnPassZone += handler; break;
            case "OnPassZone": CarSceneController.OnPassZone -= handler; break;
            case "OnModeSwitched" when add: CarSceneController.OnModeSwitched += handler; break;
            default: CarSceneController.OnModeSwitched -= handler; break;
        }
    }

    private static void Raise(string name)
    {
        switch (name)
        {
            case "OnBrake": CarSceneController.InvokeOnBrakeCallback(); break;
            case "OnReachZone": CarSceneController.InvokeOnReachZoneCallback(); break;
            case "OnPassZone": CarSceneController.InvokeOnPassZoneCallback(); break;
            default: CarSceneController.InvokeOnModeSwitchedCallback(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void HandlersRunInSubscriptionOrderAndARemovedOneNoLonger(string name)
    {
        using var host = new HeadlessHost();
        Raise(name);
        var calls = new List<string>();
        void A() => calls.Add("A");
        void B() => calls.Add("B");
        Subscribe(name, A, add: true);
        Subscribe(name, B, add: true);
        Raise(name);
        Subscribe(name, A, add: false);
        Raise(name);
        Subscribe(name, B, add: false);
        Raise(name);
        Assert.Equal(["A", "B", "B"], calls);
    }

    [Fact]
    public void AHandlerThatRemovesItselfDoesNotStopTheOthersOfThatCall()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        void First()
        {
            calls.Add("first");
            CarSceneController.OnBrake -= First;
        }
        void Second() => calls.Add("second");
        CarSceneController.OnBrake += First;
        CarSceneController.OnBrake += Second;
        CarSceneController.InvokeOnBrakeCallback();
        CarSceneController.InvokeOnBrakeCallback();
        CarSceneController.OnBrake -= Second;
        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void EachHostHasItsOwnEvents()
    {
        using var first = new HeadlessHost();
        var calls = 0;
        void Count() => calls++;
        CarSceneController.OnPassZone += Count;
        using var second = new HeadlessHost();
        CarSceneController.InvokeOnPassZoneCallback();
        Assert.Equal(0, calls);
        first.MakeCurrent();
        CarSceneController.InvokeOnPassZoneCallback();
        CarSceneController.OnPassZone -= Count;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AfterTheBrakeSceneIsReloadedOnlyTheNewSceneHandlersRemain()
    {
        using var t = new GameTestHost(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        var first = CarSceneController.Subscribers().ToList();
        Assert.Contains(first, s => s is ScoreManager);
        Assert.Contains(first, s => s is PlayerController);
        Assert.Contains(first, s => s is ConePosition);

        t.Host.Scenes.LoadSceneAsync(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        var second = CarSceneController.Subscribers().ToList();
        Assert.Equal(first.Count, second.Count);
        Assert.All(second, s => Assert.False(((Component)s!).IsDestroyed));
        Assert.DoesNotContain(second, first.Contains);

        // Raising every event now reaches the new scene only: the new car wrapper follows them.
        var player = t.Find<PlayerController>();
        CarSceneController.InvokeOnReachZoneCallback();
        Assert.Equal(ZeltaCar.PlayerStatus.InScoreZone, player.playerStatus);
        CarSceneController.InvokeOnPassZoneCallback();
        CarSceneController.InvokeOnModeSwitchedCallback();
        CarSceneController.InvokeOnBrakeCallback();
        Assert.Equal(ZeltaCar.PlayerStatus.AfterScoreZone, player.playerStatus);
        Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level == LogLevel.Error);

        t.Host.Scenes.LoadSceneAsync(GameScenes.Title);
        t.Host.RunFor(0.2f);
        Assert.Empty(CarSceneController.Subscribers());
    }

    [Fact]
    public void TheCarSceneControllerBringsAPause()
    {
        using var t = new GameTestHost(GameScenes.CarBrake);
        Assert.NotNull(t.Scene.Find(CarBrakeScene.ControllerName)!.GetComponent<Pause>());
    }
}
