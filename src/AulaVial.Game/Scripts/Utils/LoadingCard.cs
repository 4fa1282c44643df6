using System.Collections;
using AulaVial.Engine;
using AulaVial.Questions;

namespace AulaVial.Core;

/// <summary>
/// The card that covers the load of a heavy scene: "¡Prepárate!" and what is loading, over the
/// whole screen. The leaving scene fades it in, the new scene opens under it and fades it out
/// once its first frames are drawn, so a slow first load shows the card, never a blank screen.
/// </summary>
public static class LoadingCard
{
    public const string CanvasName = "LoadingCanvas";
    public const string CardName = "LoadingCard";
    public const string TitleName = "LoadingTitle";
    public const string DetailName = "LoadingDetail";
    public const int SortOrder = CameraEffects.FadeCanvasSortOrder + 1;

    public const string BrakeDetail = "El simulador de frenada se está cargando.";
    public const string CircuitDetail = "El circuito se está cargando.";

    /// <summary>Frames the new scene draws under the full card before it fades: the first ones are the slow ones.</summary>
    public const int HoldFrames = 2;

    // What the next scene opens under; lives with the host, across the scene change.
    private static readonly HostLocal<string> pending = new(() => null);

    /// <summary>The detail of the card the scene being loaded opens under; null for a plain fade.</summary>
    public static string? Pending
    {
        get => pending.Value;
        private set => pending.Value = value;
    }

    /// <summary>
    /// Fades the card in over <paramref name="seconds"/>, then runs <paramref name="load"/> with the
    /// card full. False (nothing done) without a camera to draw it on.
    /// </summary>
    public static bool Cover(string detail, float seconds, Action load)
    {
        if (Show(detail, 0f) is not { } group || StaticCoroutine.Instance is not { } runner)
        {
            return false;
        }
        runner.DoRoutine(Fade(group, 0f, 1f, seconds), () =>
        {
            Pending = detail;
            load();
        });
        return true;
    }

    /// <summary>In the new scene's first frame: the card full, and after the held frames it fades out. False when none was pending.</summary>
    public static bool Uncover(float seconds)
    {
        if (Pending is not { } detail)
        {
            return false;
        }
        Pending = null;
        if (Show(detail, 1f) is not { } group || StaticCoroutine.Instance is not { } runner)
        {
            return false;
        }
        runner.DoRoutine(HoldThenFade(group, seconds), () => group.GameObject.SetActive(false));
        return true;
    }

    /// <summary>A load that could not start: the card goes.</summary>
    public static void Cancel()
    {
        Pending = null;
        var camera = Camera.Main ?? SceneManager.ActiveScene?.FindObjectOfType<Camera>();
        camera?.GameObject.FindChild(CanvasName)?.SetActive(false);
    }

    /// <summary>The card on the scene's camera at <paramref name="alpha"/>, made on first use; null without a camera.</summary>
    public static CanvasGroup? Show(string detail, float alpha)
    {
        var camera = Camera.Main ?? SceneManager.ActiveScene?.FindObjectOfType<Camera>();
        if (camera is null)
        {
            return null;
        }
        if (camera.GetComponent<StaticCoroutine>() is null)
        {
            camera.AddComponent<StaticCoroutine>();
        }
        var canvas = camera.GameObject.FindChild(CanvasName) ?? Build(camera.GameObject);
        canvas.SetActive(true);
        canvas.FindChild(DetailName)!.GetComponent<Text>()!.Value = detail;
        var group = canvas.FindChild(CardName)!.GetComponent<CanvasGroup>()!;
        group.GameObject.SetActive(true);
        group.BlocksRaycasts = true;
        group.Alpha = alpha;
        return group;
    }

    private static GameObject Build(GameObject cameraObject)
    {
        var canvas = Widgets.NewCanvas(cameraObject.Scene, CanvasName, SortOrder, cameraObject).GameObject;
        // The whole screen, so nothing of either scene shows around the card; it takes the presses meanwhile.
        var shade = Widgets.NewImage(canvas, CardName, Theme.Background);
        shade.RectTransform.Stretch();
        shade.GameObject.AddComponent<CanvasGroup>();
        // Where the hub's own "¡Prepárate!" card stands, so going from one to the other shows no jump.
        var card = Widgets.NewPanel(shade.GameObject, "Card", Theme.Panel, Theme.PanelRadius);
        card.RectTransform.Place(Anchor.Top, 0, 138, 1200, 568);
        var title = Widgets.NewText(card.GameObject, TitleName, QuestionPanel.MsgPreparate, 64, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.Center, 0, -32, 1000, 90);
        var detail = Widgets.NewText(card.GameObject, DetailName, "", 32, TextAnchor.MiddleCenter, Theme.Text);
        detail.RectTransform.Place(Anchor.Center, 0, 53, 1000, 48);
        return canvas;
    }

    private static IEnumerator HoldThenFade(CanvasGroup group, float seconds)
    {
        // The new scene's controls answer at once, as under the plain fade.
        group.BlocksRaycasts = false;
        for (var i = 0; i < HoldFrames; i++)
        {
            yield return null;
        }
        yield return Fade(group, 1f, 0f, seconds);
    }

    private static IEnumerator Fade(CanvasGroup group, float from, float to, float seconds)
    {
        var t = 0f;
        group.Alpha = from;
        while (t < seconds)
        {
            yield return null;
            t += Time.DeltaTime;
            group.Alpha = from + (to - from) * Math.Clamp(t / seconds, 0f, 1f);
        }
        group.Alpha = to;
    }
}
