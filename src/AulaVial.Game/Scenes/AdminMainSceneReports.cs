using AulaVial.Engine;

namespace AulaVial;

/// <summary>The two report windows and the carousel explanation, as laid out on the trainer's main screen.</summary>
public static class AdminMainSceneReports
{
    private const float ReportRowWidth = 1096;

    public static FeedbackWindow QuestionReport(GameObject canvas, AdminMainUiController ui)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, "FeedbackWindow");
        var window = layer.AddComponent<FeedbackWindow>();
        window.Sound.Clip = TrainerSounds.Chime();
        var card = TrainerLook.Card(layer, "ReportCard", Anchor.Center, 0, 0, 1180, 680);
        window.titulo = TrainerLook.Label(card.GameObject, "Titulo", "", 44, Anchor.TopLeft, 40, 24, 800, 56, color: Theme.Accent, bold: true);
        var close = SceneKit.ActionButton(card.GameObject, AdminMainScene.CloseReportButton, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.TopRight, -32, 22, 200, 64);
        close.OnClick.AddListener(ui.HideFeedbackWindow);
        TrainerLook.Label(card.GameObject, "Hint", "Preguntas con más fallos primero. Abre una pregunta para ver sus respuestas.", 22,
            Anchor.TopLeft, 40, 82, 900, 30, color: Theme.TextSecondary);
        TrainerLook.Label(card.GameObject, "HNum", "Nº", 20, Anchor.TopLeft, 56, 124, 60, 28, TextAnchor.MiddleCenter, Theme.TextSecondary, true);
        TrainerLook.Label(card.GameObject, "HQuestion", "PREGUNTA", 20, Anchor.TopLeft, 130, 124, 500, 28, color: Theme.TextSecondary, bold: true);
        TrainerLook.Label(card.GameObject, "HErrors", "FALLOS", 20, Anchor.TopLeft, 900, 124, 100, 28, TextAnchor.MiddleCenter, Theme.TextSecondary, true);
        var scroll = Widgets.NewScrollList(card.GameObject, "ReportScroll", spacing: 10);
        scroll.RectTransform.Stretch(40, 158, 40, 24);
        window.scrollView = scroll;
        window.content = scroll.Content!;
        window.itemTemplate = QuestionRow();
        layer.SetActive(false);
        return window;
    }

    private static Prefab QuestionRow() => new(parent =>
    {
        var row = Widgets.NewImage(parent!, "FeedbackItem", Theme.Card);
        row.CornerRadius = 12;
        row.RectTransform.Place(Anchor.TopLeft, 0, 0, ReportRowWidth, FeedbackItem.ClosedHeight);
        var item = row.GameObject.AddComponent<FeedbackItem>();
        item.myTransform = row.RectTransform;
        var badge = Widgets.NewPanel(row.GameObject, "Badge", Theme.Accent, 28, shadow: false);
        badge.RectTransform.Place(Anchor.TopLeft, 16, 22, 56, 56);
        item.idPregunta = TrainerLook.Label(badge.GameObject, "IdPregunta", "", 28, Anchor.Center, 0, 0, 56, 56, TextAnchor.MiddleCenter, Theme.AccentText, true);
        item.questionText = TrainerLook.Label(row.GameObject, "Question", "", 24, Anchor.TopLeft, 90, 0, 760, 100, TextAnchor.MiddleLeft);
        item.questionText.Wrap = true;
        item.errorsText = TrainerLook.Label(row.GameObject, "Errors", "", 38, Anchor.TopLeft, 860, 10, 100, 50, TextAnchor.MiddleCenter, Theme.Stop, true);
        TrainerLook.Label(row.GameObject, "ErrorsUnit", "✘ fallos", 20, Anchor.TopLeft, 860, 60, 100, 28, TextAnchor.MiddleCenter, Theme.TextSecondary);
        item.btnShow = SceneKit.ActionButton(row.GameObject, "BtnVerRespuestas", "VER", Theme.Info, Theme.Text, Anchor.TopLeft, 970, 20, 110, 60, 22);
        item.btnShow.OnClick.AddListener(item.show);
        item.btnHide = SceneKit.ActionButton(row.GameObject, "BtnOcultarRespuestas", "OCULTAR", Theme.Card, Theme.Text, Anchor.TopLeft, 970, 20, 110, 60, 20);
        item.btnHide.OnClick.AddListener(item.hide);
        item.goAnswer = new GameObject[3];
        item.answerMarks = new Text[3];
        for (var j = 0; j < 3; j++)
        {
            var line = Widgets.NewPanel(row.GameObject, "Answer" + j, Theme.Light, 10, shadow: false);
            line.RectTransform.Place(Anchor.TopLeft, 90, 108 + j * 100, 990, 88);
            // The answer's text comes first: the row fills the first text of each line.
            var text = TrainerLook.Label(line.GameObject, "AnswerText", "", 26, Anchor.Left, 72, 0, 900, 88, TextAnchor.MiddleLeft, Theme.AccentText, true);
            text.Wrap = true;
            item.answerMarks[j] = TrainerLook.Label(line.GameObject, "Mark", "", 40, Anchor.Left, 14, 0, 48, 88, TextAnchor.MiddleCenter, bold: true);
            item.goAnswer[j] = line.GameObject;
        }
        return row.GameObject;
    }, "FeedbackItem");

    public static FeedbackWindowBrake BrakeReport(GameObject canvas, AdminMainUiController ui)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, "FeedbackWindowBrake");
        var window = layer.AddComponent<FeedbackWindowBrake>();
        window.Sound.Clip = TrainerSounds.Chime();
        var card = TrainerLook.Card(layer, "BrakeCard", Anchor.Center, 0, 0, 1200, 690);
        TrainerLook.Label(card.GameObject, "Titulo", "Resultados - Ronda 3 · Simulador", 44, Anchor.TopLeft, 40, 20, 820, 56, color: Theme.Accent, bold: true);
        var close = SceneKit.ActionButton(card.GameObject, AdminMainScene.CloseBrakeReportButton, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.TopRight, -32, 18, 200, 64);
        close.OnClick.AddListener(ui.HideFeedbackWindowBrake);
        TrainerLook.Label(card.GameObject, "Hint", "Medias del grupo por prueba: fallos antes de acertar (✘ fallo, ✔ acierto) y distancias en metros.", 22,
            Anchor.TopLeft, 40, 78, 1120, 30, color: Theme.TextSecondary);
        var header = new (string Text, float X, float W)[]
        {
            ("PRUEBA", 56, 380), ("INTENTOS", 430, 150), ("REACCIÓN", 600, 130), ("FRENADA", 740, 130), ("TEÓRICA", 880, 130), ("PUNTOS", 1010, 130),
        };
        foreach (var (text, x, w) in header)
        {
            TrainerLook.Label(card.GameObject, "H" + text, text, 20, Anchor.TopLeft, x, 118, w, 28,
                text == "PRUEBA" ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, Theme.TextSecondary, true);
        }
        window.tStartsItem = new StatsItem[FeedbackWindowBrake.ROWS];
        for (var i = 0; i < FeedbackWindowBrake.ROWS; i++)
        {
            window.tStartsItem[i] = StatsRow(card.GameObject, i, 154 + i * 64);
        }
        layer.SetActive(false);
        return window;
    }

    private static StatsItem StatsRow(GameObject parent, int index, float y)
    {
        var row = Widgets.NewImage(parent, "StatsItem" + index, Theme.Card);
        row.CornerRadius = 10;
        row.RectTransform.Place(Anchor.TopLeft, 40, y, 1120, 56);
        var item = row.GameObject.AddComponent<StatsItem>();
        item.txtTitle = TrainerLook.Label(row.GameObject, "Title", "", 24, Anchor.Left, 16, 0, 370, 56, bold: true);
        item.txtTitle.BestFit = true;
        item.txtTitle.MinSize = 20;
        item.txtTitle.MaxSize = 24;
        Image Slot(string name, Color color, string mark, float x, Color markColor)
        {
            var light = Widgets.NewImage(row.GameObject, name, color);
            light.CornerRadius = 17;
            light.RectTransform.Place(Anchor.Left, x, 0, 34, 34);
            TrainerLook.Label(light.GameObject, "Mark", mark, 22, Anchor.Center, 0, 0, 34, 34, TextAnchor.MiddleCenter, markColor, true);
            return light;
        }
        var white = Theme.RoadLine;
        float[] xs = [412, 458, 504];
        item.whiteLightFirst = Slot("WhiteLight1", white, "", xs[0], Theme.AccentText);
        item.whiteLightSecond = Slot("WhiteLight2", white, "", xs[1], Theme.AccentText);
        item.whiteLightThird = Slot("WhiteLight3", white, "", xs[2], Theme.AccentText);
        item.redLightFirst = Slot("RedLight1", Theme.Stop, "✘", xs[0], Theme.Text);
        item.redLightSecond = Slot("RedLight2", Theme.Stop, "✘", xs[1], Theme.Text);
        item.redLightThird = Slot("RedLight3", Theme.Stop, "✘", xs[2], Theme.Text);
        item.greenLightFirst = Slot("GreenLight1", Theme.Go, "✔", xs[0], Theme.AccentText);
        item.greenLightSecond = Slot("GreenLight2", Theme.Go, "✔", xs[1], Theme.AccentText);
        item.greenLightThird = Slot("GreenLight3", Theme.Go, "✔", xs[2], Theme.AccentText);
        item.txtReactionDistance = TrainerLook.Label(row.GameObject, "Reaction", "", 26, Anchor.Left, 560, 0, 130, 56, TextAnchor.MiddleCenter);
        item.txtBrakeDistance = TrainerLook.Label(row.GameObject, "Brake", "", 26, Anchor.Left, 700, 0, 130, 56, TextAnchor.MiddleCenter, bold: true);
        item.txtTheoricalDistance = TrainerLook.Label(row.GameObject, "Theorical", "", 26, Anchor.Left, 840, 0, 130, 56, TextAnchor.MiddleCenter, Theme.TextSecondary);
        item.txtScore = TrainerLook.Label(row.GameObject, "Score", "", 28, Anchor.Left, 970, 0, 130, 56, TextAnchor.MiddleCenter, bold: true);
        item.FillInfo("", -1, 0, 0, 0, 0);
        return item;
    }

    /// <summary>The carousel explanation: a poster until played, then a correct and a defective car with captions.</summary>
    public static CarouselExplanation Explanation(GameObject page)
    {
        var box = TrainerLook.Card(page, "Explicacion", Anchor.TopRight, 0, 0, 400, 400, Theme.Card, 14);
        var explanation = box.GameObject.AddComponent<CarouselExplanation>();

        var poster = Widgets.NewRect(box.GameObject, "Poster").GameObject;
        var play = Widgets.NewPanel(poster, "PlayMark", Theme.Info, 44);
        play.RectTransform.Place(Anchor.Center, 0, -50, 88, 88);
        TrainerLook.Label(play.GameObject, "Triangle", "▶", 44, Anchor.Center, 4, 0, 88, 88, TextAnchor.MiddleCenter, Theme.Text, true);
        var posterText = TrainerLook.Label(poster, "PosterText", "Explicación animada de la ronda.\nPúlsala con «VER EXPLICACIÓN».", 22,
            Anchor.Center, 0, 70, 360, 80, TextAnchor.MiddleCenter, Theme.TextSecondary);
        posterText.Wrap = true;

        var stage = Widgets.NewRect(box.GameObject, "Stage").GameObject;
        var frame = Widgets.NewPanel(stage, "Frame", Color.White, 10, shadow: false);
        frame.RectTransform.Place(Anchor.Top, 0, 16, 368, 230);
        var ok = Widgets.NewImage(frame.GameObject, "PictureOk", Color.White, LoadPicture("carrusel_00_turismo_rojo_ok.png"));
        ok.PreserveAspect = true;
        ok.RectTransform.Place(Anchor.Center, 0, 0, 360, 222);
        var bad = Widgets.NewImage(frame.GameObject, "PictureBad", Color.White, LoadPicture("carrusel_00_turismo_rojo_defecto.png"));
        bad.PreserveAspect = true;
        bad.RectTransform.Place(Anchor.Center, 0, 0, 360, 222);
        var ringOuter = Widgets.NewImage(frame.GameObject, "DefectRing", Theme.Stop);
        ringOuter.CornerRadius = 40;
        ringOuter.RectTransform.Place(Anchor.Center, 78, 52, 80, 80);
        var verdict = TrainerLook.Label(stage, "Verdict", "", 24, Anchor.Top, 0, 252, 368, 36, TextAnchor.MiddleCenter, Theme.Accent, true);
        var caption = TrainerLook.Label(stage, "Caption", "", 22, Anchor.Top, 0, 290, 368, 100, TextAnchor.UpperCenter, Theme.Text);
        caption.Wrap = true;
        stage.SetActive(false);

        explanation.poster = poster;
        explanation.stage = stage;
        explanation.pictureOk = ok.RectTransform;
        explanation.pictureBad = bad;
        explanation.defectRing = ringOuter;
        explanation.caption = caption;
        explanation.verdict = verdict;
        return explanation;
    }

    private static Texture? LoadPicture(string file)
    {
        var path = Path.Combine(ContentLibrary.Root, "Carousel", file);
        try
        {
            return File.Exists(path) ? Texture.LoadPng(path) : null;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException)
        {
            Log.Warning("From AdminMainScene.LoadPicture-> No se pudo cargar " + file + ": " + e.Message);
            return null;
        }
    }
}
