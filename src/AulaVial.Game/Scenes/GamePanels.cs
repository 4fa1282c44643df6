/*
 * Builds the hub's quiz, carousel and summary panels in code and connects them to the controllers
 * that run them. Each builder follows the same path: describe the widget tree, build it under the
 * parent, add the controller, find the widgets again by name to fill its fields, attach the click
 * listeners, and leave the panel inactive. Names are therefore the link between layout and wiring,
 * and must change in both places together. The quiz and carousel share the heading, ready card,
 * countdown row and answer slots. AnswerMark sits on each answer button and follows its background
 * colour by itself.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The hub's game screens for the question rounds: the quiz (question, picture, three answers, the
/// countdown), the carousel (picture with OK and STOP, the follow-up question, the reveal) and the
/// round's score summary.
/// </summary>
public static class GamePanels
{
    public const string QuizPanel = "QuizPanel";
    public const string CarouselPanel = "CarouselPanel";
    public const string SummaryPanel = "SummaryPanel";
    public const string SummaryClose = "BtnCerrarResumen";
    /// <summary>
    /// The order is the answer index: the first button is lettered A and reports 0, the third is C
    /// and reports 2. BuildQuiz has three letters and three controller fields to fill, so the
    /// length must stay at three.
    /// </summary>
    public static readonly string[] QuizAnswerButtons = ["BtnRespuesta1", "BtnRespuesta2", "BtnRespuesta3"];
    /// <summary>
    /// Same rule as the quiz buttons, with two letters and two controller fields.
    /// </summary>
    public static readonly string[] CarouselAnswerButtons = ["BtnOpcion1", "BtnOpcion2"];
    public const string OkButton = "BtnOk";
    public const string StopButton = "BtnStop";

    /// <summary>The two judgements as the player reads them; the console's explanation and report use the same words.</summary>
    public const string OkLabel = CarousselController.OkLabel;
    public const string StopLabel = CarousselController.StopLabel;

    private static readonly TextStyle Question = new TextStyle(34, Theme.Text, Bold: true).Fit(24, 36);
    private static readonly TextStyle Prompt = new(32, Theme.Text, Bold: true, TextAnchor.MiddleCenter);
    private static readonly TextStyle AnswerText = new TextStyle(Theme.BodySize, Theme.AccentText, Bold: true).Fit(Theme.SmallSize, Theme.BodySize);
    private static readonly TextStyle AnswerMarkStyle = new(36, Theme.AccentText, Bold: true, TextAnchor.MiddleRight);
    private static readonly TextStyle Letter = new(26, Theme.Text, Bold: true, TextAnchor.MiddleCenter);
    private static readonly PanelStyle LetterBadge = new(Theme.Background, Theme.RowRadius, Shadow: false);
    private static readonly TextStyle SummaryTitle = new(48, Theme.Accent, Bold: true, TextAnchor.MiddleCenter);
    private static readonly TextStyle SummaryValue = new(40, Theme.Text, Bold: true, TextAnchor.MiddleRight);

    /// <summary>The hub's three panels: the quiz, the carousel and the round's summary.</summary>
    public sealed record Panels(QuizController Quiz, CarousselController Carousel, ResumenPuntosController Summary);

    /// <summary>Builds the three panels under <paramref name="screen"/> for the hub screen.</summary>
    public static Panels Build(GameObject screen, Contenidos contenidos, Action close)
    {
        // Done first, so the content is in place before any of the controllers is added.
        ContentLibrary.Fill(contenidos);
        var quiz = BuildQuiz(screen);
        var carousel = BuildCarousel(screen);
        return new(quiz, carousel, BuildSummary(screen, close));
    }

    /// <summary>
    /// Returns the controller with its panel inactive; showing it is left to the caller. The
    /// buttons also start disabled, so activating the panel alone does not let the player answer.
    /// </summary>
    public static QuizController BuildQuiz(GameObject parent)
    {
        // The rows ask for 490 units of height: 216 for the question, 48 for the countdown, 202
        // for the answers (three slots of 62 and two gaps of 8) and two gaps of 12. Making one row
        // taller takes that room from the answers, which grow into what is left.
        var go = QuestionPanel(QuizPanel,
            Column(gap: 12,
                Row(gap: 32,
                    Panel("PictureFrame", Theme.Well, Picture("QuestionImage").Inset(4)).Width(384),
                    Text("QuestionText", Question).Grow()).KeepSlots().Height(216),
                CountdownRow().Height(48),
                Column(gap: 8, QuizAnswerButtons.Select((name, i) => AnswerSlot(name, "ABC"[i]).Height(62)).ToArray()).KeepSlots().Grow())
            .KeepSlots().Grow()).Build(parent);
        var quiz = go.AddComponent<QuizController>();
        BindPanelStates(go, quiz);
        quiz.roundText = go.Get<Text>("RoundText");
        quiz.image = go.Get<Image>("QuestionImage");
        quiz.question = go.Get<Text>("QuestionText");
        quiz.timeBar = go.Get<TimeBar>("TimeBar");
        // Both arrays follow the order of the names passed in, which is what lets the positions
        // below match the numbered fields.
        var (buttons, texts) = Answers(go, QuizAnswerButtons);
        for (var i = 0; i < buttons.Length; i++)
        {
            // A copy made for each turn of the loop. The listeners run long after it ends, and
            // capturing i itself would make every button report 3.
            var answer = i;
            buttons[i].OnClick.AddListener(() => quiz.QuestionAnswered(answer));
        }
        (quiz.answer1, quiz.answer2, quiz.answer3) = (texts[0], texts[1], texts[2]);
        (quiz.btnAnswer1, quiz.btnAnswer2, quiz.btnAnswer3) = (buttons[0], buttons[1], buttons[2]);
        // Each call adds a separate AudioSource to the panel, so every field keeps its own clip
        // and source.
        quiz.audioAnswerOK = Sound(go, "correct");
        quiz.audioAnswerError = Sound(go, "wrong");
        quiz.audioTimeout = Sound(go, "timeout");
        quiz.audioFinal = Sound(go, "round_end");
        quiz.audioMarcada = Sound(go, "answer_selected");
        quiz.audioInicioReto = Sound(go, "next_question");
        quiz.audioStartTime = Sound(go, "tick");
        // Nothing is pressable until a question's countdown starts.
        foreach (var button in buttons)
        {
            button.Interactable = false;
        }
        go.SetActive(false);
        return quiz;
    }

    /// <summary>
    /// Wires two stages into one panel: the OK or STOP judgement, and the question about which
    /// defect it is. Both stages are built at once and all four buttons start disabled; like the
    /// quiz, the panel is returned inactive.
    /// </summary>
    public static CarousselController BuildCarousel(GameObject parent)
    {
        // The two pictures fill the same frame with the same inset, so they cover each other
        // exactly, and the badge comes after them to lie on top. In the right-hand column the
        // fixed parts add up to 484 units: 180 for the prompt and OK, 76 for STOP, 204 for the
        // defect question and two gaps of 12.
        var go = QuestionPanel(CarouselPanel,
            Row(gap: 32,
                Column(gap: 20,
                    Panel("PictureFrame", Theme.Well,
                        Picture("ActiveImage").Inset(4),
                        Picture("InactiveImage").Inset(4),
                        // During the reveal: which version of this same picture is showing.
                        Panel("VersionBadge", new PanelStyle(Theme.GoDark, Theme.RowRadius, Shadow: true),
                            Text("VersionText", new TextStyle(24, Theme.Text, Bold: true, TextAnchor.MiddleCenter)).Inset(0))
                            .Size(420, 44).At(Anchor.Top, 0, 12).Hidden()).Height(352),
                    CountdownRow().Height(48)).KeepSlots().Width(640),
                Column(gap: 12,
                    // The question about the picture, and the two judgements of it.
                    Column(gap: 8,
                        Text("TextStop", Prompt, "¿Ves algún defecto en este vehículo?").Height(96),
                        Judgement(OkButton, OkLabel, Theme.Right)).KeepSlots().FitContent(),
                    Judgement(StopButton, StopLabel, Theme.Wrong),
                    // Then, for a defect, which one it is.
                    Column(gap: 8,
                        Text("TextEnunciado", Prompt.Colored(Theme.Accent), "¿Qué defecto tiene?").Height(48),
                        Column(gap: 8, CarouselAnswerButtons.Select((name, i) => AnswerSlot(name, "AB"[i]).Height(70)).ToArray())
                            .Named("AnswerLayout").KeepSlots().Grow()).KeepSlots().Grow()).KeepSlots().Grow())).Build(parent);
        var carousel = go.AddComponent<CarousselController>();
        BindPanelStates(go, carousel);
        carousel.roundText = go.Get<Text>("RoundText");
        // The frame is built as a Panel but fetched through its Image component, which gives the
        // controller access to the background behind both pictures.
        carousel.backgroundImage1 = go.Get<Image>("PictureFrame");
        carousel.activeImage = go.Get<Image>("ActiveImage");
        carousel.inactiveImage = go.Get<Image>("InactiveImage");
        carousel.versionBadge = go.Get<Image>("VersionBadge");
        carousel.versionText = go.Get<Text>("VersionText");
        carousel.timeBar = go.Get<TimeBar>("TimeBar");
        carousel.textStop = go.Get<Text>("TextStop");
        carousel.btnOk = go.Get<Button>(OkButton);
        carousel.btnStop = go.Get<Button>(StopButton);
        // The argument is the player's claim that the vehicle has a defect: false for OK, true for
        // STOP. Swapping them would reverse the judgement without any error.
        carousel.btnOk.OnClick.AddListener(() => carousel.HasQuestions(false));
        carousel.btnStop.OnClick.AddListener(() => carousel.HasQuestions(true));
        carousel.textEnunciado = go.Get<Text>("TextEnunciado");
        // The container around both answer slots, found by the name given with Named in the
        // layout.
        carousel.answerLayout = go.GetChild("AnswerLayout");
        var (buttons, texts) = Answers(go, CarouselAnswerButtons);
        for (var i = 0; i < buttons.Length; i++)
        {
            // Copied for the same reason as in the quiz; without it both buttons would report 2.
            var answer = i;
            buttons[i].OnClick.AddListener(() => carousel.QuestionAnswered(answer));
        }
        (carousel.answer1, carousel.answer2) = (texts[0], texts[1]);
        (carousel.btnAnswer1, carousel.btnAnswer2) = (buttons[0], buttons[1]);
        carousel.audioAnswerOK = Sound(go, "correct");
        carousel.audioAnswerError = Sound(go, "wrong");
        carousel.audioTimeout = Sound(go, "timeout");
        carousel.audioFinal = Sound(go, "round_end");
        carousel.audioMarcada = Sound(go, "answer_selected");
        carousel.audioInicioReto = Sound(go, "next_question");
        carousel.audioStartTime = Sound(go, "tick");
        // Nothing is pressable until a picture's countdown starts.
        foreach (var button in buttons.Append(carousel.btnOk).Append(carousel.btnStop))
        {
            button.Interactable = false;
        }
        go.SetActive(false);
        return carousel;
    }

    /// <summary>
    /// The action passed in runs when the close button is clicked. Nothing here hides the panel at
    /// that point, so the action has to take care of it.
    /// </summary>
    public static ResumenPuntosController BuildSummary(GameObject parent, Action close)
    {
        // Children are placed by offset from the top, so a change in one height means moving those
        // below it. The three lines fill their block exactly: 3 × 64 plus two gaps of 8 is 208.
        // Starting at 104 they end at 312, and the total card begins at 330.
        var go = Panel(SummaryPanel, Theme.Surface,
                Text("SummaryTitle", SummaryTitle, "¡Ronda terminada!").Size(680, 64).At(Anchor.Top, 0, 24),
                Column(gap: 8,
                    SummaryLine("Aciertos", "✔  Aciertos", Theme.Go),
                    SummaryLine("Fallos", "✘  Fallos", Theme.Stop),
                    SummaryLine("PuntosRonda", "Puntos de la ronda", Theme.Text)).Size(680, 208).At(Anchor.Top, 0, 104),
                Panel("TotalCard", Theme.Well,
                    Text("TotalCaption", Theme.Body.Sized(30).Colored(Theme.TextSecondary), "Tu total").Size(300, 60).At(Anchor.Left, 28),
                    Text("Total", new TextStyle(56, Theme.Accent, Bold: true, TextAnchor.MiddleRight)).Size(360, 80).At(Anchor.Right, -28))
                    .Size(680, 96).At(Anchor.Top, 0, 330),
                Button(SummaryClose, "VOLVER A LAS RONDAS", Theme.Primary).Size(440, Theme.ButtonHeight).At(Anchor.Bottom, 0, -28))
            .Width(760).Pin(top: 138, bottom: 14).Build(parent);
        var summary = go.AddComponent<ResumenPuntosController>();
        // Added to the panel's root, so its alpha covers the whole summary, button included.
        summary.yo = go.AddComponent<CanvasGroup>();
        summary.aciertos = go.Get<Text>("Aciertos");
        summary.noAciertos = go.Get<Text>("Fallos");
        summary.puntuacion = go.Get<Text>("PuntosRonda");
        summary.puntuacionTotal = go.Get<Text>("Total");
        var closeButton = go.Get<Button>(SummaryClose);
        closeButton.OnClick.AddListener(close);
        summary.btnClose = closeButton.GameObject;
        go.SetActive(false);
        return summary;
    }

    /// <summary>
    /// A question round's panel: the round's heading over the given body, and over the body the
    /// "¡Prepárate!" card that stands in for it while nothing is drawn yet.
    /// </summary>
    private static UiNode QuestionPanel(string name, UiNode body) =>
        Panel(name, Theme.Surface,
            Column(gap: 8,
                Text("RoundText", Theme.Heading).Size(600, 52),
                Box("Body", body.Inset(0), ReadyCard()).Grow()).Pad(new Padding(Theme.Margin, 16, Theme.Margin, 0)).KeepSlots())
        .Pin(left: 40, top: 138, right: 40, bottom: 14);

    /// <summary>
    /// The text class is written with its full namespace because inside GamePanels the short name
    /// QuestionPanel means the builder method above. The card starts hidden, and its detail line is
    /// empty until the controller writes it.
    /// </summary>
    private static UiNode ReadyCard() =>
        Panel("ReadyCard", Theme.Well,
            Column(gap: 16,
                Text("ReadyTitle", new TextStyle(64, Theme.Accent, Bold: true, TextAnchor.MiddleCenter), AulaVial.Questions.QuestionPanel.MsgPreparate).Height(90),
                Text("ReadyDetail", Theme.Body.Sized(32).Colored(Theme.Text).Aligned(TextAnchor.MiddleCenter)).Height(48))
                .Align(TextAnchor.MiddleCenter).Inset(24))
        .Pin(0, 0, 0, 24).Hidden();

    /// <summary>The countdown's row; once the answer is judged, the verdict covers it with what the answer cost.</summary>
    private static UiNode CountdownRow() =>
        Box("CountdownRow",
            Countdown().Inset(0),
            Panel("VerdictCard", new PanelStyle(Theme.GoDark, Theme.RowRadius, Shadow: false),
                Text("VerdictText", new TextStyle(30, Theme.Text, Bold: true, TextAnchor.MiddleCenter))).Inset(0).Hidden())
        .KeepSlots();

    /// <summary>
    /// Takes the base type of both controllers, so the ready card and verdict are wired once for
    /// quiz and carousel. It relies on the panel having been built with QuestionPanel and
    /// CountdownRow, which create these four names.
    /// </summary>
    private static void BindPanelStates(GameObject panel, QuestionPanel controller)
    {
        controller.readyCard = panel.GetChild("ReadyCard");
        controller.readyDetail = panel.Get<Text>("ReadyDetail");
        controller.verdictCard = panel.Get<Image>("VerdictCard");
        controller.verdictText = panel.Get<Text>("VerdictText");
    }

    /// <summary>The countdown: the bar, and the points still to win. Hidden until a question starts.</summary>
    private static UiNode Countdown() => Node("TimeBar", parent =>
    {
        // Built by hand instead of from nodes, because the TimeBar component needs references to
        // the bar and the value text created here. The holder is what gets returned, so hiding it
        // hides bar, number and unit together.
        var holder = Widgets.NewRect(parent, "TimeBar");
        var bar = holder.GameObject.AddComponent<TimeBar>();
        bar.slider = Widgets.NewBar(holder.GameObject, "Slider", 0, 1, 1);
        // The 170 units left free on the right hold the number and its unit. The unit takes the
        // last 50, and the number, 100 wide and set 56 in, reaches 156, which leaves 14 between it
        // and the bar.
        bar.slider.RectTransform.Pin(left: 0, right: 170, height: 22);
        bar.slider.FillColor = Theme.Caution;
        bar.valueText = Widgets.NewText(holder.GameObject, "Value", "0", 32, TextAnchor.MiddleRight, Theme.Text, bold: true);
        bar.valueText.RectTransform.Place(Anchor.Right, -56, 0, 100, 40);
        var unit = Widgets.NewText(holder.GameObject, "Unit", "pts", Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextSecondary);
        unit.RectTransform.Place(Anchor.Right, 0, 2, 50, 40);
        return holder.GameObject;
    }).Hidden();

    /// <summary>
    /// A faded slot holding an answer button (its background carries the marking colour): the
    /// letter, the answer's text, and the tick or cross it gets.
    /// </summary>
    private static UiNode AnswerSlot(string name, char letter) =>
        Box(name + "Slot",
            Button(name, "", Theme.Answer)
                .Then(button => GameObject.Destroy(button.GetChild("Label")))
                .Add(
                    Panel("Letter", LetterBadge, Text("LetterText", Letter, letter.ToString())).ClickThrough().Size(48, 48).At(Anchor.Left, 12),
                    Text("AnswerText", AnswerText).Pin(76, 4, 64, 4),
                    Text("Mark", AnswerMarkStyle).Pin(right: 18))
                .Then(button => button.AddComponent<AnswerMark>().Bind(button.GetComponent<Image>()!, button.Get<Text>("Mark"))))
        .Then(slot => slot.AddComponent<CanvasGroup>());

    /// <summary>
    /// Each text is looked up inside its own button, not in the panel, because all the answers use
    /// the same name AnswerText and a search from the panel could not tell them apart.
    /// </summary>
    private static (Button[], Text[]) Answers(GameObject panel, string[] names) =>
        (names.Select(n => panel.Get<Button>(n)).ToArray(), names.Select(n => panel.GetChild(n).Get<Text>("AnswerText")).ToArray());

    /// <summary>
    /// The CanvasGroup goes on the button itself, so its opacity can be set as a whole. Answer
    /// buttons differ: theirs is on the slot around the button.
    /// </summary>
    private static UiNode Judgement(string name, string label, ButtonStyle style) =>
        Button(name, label, style).Height(76).Then(go => go.AddComponent<CanvasGroup>());

    /// <summary>
    /// The value text carries the bare name, which is the one BuildSummary looks up; caption and
    /// row add a suffix to stay distinct from it. The growing space between them pushes the value
    /// to the right edge.
    /// </summary>
    private static UiNode SummaryLine(string name, string caption, Color color) =>
        Row(gap: 0,
            Text(name + "Caption", new TextStyle(32, color, Bold: true), caption).Size(420, 60),
            Space(0).Grow(),
            Text(name, SummaryValue).Size(200, 60))
        .Named(name + "Row").Pad(28, 0).Align(TextAnchor.MiddleLeft).KeepSlots().Height(64);

    /// <summary>
    /// Adds a new source on every call and does not look for an existing one, so call it once per
    /// sound while building.
    /// </summary>
    private static AudioSource Sound(GameObject panel, string clip)
    {
        var source = panel.AddComponent<AudioSource>();
        source.Clip = ContentLibrary.Sound(clip);
        return source;
    }
}

/// <summary>Adds a tick or a cross to an answer whose background turns right or wrong, so colour is never the only sign.</summary>
public sealed class AnswerMark : Component
{
    /// <summary>
    /// Both fields are empty until Bind is called, and LateUpdate reads them without a check.
    /// AnswerSlot therefore binds in the same step that adds the component.
    /// </summary>
    private Image background = null!;
    private Text mark = null!;

    public void Bind(Image answerBackground, Text answerMark)
    {
        background = answerBackground;
        mark = answerMark;
    }

    /// <summary>
    /// Reads the colour afresh each time, so controllers only set the background and need not know
    /// about the mark. Going back to a neutral colour clears it.
    /// </summary>
    protected override void LateUpdate()
    {
        var c = background.Color;
        // The comparison is exact. A blend or a tinted copy of either colour gives no mark, so the
        // background must be set to these very values.
        mark.Value = c == QuestionPanel.correctColor ? "✔" : c == QuestionPanel.incorrectColor ? "✘" : "";
    }
}
