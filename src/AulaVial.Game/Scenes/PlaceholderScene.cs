/*
 * Build fills an otherwise empty scene with a card showing the scene's name and a given text, plus
 * a button that returns to the title scene. The button goes through the SceneLoader of a
 * PlaceholderSceneController put on the same canvas.
 */
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>A scene that is not built yet: its name, what it will be, and a way back.</summary>
public static class PlaceholderScene
{
    public const string BackButton = "BtnVolver";

    public static void Build(Scene scene, string what)
    {
        var canvas = SceneKit.Base(scene);
        var controller = canvas.AddComponent<PlaceholderSceneController>();
        Panel("Card", Theme.Surface,
                Text("SceneName", Theme.Title.Colored(Theme.Accent).Aligned(TextAnchor.MiddleCenter), scene.Name).Size(700, 70).At(Anchor.Top, 0, 50),
                Text("What", Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter), what).Size(700, 50).At(Anchor.Top, 0, 140))
            .Size(760, 300).At(Anchor.Center, 0, -40).Build(canvas);
        // The controller is captured, and its SceneLoader is read only at the click, not while the
        // scene is being built.
        Button(BackButton, "VOLVER", Theme.Primary).Size(300, Theme.ButtonHeight).At(Anchor.Center, 0, 190).Build(canvas)
            .GetComponent<Button>()!.OnClick.AddListener(() => controller.SceneLoader.LoadTitleScene());
    }
}

public class PlaceholderSceneController : SceneController
{
}
