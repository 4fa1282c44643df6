/*
 * Lays out the trainer's two report windows, one for questions and one for brake tests, and the
 * animated explanation of the carousel round. Each builder makes a tree of named nodes, finds the
 * parts again by name, hands them to the component that will fill them, and leaves the window
 * hidden. Names and column positions are therefore shared between the layout and the wiring, and
 * must change together. The reports return their round and close buttons without actions:
 * OpenRounds connects the round choices, and the caller connects the close button.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>The two report windows and the carousel explanation, as laid out on the trainer's main screen.</summary>
public static class AdminMainSceneReports
{
    /// <summary>
    /// The question card is 1180 wide, and an inset of 40 on both sides leaves 1100, so a row of
    /// 1096 just fits.
    /// </summary>
    private const float ReportRowWidth = 1096;

    /// <summary>How far the report's rows sit in from the card's edges (the headers line up with the rows' cells).</summary>
    private const float Inset = 40;

    private static readonly TextStyle ReportTitle = Theme.Heading.Sized(Theme.HeadingSize);
    /// <summary>
    /// The base style of the brake report's figures; each column changes only the weight, size or
    /// colour it needs.
    /// </summary>
    private static readonly TextStyle Cell = new(26, Theme.Text, Alignment: TextAnchor.MiddleCenter);

    /// <summary>A report window with its four round choices and its close control, which the builder wires to the screen controller.</summary>
    public sealed record Report<T>(T Window, Button[] Rounds, Button Close);

    /// <summary>
    /// Headers and row cells are placed separately: "PREGUNTA" at 90 and "FALLOS" at 860 repeat the
    /// x of Question and Errors in QuestionRow. Header adds the inset that the scroll list has
    /// through its pin, so a column moved in one place must be moved in the other.
    /// </summary>
    public static Report<FeedbackWindow> QuestionReport(GameObject canvas)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, "FeedbackWindow");
        var window = layer.AddComponent<FeedbackWindow>();
        window.Sound.Clip = TrainerSounds.Chime();
        // The title starts empty and is set later through window.titulo. On top of the card the
        // space is tight: the title ends at 470, the four round buttons run from 474 to 474 + 3 *
        // 124 + 118 = 964, and the 170 wide close button begins at 1180 - 32 - 170 = 978. A wider
        // button or a fifth round would overlap.
        var card = ReportCard("ReportCard", "", 24, AdminMainScene.CloseReportButton, QuestionRoundPrefix,
                FeedbackWindow.HintQuestions,
                Header("HNum", "Nº", 16, 60, TextAnchor.MiddleCenter),
                Header("HQuestion", "PREGUNTA", 90, 500, TextAnchor.MiddleLeft),
                Header("HErrors", "FALLOS", 860, 100, TextAnchor.MiddleCenter),
                Node("ReportScroll", parent => Widgets.NewScrollList(parent, "ReportScroll", spacing: 10).GameObject).Pin(Inset, 158, Inset, 24))
            .Size(1180, 680).At(Anchor.Center).Build(layer);
        window.titulo = card.Get<Text>("Titulo");
        window.numberHeader = card.Get<Text>("HNum");
        window.questionHeader = card.Get<Text>("HQuestion");
        window.hint = card.Get<Text>("Hint");
        var scroll = card.Get<ScrollList>("ReportScroll");
        window.scrollView = scroll;
        window.content = scroll.Content!;
        // QuestionRow is only a description. Each use of the prefab builds a new row from it under
        // the given parent, with its own FeedbackItem and listeners.
        window.itemTemplate = new Prefab(parent => QuestionRow.Build(parent!), "FeedbackItem");
        (window.chart, window.chartToggle) = AdminMainSceneCharts.ReportChart(card, 150, 98);
        window.chart.mainColor = Theme.Stop;
        // The cast cuts off the fraction, so the chart's labels are whole numbers: 3.9 reads "3".
        window.chart.format = v => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        window.chartToggle.OnClick.AddListener(window.ToggleChart);
        // The parts that make up the table as against the chart: the list and its three headers.
        // The title, hint and round buttons are not among them.
        window.tablePart = [scroll.GameObject, card.GetChild("HNum"), card.GetChild("HQuestion"), card.GetChild("HErrors")];
        layer.SetActive(false);
        // The buttons come back in round order, so index 0 is the button named BtnInformeRonda1.
        return new(window, RoundButtons(card, QuestionRoundPrefix), card.Get<Button>(AdminMainScene.CloseReportButton));
    }

    /// <summary>The names of the round choices of both reports: prefix and the round as people count it.</summary>
    public const string QuestionRoundPrefix = "BtnInformeRonda";
    /// <summary>
    /// Differs from the question report's prefix, so the round buttons of the two reports have
    /// different names on the same canvas.
    /// </summary>
    public const string BrakeRoundPrefix = "BtnInformeFrenadaRonda";

    /// <summary>A report's card: its title, the round choices and the close control on top, a hint, then what the report lists.</summary>
    private static UiNode ReportCard(string name, string title, float top, string closeName, string roundPrefix, string hint, params UiNode[] body) =>
        Panel(name, Theme.Surface,
            [
                Text("Titulo", ReportTitle.Fit(26, Theme.HeadingSize), title).Size(430, 56).At(Anchor.TopLeft, Inset, top),
                .. Enumerable.Range(0, 4).Select(r => Button(roundPrefix + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "RONDA " + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.Secondary.Sized(Theme.SmallSize))
                    .Size(118, 56).At(Anchor.TopLeft, 474 + r * 124, top)),
                Button(closeName, "CERRAR", Theme.Primary).Size(170, 64).At(Anchor.TopRight, -32, top - 2),
                Text("Hint", Theme.Hint, hint).Height(30).Pin(left: Inset, right: Inset, top: top + 58),
                .. body,
            ]);

    /// <summary>A report's four round choices: each opens the report of its round, once the course has reached it.</summary>
    private static Button[] RoundButtons(GameObject card, string prefix) =>
        Enumerable.Range(0, 4).Select(r => card.Get<Button>(prefix + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>Each round choice opens the report of its round (the first is round 0).</summary>
    public static void OpenRounds(Button[] rounds, Action<int> open)
    {
        for (var r = 0; r < rounds.Length; r++)
        {
            // Each listener needs its own copy: the loop variable is shared by all the lambdas,
            // and without the copy every button would ask for round 4, the value after the loop.
            var round = r;
            rounds[r].OnClick.AddListener(() => open(round));
        }
    }

    /// <summary>A column's header over the rows, at the column's left edge in a row.</summary>
    private static UiNode Header(string name, string text, float x, float width, TextAnchor align, float top = 124, float height = 28) =>
        Text(name, Theme.ColumnHeader.Aligned(align), text).Size(width, height).At(Anchor.TopLeft, Inset + x, top);

    /// <summary>A question of the report: number, text, errors, and its answers (shown on demand) one below the other.</summary>
    private static readonly UiNode QuestionRow =
        Image("FeedbackItem", Theme.Card, Theme.CardRadius).Add(
                Panel("Badge", new PanelStyle(Theme.Accent, 28, Shadow: false),
                    Text("IdPregunta", new TextStyle(28, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter)).Size(56, 56).At(Anchor.Center))
                    .Size(56, 56).At(Anchor.TopLeft, 16, 22),
                Image("Thumb", Color.White, 6).Then(go => go.GetComponent<Image>()!.PreserveAspect = true)
                    .Size(128, 72).At(Anchor.TopLeft, 12, 14).Hidden(),
                Text("Question", new TextStyle(24, Theme.Text).Fit(20, 24)).Size(630, 66).At(Anchor.TopLeft, 90, 4),
                Text("Tally", Theme.Caption).Size(630, 28).At(Anchor.TopLeft, 90, 68),
                Button(AdminMainSceneCharts.DetailButton, "QUIÉN", Theme.Quiet.Sized(22)).Size(116, 60).At(Anchor.TopLeft, 734, 20),
                Text("Errors", new TextStyle(38, Theme.Stop, Bold: true, TextAnchor.MiddleCenter)).Size(100, 50).At(Anchor.TopLeft, 860, 10),
                Text("ErrorsUnit", Theme.Caption.Aligned(TextAnchor.MiddleCenter), "✘ fallos").Size(100, 28).At(Anchor.TopLeft, 860, 60),
                Button("BtnVerRespuestas", "VER", Theme.Secondary.Sized(22)).Size(110, 60).At(Anchor.TopLeft, 970, 20),
                Button("BtnOcultarRespuestas", "OCULTAR", Theme.Quiet.Sized(20)).Size(110, 60).At(Anchor.TopLeft, 970, 20),
                Column(gap: 8,
                    [
                        .. Enumerable.Range(0, 3).Select(j =>
                            // The answer's text comes first: the row fills the first text of each line.
                            Panel("Answer" + j, new PanelStyle(Theme.Light, Theme.RowRadius, Shadow: false),
                                Text("AnswerText", new TextStyle(24, Theme.AccentText, Bold: true).Fit(18, 24)).Size(740, 72).At(Anchor.Left, 72),
                                Text("Mark", new TextStyle(36, Theme.Text, Bold: true, TextAnchor.MiddleCenter)).Size(48, 72).At(Anchor.Left, 14),
                                Text("Count", new TextStyle(24, Theme.AccentText, Bold: true, TextAnchor.MiddleRight)).Size(150, 72).At(Anchor.Right, -16))
                            .Height(72)),
                        Panel("TimedOutLine", new PanelStyle(Theme.Panel, Theme.RowRadius, Shadow: false),
                            Text("TimedOutText", new TextStyle(24, Theme.Text, Bold: true), "Se quedaron sin tiempo").Size(740, 72).At(Anchor.Left, 72),
                            Text("Mark", new TextStyle(36, Theme.Text, Bold: true, TextAnchor.MiddleCenter), "–").Size(48, 72).At(Anchor.Left, 14),
                            Text("Count", new TextStyle(24, Theme.Text, Bold: true, TextAnchor.MiddleRight)).Size(150, 72).At(Anchor.Right, -16))
                        .Height(72),
                    ])
                    .Named("Answers").FitContent().Pin(left: 90, top: 108).Width(990))
            .Size(ReportRowWidth, FeedbackItem.ClosedHeight).At(Anchor.TopLeft)
            .Then(go =>
            {
                // Runs for each row built, once its children exist. The lookups go by the names
                // given in the layout above, so renaming a node there breaks them here.
                var item = go.AddComponent<FeedbackItem>();
                item.myTransform = go.RectTransform!;
                item.idPregunta = go.Get<Text>("IdPregunta");
                item.thumbnail = go.Get<Image>("Thumb");
                item.questionText = go.Get<Text>("Question");
                item.errorsText = go.Get<Text>("Errors");
                item.btnShow = go.Get<Button>("BtnVerRespuestas");
                // The show and hide buttons have the same place and size, so only one of them
                // should be visible at a time, according to whether the answers are open.
                item.btnShow.OnClick.AddListener(item.show);
                item.btnHide = go.Get<Button>("BtnOcultarRespuestas");
                item.btnHide.OnClick.AddListener(item.hide);
                item.btnDetail = go.Get<Button>(AdminMainSceneCharts.DetailButton);
                item.btnDetail.OnClick.AddListener(item.ShowDetail);
                // The three arrays keep one index: line j, its mark and its count belong to the
                // same answer.
                item.goAnswer = Enumerable.Range(0, 3).Select(j => go.GetChild("Answer" + j)).ToArray();
                // Every answer line has a child called "Mark" and one called "Count", and so has
                // the time-out line. The search must start from the line; from the whole row the
                // name would not tell them apart.
                item.answerMarks = item.goAnswer.Select(line => line.Get<Text>("Mark")).ToArray();
                item.answerCounts = item.goAnswer.Select(line => line.Get<Text>("Count")).ToArray();
                item.tallyText = go.Get<Text>("Tally");
                item.timedOutLine = go.GetChild("TimedOutLine");
                item.timedOutCount = item.timedOutLine.Get<Text>("Count");
                // Hidden from the start, so a row shows no time-out line until its item turns it
                // on.
                item.timedOutLine.SetActive(false);
            });

    // The brake report's columns: header, left edge in a row, width.
    private static readonly (string Header, float X, float Width)[] BrakeColumns =
        [("PRUEBA", 16, 300), ("INTENTOS", 330, 230), ("REACCIÓN", 560, 130), ("FRENADA", 700, 130), ("TEÓRICA", 840, 130), ("PUNTOS", 970, 130)];

    /// <summary>
    /// Headers and cells both take their place from BrakeColumns, so a column is moved by one
    /// change there. Header adds the inset, and the rows get the same 40 from the pin on StatsRows,
    /// which keeps the two in line. The last column ends at 970 + 130 = 1100, inside the 1120 the
    /// card leaves.
    /// </summary>
    public static Report<FeedbackWindowBrake> BrakeReport(GameObject canvas)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, "FeedbackWindowBrake");
        var window = layer.AddComponent<FeedbackWindowBrake>();
        window.Sound.Clip = TrainerSounds.Chime();
        // The title is fixed here, unlike the question report's. Rows are 60 high with gaps of 4
        // and start at 152 in a card of 690, which leaves 538: eight rows need 508 and fit, while
        // nine would need 572.
        var card = ReportCard("BrakeCard", "Resultados - Ronda 3 · Simulador", 20, AdminMainScene.CloseBrakeReportButton, BrakeRoundPrefix,
                "Medias del grupo (✘ fallo, ✔ acierto), metros. Pulsa una prueba: cada participante.",
                [
                    .. BrakeColumns.Select(c => Header("H" + c.Header, c.Header, c.X, c.Width,
                        c.Header == "PRUEBA" ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, top: 118)),
                    Column(gap: 4, Enumerable.Range(0, FeedbackWindowBrake.ROWS).Select(StatsRow).ToArray()).Named("StatsRows").Pin(Inset, 152, Inset, 0),
                ])
            .Size(1200, 690).At(Anchor.Center).Build(layer);
        // Row i is looked up as "StatsItem" + i, the name StatsRow gives it, so array order is the
        // order on the screen.
        window.tStartsItem = Enumerable.Range(0, FeedbackWindowBrake.ROWS).Select(i => card.Get<StatsItem>("StatsItem" + i)).ToArray();
        // The same order as the rows, so entry i is the failure average of row i.
        window.txtFallosMedia = window.tStartsItem.Select(row => row.GameObject.Get<Text>("FallosMedia")).ToArray();
        (window.chart, window.chartToggle) = AdminMainSceneCharts.ReportChart(card, 140, 90);
        window.chart.labelWidth = 380;
        window.chart.maxLineHeight = 62;
        // Rounds to whole metres, so 27.6 reads "28 m".
        window.chart.format = v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m";
        // Relies on ReportChart having made a legend; the null check is switched off here.
        window.chart.legend!.Value = "barra amarilla: medida · gris: teórica";
        window.chartToggle.OnClick.AddListener(window.ToggleChart);
        // Headers are found as "H" plus the column's words, accents included, the same way they
        // were named. New words in BrakeColumns carry through by themselves, except "PRUEBA",
        // which the layout also compares to choose left alignment.
        window.tablePart = [card.GetChild("StatsRows"), .. BrakeColumns.Select(c => card.GetChild("H" + c.Header))];
        for (var i = 0; i < window.tStartsItem.Length; i++)
        {
            // A test's row opens each player's run of it.
            var row = i;
            // The whole row becomes the button. The listener uses the copied index, as the loop
            // variable would have passed the end of the array by the time of a press.
            var go = window.tStartsItem[i].GameObject;
            var press = go.AddComponent<Button>();
            press.TargetGraphic = go.GetComponent<Image>();
            press.OnClick.AddListener(() => window.ShowDetail(row));
        }
        // Hidden only after all lookups and listeners are in place.
        layer.SetActive(false);
        return new(window, RoundButtons(card, BrakeRoundPrefix), card.Get<Button>(AdminMainScene.CloseBrakeReportButton));
    }

    /// <summary>
    /// One test of the brake report, 60 high: its name, three attempt lights above the group's
    /// average failures written out, the distances and the points.
    /// </summary>
    private static UiNode StatsRow(int index)
    {
        // Left edges of the three lights, 28 wide and 36 apart. The middle one is centred at 431 +
        // 14 = 445, which is also the middle of the "INTENTOS" column, 330 + 230 / 2.
        float[] xs = [395, 431, 467];
        // Names count from 1, so i = 0 gives WhiteLight1. The white, red and green lights of one
        // attempt lie on the same spot, and later ones cover earlier ones, so the item has to
        // choose which to show.
        UiNode Slot(string name, Color color, string mark, int i, Color markColor) =>
            Image(name + (i + 1), color, 14).Add(Text("Mark", new TextStyle(20, markColor, Bold: true, TextAnchor.MiddleCenter), mark).Size(28, 28).At(Anchor.Center))
                .Size(28, 28).At(Anchor.Left, xs[i], -13);
        // Inside this method Column means this helper, a text cell placed by BrakeColumns[c], and
        // not the stacking layout used in BrakeReport. The default height fills the row; the
        // failures take 26, lowered by 15, to leave room for the lights.
        UiNode Column(int c, string name, TextStyle style, float height = 60, float y = 0) =>
            Text(name, style).Size(BrakeColumns[c].Width, height).At(Anchor.Left, BrakeColumns[c].X, y);
        return Image("StatsItem" + index, Theme.Card, Theme.RowRadius).Add(
            [
                Column(0, "Title", new TextStyle(24, Theme.Text, Bold: true).Fit(20, 24)),
                .. Enumerable.Range(0, 3).Select(i => Slot("WhiteLight", Theme.RoadLine, "", i, Theme.AccentText)),
                .. Enumerable.Range(0, 3).Select(i => Slot("RedLight", Theme.Stop, "✘", i, Theme.Text)),
                .. Enumerable.Range(0, 3).Select(i => Slot("GreenLight", Theme.Go, "✔", i, Theme.AccentText)),
                Column(1, "FallosMedia", Theme.Caption.Aligned(TextAnchor.MiddleCenter), 26, 15),
                Column(2, "Reaction", Cell),
                Column(3, "Brake", Cell.Weighted(true)),
                Column(4, "Theorical", Cell.Colored(Theme.TextSecondary)),
                Column(5, "Score", Cell.Sized(28).Weighted(true)),
            ])
            .Height(60)
            .Then(go =>
            {
                Image Light(string name) => go.Get<Image>(name);
                // This layout has no text for txtStop, so StatsItem must work with null there.
                var item = go.AddComponent(new StatsItem
                {
                    txtTitle = go.Get<Text>("Title"),
                    txtStop = null,
                    whiteLightFirst = Light("WhiteLight1"),
                    whiteLightSecond = Light("WhiteLight2"),
                    whiteLightThird = Light("WhiteLight3"),
                    redLightFirst = Light("RedLight1"),
                    redLightSecond = Light("RedLight2"),
                    redLightThird = Light("RedLight3"),
                    greenLightFirst = Light("GreenLight1"),
                    greenLightSecond = Light("GreenLight2"),
                    greenLightThird = Light("GreenLight3"),
                    txtReactionDistance = go.Get<Text>("Reaction"),
                    txtBrakeDistance = go.Get<Text>("Brake"),
                    txtTheoricalDistance = go.Get<Text>("Theorical"),
                    txtScore = go.Get<Text>("Score"),
                });
                // Gives the row neutral contents before any data. The lights are cleared second,
                // so none that FillInfo may have set stays on in an empty row.
                item.FillInfo("", 1, 0, 0, 0, 0);
                item.ClearAttemptLights();
            });
    }

    /// <summary>
    /// The carousel explanation: a poster on the tutorial page until played; then, large over the
    /// whole tutorial (so the back of the room sees it), a correct and a defective car with captions.
    /// </summary>
    public static CarouselExplanation Explanation(GameObject page, GameObject stageParent)
    {
        // A local template for the two car pictures. At 664 by 370 each leaves a margin of 4 on
        // every side of the 672 by 378 frame.
        UiNode Photo(string name, string file) =>
            Image(name, Color.White).Then(go =>
            {
                var image = go.GetComponent<Image>()!;
                // May be null when the picture is missing or unreadable; the explanation is still
                // built, without that photo.
                image.Texture = LoadPicture(file);
                image.PreserveAspect = true;
            }).Size(664, 370).At(Anchor.Center);
        var box = Panel("Explicacion", Theme.Surface.Colored(Theme.Card).Rounded(14),
                Box("Poster",
                    Panel(AdminMainScene.PlayMarkButton, Theme.Surface.Colored(Theme.Info).Rounded(44),
                        Text("Triangle", new TextStyle(44, Theme.Text, Bold: true, TextAnchor.MiddleCenter), "▶").Size(88, 88).At(Anchor.Center, 4))
                        .Size(88, 88).At(Anchor.Center, 0, -50),
                    Text("PosterText", Theme.Hint.Aligned(TextAnchor.MiddleCenter), "Explicación animada de la ronda.\nPulsa ▶ o «VER EXPLICACIÓN».")
                        .Size(360, 80).At(Anchor.Center, 0, 70)))
            .Size(400, 400).At(Anchor.TopRight).Build(page);
        // Over the tutorial's heading and steps, above its controls.
        var stage = Panel("ExplicacionStage", Theme.Surface.Colored(Theme.Card).Rounded(14),
                Panel("Frame", new PanelStyle(Color.White, Theme.RowRadius, Shadow: false),
                    Photo("PictureOk", "carrusel_00_turismo_rojo_ok.png"),
                    Photo("PictureBad", "carrusel_00_turismo_rojo_defecto.png"),
                    Image("DefectRing", Theme.Stop, 70).Size(140, 140).At(Anchor.Center, 135, 88))
                    .Size(672, 378).At(Anchor.TopLeft, 16, 16),
                Text("Verdict", new TextStyle(34, Theme.Accent, Bold: true, TextAnchor.MiddleCenter).Fit(24, 34)).Size(288, 130).At(Anchor.TopRight, -12, 24),
                Text("Caption", new TextStyle(28, Theme.Text, Alignment: TextAnchor.UpperLeft).Fit(20, 28)).Size(288, 230).At(Anchor.TopRight, -12, 170),
                Text("StageHint", Theme.Hint, "Explicación de la ronda 2 · Localiza los defectos").Size(672, 40).At(Anchor.BottomLeft, 16, -40))
            .Pin(left: 0, right: 0, top: 16, bottom: 112).Hidden().Build(stageParent);
        // The component sits on the poster's box in the tutorial page, while the stage is built
        // hidden under another parent and is reached only through the references set here.
        var explanation = box.AddComponent<CarouselExplanation>();
        explanation.poster = box.GetChild("Poster");
        // The play symbol is a control: pressed, it plays the explanation as «VER EXPLICACIÓN» does.
        var mark = box.GetChild(AdminMainScene.PlayMarkButton);
        // Gets no listener here: the button is passed on through playMark for others to connect.
        var play = mark.AddComponent<Button>();
        play.TargetGraphic = mark.GetComponent<Image>();
        explanation.playMark = play;
        explanation.stage = stage;
        explanation.pictureOk = stage.GetChild("PictureOk").RectTransform!;
        // Both photos are centred in the frame at the same size, and the defective one comes
        // later, so it covers the correct one wherever both are visible.
        explanation.pictureBad = stage.Get<Image>("PictureBad");
        // Drawn after both photos and so above them. A size of 140 with a corner radius of 70
        // makes it a circle, and its offset of 135, 88 from the frame's centre is fixed for this
        // picture, so another photo needs another offset.
        explanation.defectRing = stage.Get<Image>("DefectRing");
        explanation.caption = stage.Get<Text>("Caption");
        explanation.verdict = stage.Get<Text>("Verdict");
        return explanation;
    }

    /// <summary>
    /// Returns null, never a placeholder picture, when there is nothing to show. A missing file is
    /// passed over silently, while one that exists but cannot be read or decoded leaves a warning
    /// in the log.
    /// </summary>
    private static Texture? LoadPicture(string file)
    {
        var path = Path.Combine(ContentLibrary.Root, "Carousel", file);
        try
        {
            return File.Exists(path) ? Texture.LoadPng(path) : null;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException)
        {
            // Only the three exception types in the filter end here; any other kind goes on to the
            // caller and stops the building of the screen.
            Log.Warning("From AdminMainScene.LoadPicture-> No se pudo cargar " + file + ": " + e.Message);
            return null;
        }
    }
}
