using AulaVial.Engine;

namespace AulaVial;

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
    public static readonly string[] QuizAnswerButtons = ["BtnRespuesta1", "BtnRespuesta2", "BtnRespuesta3"];
    public static readonly string[] CarouselAnswerButtons = ["BtnOpcion1", "BtnOpcion2"];
    public const string OkButton = "BtnOk";
    public const string StopButton = "BtnStop";

    private static readonly Color AnswerText = Theme.AccentText;

    /// <summary>Builds the three panels under <paramref name="screen"/> and hands them to the hub screen.</summary>
    public static void Build(GameObject screen, PlayerMainUiController ui, Contenidos contenidos, Action close)
    {
        ContentLibrary.Fill(contenidos);
        ui.quizController = BuildQuiz(screen);
        ui.carouselController = BuildCarousel(screen);
        ui.resumenPuntosQuizController = BuildSummary(screen, close);
    }

    public static QuizController BuildQuiz(GameObject parent)
    {
        var panel = Panel(parent, QuizPanel);
        var go = panel.GameObject;
        var quiz = go.AddComponent<QuizController>();
        quiz.roundText = Heading(go, "RoundText");
        var picture = Widgets.NewPanel(go, "PictureFrame", Theme.Card, cornerRadius: 12, shadow: false);
        picture.RectTransform.Place(Anchor.TopLeft, 40, 76, 384, 216);
        quiz.image = Widgets.NewImage(picture.GameObject, "QuestionImage");
        quiz.image.RectTransform.Stretch(4, 4, 4, 4);
        quiz.image.PreserveAspect = true;
        quiz.image.RaycastTarget = false;
        quiz.question = Widgets.NewText(go, "QuestionText", "", 34, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        quiz.question.RectTransform.Place(Anchor.TopLeft, 456, 76, 704, 216);
        quiz.question.Wrap = true;
        quiz.question.BestFit = true;
        quiz.question.MinSize = 24;
        quiz.question.MaxSize = 36;
        quiz.timeBar = Countdown(go, 304);
        var texts = new Text[3];
        var buttons = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            (buttons[i], texts[i]) = AnswerSlot(go, QuizAnswerButtons[i], "ABC"[i] + "", 356 + i * 70, 1120, height: 62);
            var answer = i;
            buttons[i].OnClick.AddListener(() => quiz.QuestionAnswered(answer));
        }
        (quiz.answer1, quiz.answer2, quiz.answer3) = (texts[0], texts[1], texts[2]);
        (quiz.btnAnswer1, quiz.btnAnswer2, quiz.btnAnswer3) = (buttons[0], buttons[1], buttons[2]);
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

    public static CarousselController BuildCarousel(GameObject parent)
    {
        var panel = Panel(parent, CarouselPanel);
        var go = panel.GameObject;
        var carousel = go.AddComponent<CarousselController>();
        carousel.roundText = Heading(go, "RoundText");
        var frame = Widgets.NewPanel(go, "PictureFrame", Theme.Card, cornerRadius: 12, shadow: false);
        frame.RectTransform.Place(Anchor.TopLeft, 40, 76, 640, 360);
        carousel.backgroundImage1 = frame;
        carousel.activeImage = Widgets.NewImage(frame.GameObject, "ActiveImage");
        carousel.activeImage.RectTransform.Stretch(4, 4, 4, 4);
        carousel.activeImage.PreserveAspect = true;
        carousel.activeImage.RaycastTarget = false;
        carousel.inactiveImage = Widgets.NewImage(frame.GameObject, "InactiveImage");
        carousel.inactiveImage.RectTransform.Stretch(4, 4, 4, 4);
        carousel.inactiveImage.PreserveAspect = true;
        carousel.inactiveImage.RaycastTarget = false;
        carousel.timeBar = Countdown(go, 456, width: 640);

        carousel.textStop = Widgets.NewText(go, "TextStop", "¿Ves algún defecto en este vehículo?", 32, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        carousel.textStop.RectTransform.Place(Anchor.TopLeft, 712, 76, 448, 96);
        carousel.textStop.Wrap = true;
        carousel.btnOk = Judgement(go, OkButton, "✔  ESTÁ BIEN", Theme.Go, 180);
        carousel.btnStop = Judgement(go, StopButton, "STOP: TIENE DEFECTO", Theme.Stop, 268);
        carousel.btnOk.OnClick.AddListener(() => carousel.HasQuestions(false));
        carousel.btnStop.OnClick.AddListener(() => carousel.HasQuestions(true));

        carousel.textEnunciado = Widgets.NewText(go, "TextEnunciado", "¿Qué defecto tiene?", 32, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        carousel.textEnunciado.RectTransform.Place(Anchor.TopLeft, 712, 356, 448, 48);
        carousel.answerLayout = Widgets.NewRect(go, "AnswerLayout").GameObject;
        var texts = new Text[2];
        var buttons = new Button[2];
        for (var i = 0; i < 2; i++)
        {
            (buttons[i], texts[i]) = AnswerSlot(carousel.answerLayout, CarouselAnswerButtons[i], "AB"[i] + "", 412 + i * 78, 448, left: 712, height: 70);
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

    public static ResumenPuntosController BuildSummary(GameObject parent, Action close)
    {
        var panel = Widgets.NewPanel(parent, SummaryPanel, Theme.Panel, cornerRadius: 16);
        panel.RectTransform.Place(Anchor.Top, 0, 138, 760, 568);
        var go = panel.GameObject;
        var summary = go.AddComponent<ResumenPuntosController>();
        summary.yo = go.AddComponent<CanvasGroup>();
        var title = Widgets.NewText(go, "SummaryTitle", "¡Ronda terminada!", 48, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.Top, 0, 24, 680, 64);
        summary.aciertos = SummaryLine(go, "Aciertos", "✔  Aciertos", Theme.Go, 104);
        summary.noAciertos = SummaryLine(go, "Fallos", "✘  Fallos", Theme.Stop, 176);
        summary.puntuacion = SummaryLine(go, "PuntosRonda", "Puntos de la ronda", Theme.Text, 248);
        var totalCard = Widgets.NewPanel(go, "TotalCard", Theme.Card, cornerRadius: 12, shadow: false);
        totalCard.RectTransform.Place(Anchor.Top, 0, 330, 680, 96);
        var caption = Widgets.NewText(totalCard.GameObject, "TotalCaption", "Tu total", 30, TextAnchor.MiddleLeft, Theme.TextSecondary);
        caption.RectTransform.Place(Anchor.Left, 28, 0, 300, 60);
        summary.puntuacionTotal = Widgets.NewText(totalCard.GameObject, "Total", "", 56, TextAnchor.MiddleRight, Theme.Accent, bold: true);
        summary.puntuacionTotal.RectTransform.Place(Anchor.Right, -28, 0, 360, 80);
        var closeButton = SceneKit.ActionButton(go, SummaryClose, "VOLVER A LAS RONDAS", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -28, 440);
        closeButton.OnClick.AddListener(close);
        summary.btnClose = closeButton.GameObject;
        go.SetActive(false);
        return summary;
    }

    private static Image Panel(GameObject parent, string name)
    {
        var panel = Widgets.NewPanel(parent, name, Theme.Panel, cornerRadius: 16);
        panel.RectTransform.Place(Anchor.Top, 0, 138, 1200, 568);
        return panel;
    }

    private static Text Heading(GameObject panel, string name)
    {
        var text = Widgets.NewText(panel, name, "", 40, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        text.RectTransform.Place(Anchor.TopLeft, 40, 16, 600, 52);
        return text;
    }

    private static TimeBar Countdown(GameObject panel, float top, float width = 1120)
    {
        var holder = Widgets.NewRect(panel, "TimeBar");
        holder.Place(Anchor.TopLeft, 40, top, width, 40);
        var bar = holder.GameObject.AddComponent<TimeBar>();
        bar.slider = Widgets.NewBar(holder.GameObject, "Slider", 0, 1, 1);
        bar.slider.RectTransform.Place(Anchor.Left, 0, 0, width - 170, 22);
        bar.slider.FillColor = Theme.Caution;
        bar.valueText = Widgets.NewText(holder.GameObject, "Value", "0", 32, TextAnchor.MiddleRight, Theme.Text, bold: true);
        bar.valueText.RectTransform.Place(Anchor.Right, -56, 0, 100, 40);
        var unit = Widgets.NewText(holder.GameObject, "Unit", "pts", Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextSecondary);
        unit.RectTransform.Place(Anchor.Right, 0, 2, 50, 40);
        holder.GameObject.SetActive(false);
        return bar;
    }

    /// <summary>A faded slot holding an answer button (its background carries the marking colour) and its text.</summary>
    private static (Button, Text) AnswerSlot(GameObject parent, string name, string letter, float top, float width, float left = 40, float height = 72)
    {
        var slot = Widgets.NewRect(parent, name + "Slot");
        slot.Place(Anchor.TopLeft, left, top, width, height);
        slot.GameObject.AddComponent<CanvasGroup>();
        var button = Widgets.NewButton(slot.GameObject, name, "", Color.White, AnswerText, 28);
        button.RectTransform.Stretch();
        GameObject.Destroy(button.Label!.GameObject);
        var badge = Widgets.NewPanel(button.GameObject, "Letter", Theme.Background, cornerRadius: 10, shadow: false);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(Anchor.Left, 12, 0, 48, 48);
        Widgets.NewText(badge.GameObject, "LetterText", letter, 26, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        var text = Widgets.NewText(button.GameObject, "AnswerText", "", 28, TextAnchor.MiddleLeft, AnswerText, bold: true);
        text.RectTransform.Stretch(76, 4, 64, 4);
        text.Wrap = true;
        text.BestFit = true;
        text.MinSize = Theme.SmallSize;
        text.MaxSize = 28;
        var mark = Widgets.NewText(button.GameObject, "Mark", "", 36, TextAnchor.MiddleRight, AnswerText, bold: true);
        mark.RectTransform.Stretch(0, 0, 18, 0);
        button.GameObject.AddComponent<AnswerMark>().Bind(button.GetComponent<Image>()!, mark);
        return (button, text);
    }

    private static Button Judgement(GameObject panel, string name, string label, Color color, float top)
    {
        var button = SceneKit.ActionButton(panel, name, label, color, Theme.Text, Anchor.TopLeft, 712, top, 448, 76, 30);
        button.GameObject.AddComponent<CanvasGroup>();
        return button;
    }

    private static Text SummaryLine(GameObject panel, string name, string caption, Color color, float top)
    {
        var row = Widgets.NewRect(panel, name + "Row");
        row.Place(Anchor.Top, 0, top, 680, 64);
        var label = Widgets.NewText(row.GameObject, name + "Caption", caption, 32, TextAnchor.MiddleLeft, color, bold: true);
        label.RectTransform.Place(Anchor.Left, 28, 0, 420, 60);
        var value = Widgets.NewText(row.GameObject, name, "", 40, TextAnchor.MiddleRight, Theme.Text, bold: true);
        value.RectTransform.Place(Anchor.Right, -28, 0, 200, 60);
        return value;
    }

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
    private Image background = null!;
    private Text mark = null!;

    public void Bind(Image answerBackground, Text answerMark)
    {
        background = answerBackground;
        mark = answerMark;
    }

    protected override void LateUpdate()
    {
        var c = background.Color;
        mark.Value = c == QuestionPanel.correctColor ? "✔" : c == QuestionPanel.incorrectColor ? "✘" : "";
    }
}
