/*
 * Builds the brake test's introduction card and statistics panel under a canvas, and registers the
 * animator states that bring them in and out. Build comes first: it leaves both panels inactive
 * and returns their widgets in Parts. States then takes those Parts, so its recipes act on the
 * same objects. The number, title and description start empty and the markers start in the pending
 * colour, for the holder of Parts to fill in.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Core;

namespace AulaVial.Screens;

/// <summary>
/// The brake test's two panels over the road: the introduction of each run (its number in the
/// series with one marker per run, title, description, EMPEZAR) and the statistics of all runs
/// with the way on to the circuit; and the screen states that show and hide them.
/// </summary>
public static class CarBrakeScenePanels
{
    public const string RoundInitPanel = "RoundInitPanel";
    public const string StartButton = "BtnEmpezar";
    public const string ContinueButton = "BtnContinuarCircuito";
    public const string RoundTitleText = "TxtRoundTitle";
    public const string DescriptionText = "TxtDescription";
    public const string RoundNumberText = "TxtRoundNumber";

    /// <summary>
    /// Marks is in run order: index 0 is the marker labelled 1. Intro is the card's object, the one
    /// that the states show and hide.
    /// </summary>
    public sealed record Parts(GameObject Intro, Text Title, Text Description, Text Number, List<Image> Marks, Button Start,
        StatsManager Stats, Button Continue);

    public static Parts Build(GameObject canvas, int runs)
    {
        var card = Widgets.NewPanel(canvas, RoundInitPanel, Theme.Panel, 16);
        card.RectTransform.Place(Anchor.Center, 0, 10, 820, 420);
        var intro = card.GameObject;
        var number = Widgets.NewText(intro, RoundNumberText, "", Theme.SmallSize + 2, TextAnchor.MiddleLeft, Theme.TextSecondary, bold: true);
        number.RectTransform.Place(Anchor.TopLeft, 40, 26, 300, 32);
        var marks = new List<Image>();
        for (var i = 0; i < runs; i++)
        {
            var mark = Widgets.NewImage(intro, "Mark" + (i + 1), CarBrakeSceneUiController.MarkPending);
            mark.CornerRadius = 17;
            // Counted back from the right edge, so the last marker stays at -40 for any number of
            // runs: with 7 runs the first lies at -40 - 6 * 44 = -304. The step of 44 leaves 10
            // between markers 34 wide.
            mark.RectTransform.Place(Anchor.TopRight, -40 - (runs - 1 - i) * 44, 24, 34, 34);
            var label = Widgets.NewText(mark.GameObject, "Label", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20,
                TextAnchor.MiddleCenter, Theme.AccentText, bold: true);
            label.RectTransform.Stretch();
            marks.Add(mark);
        }
        var title = Widgets.NewText(intro, RoundTitleText, "", 46, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.TopLeft, 40, 72, 740, 64);
        var description = Widgets.NewText(intro, DescriptionText, "", Theme.BodySize, TextAnchor.UpperLeft, Theme.Text);
        description.Wrap = true;
        description.RectTransform.Place(Anchor.TopLeft, 40, 150, 740, 150);
        var start = Action(intro, StartButton, "EMPEZAR", 320, Anchor.Bottom, 0, -28);
        intro.SetActive(false);

        var stats = StatsPanel.Build(canvas);
        // The footer must exist under the name StatsPanel gives it, because the button is built
        // inside it; the ! only quiets the compiler.
        var footer = stats.GameObject.FindChild(StatsPanel.FooterName)!;
        var next = Action(footer, ContinueButton, "CONTINUAR AL CIRCUITO", 460, Anchor.Left, 0, 0);
        stats.GameObject.SetActive(false);
        return new Parts(intro, title, description, number, marks, start, stats, next);
    }

    private static Button Action(GameObject parent, string name, string label, float width, Anchor anchor, float x, float y) =>
        UiTree.Button(name, label, Theme.Primary).Size(width, Theme.ButtonHeight).At(anchor, x, y).Build(parent).GetComponent<Button>()!;

    /// <summary>The screen states: the introduction comes and goes on layer 0, the statistics on layer 1, over the HUD.</summary>
    public static void States(Animator animator, Parts parts, GameObject hud)
    {
        animator.AddState(CarBrakeSceneUiController.ShowRoundInitPanelState, PlayerScreenKit.SlideIn(parts.Intro, new Vector2(0, 40)));
        animator.AddState(CarBrakeSceneUiController.HideRoundInitPanelState, PlayerScreenKit.SlideOut(parts.Intro, new Vector2(0, -40)));
        // On its own layer this state does not replace the introduction's state on layer 0, so the
        // recipe itself switches the introduction off, along with the HUD. Neither is switched on
        // again here.
        animator.AddState(CarBrakeSceneUiController.ShowStatsPanelState,
            PlayerScreenKit.SlideIn(parts.Stats.GameObject, new Vector2(0, 40)).Call(() =>
            {
                parts.Intro.SetActive(false);
                hud.SetActive(false);
            }), layer: 1);
    }
}
