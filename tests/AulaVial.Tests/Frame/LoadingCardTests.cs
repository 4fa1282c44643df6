using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Questions;
using AulaVial.Screens;

namespace AulaVial.Tests.Frame;

/// <summary>
/// Loading a car scene covers the screen with the "¡Prepárate!" card, not a blank white one:
/// from the end of the leaving scene's fade, through the load, until the new scene has drawn.
/// </summary>
public class LoadingCardTests
{
    private const float Dt = 1f / 60f;

    private static CanvasGroup? Card(GameTestHost t) =>
        t.Scene.Find(SceneKit.CameraName)?.FindChild(LoadingCard.CanvasName)?.FindChild(LoadingCard.CardName) is { ActiveInHierarchy: true } card
            ? card.GetComponent<CanvasGroup>()
            : null;

    private static string CardText(GameTestHost t, string name) =>
        t.Scene.Find(SceneKit.CameraName)!.FindChild(LoadingCard.CanvasName)!.FindChild(name)!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(nameof(SceneLoader.LoadPlayerBrakeScene), GameScenes.CarBrake, LoadingCard.BrakeDetail)]
    [InlineData(nameof(SceneLoader.LoadPlayerGpsScene), GameScenes.CarCircuit, LoadingCard.CircuitDetail)]
    public void ACarSceneLoadsUnderTheCardFromTheFirstTime(string operation, string scene, string detail)
    {
        using var t = new GameTestHost();
        t.Host.RunFor(0.6f);
        typeof(SceneLoader).GetMethod(operation)!.Invoke(t.Find<SceneLoader>(), null);

        var leaving = t.SceneName;
        var frames = 0;
        while (t.SceneName == leaving && frames < 200)
        {
            t.Host.Tick(Dt);
            frames++;
        }
        Assert.Equal(scene, t.SceneName);
        // The new scene opens under the full card, and no white cover is drawn at all.
        t.Host.Tick(Dt);
        Assert.Equal(1f, Card(t)!.Alpha);
        Assert.Equal(QuestionPanel.MsgPreparate, CardText(t, LoadingCard.TitleName));
        Assert.Equal(detail, CardText(t, LoadingCard.DetailName));
        Assert.False(t.Overlay?.Enabled ?? false);
        // Its first frames drawn, the card fades and the scene shows.
        t.Host.RunFor(0.7f);
        Assert.Null(Card(t));
        Assert.False(t.Overlay?.Enabled ?? false);
    }

    [Fact]
    public void TheLeavingSceneFadesToTheCardAndIsCoveredWhenTheLoadStarts()
    {
        using var t = new GameTestHost();
        t.Host.RunFor(0.6f);
        t.Find<SceneLoader>().LoadPlayerBrakeScene();
        var leaving = t.SceneName;
        var alphas = new List<float>();
        while (t.SceneName == leaving && alphas.Count < 200)
        {
            alphas.Add(Card(t)?.Alpha ?? -1f);
            t.Host.Tick(Dt);
        }
        // Rising from clear to full over the fade; the last frame of the leaving scene is the full card.
        Assert.True(alphas.Skip(1).Zip(alphas).All(p => p.First >= p.Second), string.Join(" ", alphas));
        Assert.Equal(1f, alphas[^1]);
        Assert.InRange(alphas.Count * Dt, 0.5f, 0.6f);
        Assert.False(t.Overlay?.Enabled ?? false);
    }

    [Fact]
    public void OtherScenesKeepThePlainFade()
    {
        using var t = new GameTestHost();
        t.Host.RunFor(0.6f);
        t.Find<SceneLoader>().LoadAdminLogInScene();
        t.Host.RunFor(0.3f);
        Assert.True(t.Overlay!.Enabled);
        Assert.Null(Card(t));
    }
}
