/*
 * Checks where a new widget gets the colours, radii and minimum font size that its caller leaves
 * out. Build creates one widget of each tested kind, on a host with a given style or with the one
 * it starts with, and the tests read the values back from the widgets and their children.
 * Arguments passed to a Widgets call must win over the style.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

public class UiStyleTests
{
    /// <summary>
    /// The eight colours all differ, and so do the five numbers, so a widget that takes the wrong
    /// entry of the style fails its check.
    /// </summary>
    private static readonly UiStyle Odd = new()
    {
        Panel = Color.Red,
        Text = Color.Green,
        Accent = Color.Blue,
        AccentText = Color.Yellow,
        Field = Color.Gray,
        FieldText = Color.Black,
        Placeholder = Color.White,
        Check = Color.Clear,
        PanelRadius = 3,
        ButtonRadius = 5,
        FieldRadius = 7,
        BoxRadius = 9,
        ButtonMinFontSize = 11,
    };

    private static (HeadlessHost Host, Image Panel, Text Label, Button Button, InputField Field, Toggle Toggle) Build(UiStyle? style)
    {
        (Image, Text, Button, InputField, Toggle) built = default;
        var host = TestHost.With(s =>
        {
            if (style is not null)
            {
                // Set before the first widget is made, so that all of them are created under this
                // style.
                s.Host.Ui.Style = style;
            }
            var root = Widgets.NewCanvas(s).GameObject;
            // The tuple is assigned inside the setup and read after With has returned, by which
            // time the setup has run.
            built = (Widgets.NewPanel(root, "Panel"), Widgets.NewText(root, "Label", "x"), Widgets.NewButton(root, "Button", "OK"),
                Widgets.NewInputField(root, "Field", "…"), Widgets.NewToggle(root, "Toggle", "sí"));
        });
        return (host, built.Item1!, built.Item2!, built.Item3!, built.Item4!, built.Item5!);
    }

    [Fact]
    public void WidgetsTakeWhatTheyDoNotAreGivenFromTheHostsStyle()
    {
        var (host, panel, label, button, field, toggle) = Build(Odd);
        using var _ = host;
        Assert.Equal((Color.Red, 3f), (panel.Color, panel.CornerRadius));
        Assert.Equal(Color.Green, label.Color);
        var buttonImage = button.GetComponent<Image>()!;
        Assert.Equal((Color.Blue, 5f), (buttonImage.Color, buttonImage.CornerRadius));
        // A button's look is spread over two objects: the image on the button itself and the text
        // on its child named Label.
        var buttonLabel = button.GameObject.GetChild("Label").GetComponent<Text>()!;
        Assert.Equal((Color.Yellow, 11), (buttonLabel.Color, buttonLabel.MinSize));
        var fieldImage = field.GameObject.GetComponent<Image>()!;
        Assert.Equal((Color.Gray, 7f), (fieldImage.Color, fieldImage.CornerRadius));
        Assert.Equal((Color.Black, Color.White), (field.TextComponent!.Color, field.PlaceholderComponent!.Color));
        var box = toggle.GameObject.GetChild("Box").GetComponent<Image>()!;
        // The toggle's box shares the Field colour with input fields but has a radius of its own,
        // 9 instead of 7.
        Assert.Equal((Color.Gray, 9f, Color.Clear), (box.Color, box.CornerRadius, toggle.CheckMark!.Color));
    }

    [Fact]
    public void GivenColoursWinAndAHostStartsWithTheDefaultStyle()
    {
        // With null the host's style is left untouched, so the widgets show what a new host begins
        // with.
        var (first, panel, label, button, _, _) = Build(null);
        using var _ = first;
        Assert.Equal((UiStyle.Default.Panel, UiStyle.Default.PanelRadius), (panel.Color, panel.CornerRadius));
        Assert.Equal(UiStyle.Default.Text, label.Color);
        Assert.Equal(UiStyle.Default.Accent, button.GetComponent<Image>()!.Color);
        using var host = TestHost.With(s =>
        {
            s.Host.Ui.Style = Odd;
            var root = Widgets.NewCanvas(s).GameObject;
            // A radius of 0 counts as given and is not replaced by the 3 of the style, whether or
            // not a colour is passed with it.
            Assert.Equal((Color.Black, 0f), (Widgets.NewPanel(root, "P", Color.Black, 0).Color, Widgets.NewPanel(root, "Q", cornerRadius: 0).CornerRadius));
        });
    }
}
