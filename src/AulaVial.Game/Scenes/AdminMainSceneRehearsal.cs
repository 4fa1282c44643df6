/*
 * Asks the trainer how many simulated players should join and passes the typed text to the
 * screen's controller, which starts the rehearsal. Build makes the dialog, hands it to the
 * controller and leaves it hidden; Open clears it and brings it to the front, and Refuse shows a
 * message while it stays open. The dialog does not judge the number itself. RehearsalDemo goes
 * round the dialog: it calls the controller directly, opens a round and later scrolls the board,
 * each step once.
 */
using AulaVial.Engine;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>The rehearsal's dialog: how many simulated players, checked on the screen before any start.</summary>
public sealed class RehearsalDialog : Component, IRehearsalDialog
{
    public const string PanelName = "RehearsalPanel";
    public const string CountField = "RehearsalCount";
    public const string StartButton = "BtnEmpezarEnsayo";
    public const string CancelButton = "BtnCancelarEnsayo";
    public const string MenuButton = "BtnEnsayo";

    public GameObject layer = null!;
    public InputField count = null!;
    public Text refusal = null!;
    public Button start = null!;

    /// <summary>The side-menu entry's words, kept to what it does now.</summary>
    public Text? menuLabel;

    public AdminMainSceneController? controller;

    public bool IsOpen => layer.ActiveSelf;

    /// <summary>
    /// Needs the controller to exist already. The fields are filled only after AddComponent, so
    /// they hold their null placeholders until this method has run.
    /// </summary>
    public static RehearsalDialog Build(GameObject canvas, AdminMainSceneController controller)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, PanelName);
        var card = Panel("RehearsalCard", Theme.Surface,
                Image("RehearsalBand", Theme.Accent, Theme.PanelRadius).Pin(top: 0).Height(12),
                Text("RehearsalTitle", Theme.Heading.Sized(36).Aligned(TextAnchor.MiddleCenter), AdminMainSceneController.RehearseLabel).Size(800, 52).At(Anchor.Top, 0, 30),
                Text("RehearsalHint", Theme.Body.Aligned(TextAnchor.MiddleCenter).Fit(Theme.SmallSize, 26),
                    $"¿Cuántos? De {Rehearsal.MinPlayers} a {Rehearsal.MaxPlayers}. Entran en este curso como «{Rehearsal.Nickname(1)}», «{Rehearsal.Nickname(2)}»…\ny juegan cada ronda que abras.")
                    .Size(800, 80).At(Anchor.Top, 0, 90),
                Field(CountField, $"{Rehearsal.MinPlayers}–{Rehearsal.MaxPlayers}", 40).Size(200, Theme.ButtonHeight).At(Anchor.Top, 0, 186),
                Text("RehearsalRefusal", Theme.Body.Colored(Theme.Stop).Aligned(TextAnchor.MiddleCenter)).Size(800, 36).At(Anchor.Top, 0, 186 + Theme.ButtonHeight + 8),
                Button(CancelButton, "CANCELAR", Theme.Quiet).Size(260, Theme.ButtonHeight).At(Anchor.BottomLeft, 40, -28),
                Button(StartButton, "EMPEZAR ENSAYO", Theme.Primary).Size(360, Theme.ButtonHeight).At(Anchor.BottomRight, -40, -28))
            .Size(880, 420).At(Anchor.Center).Build(layer);
        var dialog = layer.AddComponent<RehearsalDialog>();
        dialog.layer = layer;
        dialog.controller = controller;
        dialog.count = card.Get<InputField>(CountField);
        dialog.count.ContentType = ContentType.Digits;
        // Limits the number of digits, not the value: with a maximum of 60 the limit would be 2,
        // and 99 could still be typed. The range has to be checked when the rehearsal starts.
        dialog.count.CharacterLimit = Rehearsal.MaxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        dialog.refusal = card.Get<Text>("RehearsalRefusal");
        dialog.start = card.Get<Button>(StartButton);
        // Reads the field at the moment of the press, so the controller gets what is typed then.
        // The press does not close the dialog.
        dialog.start.OnClick.AddListener(() => controller.StartRehearsal(dialog.count.Text));
        card.Get<Button>(CancelButton).OnClick.AddListener(dialog.Close);
        controller.rehearsalDialog = dialog;
        // The demo needs the UI controller, so that component must be on the canvas before Build
        // is called; otherwise no demo is attached.
        if (canvas.GetComponent<AdminMainUiController>() is { } ui)
        {
            RehearsalDemo.AttachIfAsked(canvas, controller, ui);
        }
        layer.SetActive(false);
        return dialog;
    }

    public void Open()
    {
        // The layer is hidden and reused, not rebuilt, so the last refusal and number would still
        // be there without this.
        refusal.Value = "";
        count.Text = "";
        layer.SetAsLastSibling();
        layer.SetActive(true);
    }

    public void Refuse(string message) => refusal.Value = message;

    public void Close() => layer.SetActive(false);

    /// <summary>Called by the screen's controller each frame (the dialog's own layer is mostly hidden).</summary>
    public void RefreshMenuLabel()
    {
        // Compares first because this runs each frame: the text is written only when the words
        // change. A missing label is allowed.
        if (menuLabel is not null && menuLabel.Value != AdminMainSceneController.RehearsalMenuLabel)
        {
            menuLabel.Value = AdminMainSceneController.RehearsalMenuLabel;
        }
    }
}

/// <summary>
/// For looking at a rehearsal without pressing through it: with AULAVIAL_TRAINER_DEMO=rehearsal the
/// screen starts one of AULAVIAL_TRAINER_DEMO_COUNT simulated players (default 30) at
/// AULAVIAL_TRAINER_DEMO_SPEED times a person's pace (default 1), opens the first round and, after
/// AULAVIAL_TRAINER_DEMO_SCROLL_AT seconds (default 8), scrolls the board halfway down.
/// </summary>
public sealed class RehearsalDemo : Component
{
    public const string Mode = "rehearsal";

    private AdminMainSceneController controller = null!;
    private AdminMainUiController ui = null!;
    /// <summary>
    /// The two steps are latched separately because they fall due at different times.
    /// </summary>
    private bool started;
    private bool scrolled;

    public static void AttachIfAsked(GameObject canvas, AdminMainSceneController controller, AdminMainUiController ui)
    {
        if (Environment.GetEnvironmentVariable(AdminLogInSceneDemo.Variable) == Mode)
        {
            var demo = canvas.AddComponent<RehearsalDemo>();
            demo.controller = controller;
            demo.ui = ui;
        }
    }

    /// <summary>
    /// An unset or unreadable variable gives the fallback. The invariant culture makes "1.5" mean
    /// one and a half on a Spanish system too, while "1,5" does not parse and gives the fallback.
    /// </summary>
    private static float Number(string name, float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    protected override void Update()
    {
        if (!started && Time.TimeSinceStart >= 0.5f)
        {
            started = true;
            // Set before StartRehearsal, so the speed is already there when the players are
            // started.
            controller.rehearsalSpeed = Number("AULAVIAL_TRAINER_DEMO_SPEED", 1);
            // The count goes in as text, just as the dialog's field would send it, after the
            // fraction is cut off: 30.9 becomes "30".
            controller.StartRehearsal(((int)Number("AULAVIAL_TRAINER_DEMO_COUNT", 30)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            controller.StartRound();
        }
        // Seconds count from the game's start, not from the rehearsal's: with the default 8 the
        // board has had about 7.5 seconds of play. A value under 0.5 can scroll before the
        // rehearsal has started.
        if (!scrolled && Time.TimeSinceStart >= Number("AULAVIAL_TRAINER_DEMO_SCROLL_AT", 8))
        {
            scrolled = true;
            // The list is loaded before the scroll position is set, as a position halfway down
            // means little until the rows are there.
            controller.LoadGamers();
            ui.rankingList.scrollView.VerticalNormalizedPosition = 0.5f;
        }
    }
}
