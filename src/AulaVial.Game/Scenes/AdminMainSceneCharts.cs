/*
 * Builds four pieces of trainer interface in code and wires each to the component that drives it.
 * Every builder follows the same path: describe a tree of named nodes, build it under the parent
 * it is given, add the behaviour component to the built root, then look the children up by name to
 * fill that component's fields. The names in the tree and in the lookups must therefore agree.
 * Each piece starts out of sight, and no class data is filled in here; the caller keeps the
 * returned component and does that later. The class holds no state between calls.
 */
using AulaVial.Engine;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The trainer's pieces for showing a class to the room: the report charts, the per-player detail
/// over a report, the chart of the top ten at the end of the class and the projector view.
/// </summary>
public static class AdminMainSceneCharts
{
    /// <summary>
    /// These strings become the node names of the built controls, so changing one also changes what
    /// any search by name has to ask for.
    /// </summary>
    public const string ChartToggleButton = "BtnGrafico";
    public const string DetailPanelName = "PlayerDetail";
    public const string CloseDetailButton = "BtnCerrarDetalle";
    public const string DetailButton = "BtnQuien";
    public const string TopTenButton = "BtnTop10";
    public const string ProjectorName = "ProjectorView";
    /// <summary>
    /// Both labels are taken from FeedbackWindowBase rather than written again, so the switch here
    /// reads the same as the one there.
    /// </summary>
    public const string LabelChart = FeedbackWindowBase.LabelChart;
    public const string LabelTable = FeedbackWindowBase.LabelTable;

    /// <summary>A report's chart, in the place of its rows (hidden until asked for), and the control that switches between them.</summary>
    public static (BarChart Chart, Button Toggle) ReportChart(GameObject card, float top, float toggleTop)
    {
        // The offsets come from the caller because the part has to cover the rows of a card whose
        // header it does not know. Inside, the caption runs from 12 to 56 and the chart area
        // starts at 66, so bars stay below the caption and legend.
        var part = Panel("ChartPart", Theme.Well,
                Text("ChartCaption", new TextStyle(30, Theme.Accent, Bold: true)).Height(44).Pin(left: 24, right: 24, top: 12),
                Text("ChartLegend", new TextStyle(Theme.SmallSize + 2, Theme.TextSecondary, Alignment: TextAnchor.MiddleRight)).Size(520, 44).At(Anchor.TopRight, -24, 12),
                Box("ChartArea").Pin(left: 24, right: 24, top: 66, bottom: 16))
            .Pin(left: 40, right: 40, top: top, bottom: 20).Hidden().Build(card);
        var chart = part.AddComponent<BarChart>();
        chart.area = part.GetChild("ChartArea").RectTransform!;
        chart.caption = part.Get<Text>("ChartCaption");
        chart.legend = part.Get<Text>("ChartLegend");
        // The toggle is built on the card, not inside the part: as a child of the hidden part it
        // would be hidden too, and nothing could bring the chart up. No listener is attached here,
        // so the caller that receives the pair must connect it.
        var toggle = Button(ChartToggleButton, LabelChart, Theme.Secondary.Sized(22)).Size(150, 48).At(Anchor.TopRight, -32, toggleTop).Build(card);
        return (chart, toggle.GetComponent<Button>()!);
    }

    /// <summary>The detail over both reports: a title, how many missed, then every player's line, and CERRAR.</summary>
    public static PlayerDetail DetailPanel(GameObject canvas)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, DetailPanelName);
        // The heights stack: the title ends at 80, the summary runs from 84 to 124, and the
        // scrolling list begins at 140. Making either text taller means moving what lies below it.
        var card = Panel("DetailCard", Theme.Surface,
                Text("DetailTitle", Theme.Heading.Sized(36).Fit(24, 36)).Size(860, 56).At(Anchor.TopLeft, 40, 24),
                Text("DetailSummary", new TextStyle(28, Theme.Text, Bold: true)).Size(860, 40).At(Anchor.TopLeft, 40, 84),
                Button(CloseDetailButton, "CERRAR", Theme.Primary).Size(170, 64).At(Anchor.TopRight, -32, 22),
                Node("DetailScroll", parent => Widgets.NewScrollList(parent, "DetailScroll", spacing: 6).GameObject).Pin(40, 140, 40, 24))
            .Size(1100, 640).At(Anchor.Center).Build(layer);
        // The component sits on the overlay layer rather than on the card.
        var detail = layer.AddComponent<PlayerDetail>();
        detail.title = card.Get<Text>("DetailTitle");
        detail.summary = card.Get<Text>("DetailSummary");
        detail.list = card.Get<ScrollList>("DetailScroll");
        detail.close = card.Get<Button>(CloseDetailButton);
        detail.close.OnClick.AddListener(detail.Hide);
        // The layer is switched off last, once the fields and the close listener are in place.
        layer.SetActive(false);
        return detail;
    }

    /// <summary>Over the podium at the end of the class: the points of the first ten, shown from its own control.</summary>
    public static (BarChart Chart, Button Toggle) TopTen(GameObject card)
    {
        // This part has no legend node, unlike the report chart, so chart.legend is left as
        // BarChart sets it.
        var part = Panel("TopTenPart", Theme.Surface.Colored(Theme.Panel),
                Text("ChartCaption", new TextStyle(30, Theme.Text, Bold: true, TextAnchor.MiddleCenter)).Height(40).Pin(left: 24, right: 24, top: 0),
                Box("ChartArea").Pin(left: 32, right: 32, top: 46, bottom: 8))
            .Pin(24, 96, 24, 116).Hidden().Build(card);
        var chart = part.AddComponent<BarChart>();
        chart.area = part.GetChild("ChartArea").RectTransform!;
        chart.caption = part.Get<Text>("ChartCaption");
        // These sizes replace BarChart's own for this chart only; the report chart keeps the
        // defaults.
        chart.labelWidth = 300;
        chart.valueWidth = 140;
        chart.maxLineHeight = 44;
        chart.fontSize = 28;
        // The cast drops any fraction instead of rounding, so 1234.9 shows as 1234, and the
        // invariant culture keeps the text independent of the machine's regional settings.
        chart.format = v => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var toggle = Button(TopTenButton, "TOP 10", Theme.Secondary).Size(220, Theme.ButtonHeight).At(Anchor.BottomLeft, 28, -26).Build(card);
        return (chart, toggle.GetComponent<Button>()!);
    }

    /// <summary>
    /// The projector view: the whole screen in large type, with no controls: the round, how many have
    /// finished, who is missing, the top three and the first rows of the board. A click or a key anywhere returns.
    /// </summary>
    public static ProjectorView Projector(GameObject canvas)
    {
        // One row per board line, named by its index from 0. The cells reuse the same names in
        // every row, so they can be told apart only by searching inside their own row.
        var rows = Enumerable.Range(0, ProjectorView.BoardLines).Select(i =>
            Image("ProjectorRow" + i, Theme.Card, Theme.RowRadius).Add(
                    Text("Pos", new TextStyle(30, Theme.Accent, Bold: true, TextAnchor.MiddleCenter)).Size(70, 50).At(Anchor.Left, 6),
                    Text("Name", new TextStyle(30, Theme.Text, Bold: true).Fit(22, 30)).Size(360, 50).At(Anchor.Left, 84),
                    Text("Points", new TextStyle(30, Theme.Text, Bold: true, TextAnchor.MiddleRight)).Size(150, 50).At(Anchor.Left, 440),
                    Text("State", new TextStyle(26, Theme.Text, Bold: true)).Size(150, 50).At(Anchor.Left, 606))
                .Height(54)).ToArray();
        (int Place, Color Color)[] podium = [(0, Theme.Gold), (1, Theme.Silver), (2, Theme.Bronze)];
        // Place counts from 0 in the node name and from 1 on screen: Place0 is the gold card and
        // reads "1º". Three cards of 124 with two gaps of 14 take 400, so the column spans 262 to
        // 662.
        var top = podium.Select(p =>
            Panel("Place" + p.Place, new PanelStyle(p.Color, Theme.CardRadius, Shadow: false),
                    Text("Number", new TextStyle(52, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter), (p.Place + 1) + "º").Size(90, 110).At(Anchor.Left, 8),
                    Text("Name", new TextStyle(40, Theme.AccentText, Bold: true).Fit(24, 40)).Size(260, 60).At(Anchor.TopLeft, 104, 8),
                    Text("Points", new TextStyle(34, Theme.AccentText, Bold: true)).Size(260, 44).At(Anchor.TopLeft, 104, 64))
                .Height(124)).ToArray();
        // The view is pinned to all four edges of the canvas with no margin, so its background
        // covers whatever is behind it and its image can take a click at any point.
        var view = Panel(ProjectorName, new PanelStyle(Theme.Background, 0, Shadow: false),
                Text("ProjectorTitle", Theme.Title.Sized(60).Colored(Theme.Accent)).Size(800, 76).At(Anchor.TopLeft, 40, 20),
                Text("ProjectorCode", new TextStyle(40, Theme.Text, Bold: true, TextAnchor.MiddleRight)).Size(420, 76).At(Anchor.TopRight, -40, 20),
                Text("ProjectorSummary", new TextStyle(32, Theme.Text, Bold: true)).Height(44).Pin(left: 40, right: 40, top: 100),
                Text("ProjectorMissing", new TextStyle(30, Theme.Caution, Bold: true).Fit(22, 30)).Height(44).Pin(left: 40, right: 40, top: 148),
                Column(gap: 6, rows).Named("ProjectorBoard").Pin(left: 40, top: 206).Width(780),
                Text("TopTitle", new TextStyle(36, Theme.Accent, Bold: true), "TOP 3").Size(380, 48).At(Anchor.TopRight, -40, 206),
                Column(gap: 14, top).Named("ProjectorTop").Pin(right: 40, top: 262).Width(380),
                Text("ProjectorBack", new TextStyle(Theme.SmallSize, Theme.TextSecondary, Alignment: TextAnchor.MiddleRight),
                    "Pulsa una tecla o haz clic para volver").Size(600, 30).At(Anchor.BottomRight, -40, -12))
            .Pin(0, 0, 0, 0).Hidden().Build(canvas);
        var projector = view.AddComponent<ProjectorView>();
        projector.title = view.Get<Text>("ProjectorTitle");
        projector.code = view.Get<Text>("ProjectorCode");
        projector.summary = view.Get<Text>("ProjectorSummary");
        projector.missing = view.Get<Text>("ProjectorMissing");
        // Array order must match the names: rows[i] is ProjectorRow i, and places[0] is first
        // place.
        projector.rows = Enumerable.Range(0, ProjectorView.BoardLines).Select(i => view.GetChild("ProjectorRow" + i)).ToArray();
        projector.places = podium.Select(p => view.GetChild("Place" + p.Place)).ToArray();
        // The whole view is its one control: the way back.
        var back = view.AddComponent<Button>();
        // The button reuses the panel's own image as its graphic, and the white pressed tint keeps
        // a click from recolouring the whole screen.
        back.TargetGraphic = view.GetComponent<Image>();
        back.PressedTint = Color.White;
        back.OnClick.AddListener(projector.Close);
        projector.back = back;
        return projector;
    }
}
