using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Shorthands for scene builders: each creates a widget object (with the usual children) under
/// a parent and returns its main component. Place it afterwards through its RectTransform.
/// Colours and corner radii not given come from the host's <see cref="UiStyle"/>.
/// </summary>
public static class Widgets
{
    /// <summary>The style widgets under <paramref name="parent"/> are built with.</summary>
    public static UiStyle StyleOf(GameObject parent) => parent.Scene.Host.Ui.Style;

    /// <summary>A full-screen canvas at the scene root (or under <paramref name="parent"/>).</summary>
    public static Canvas NewCanvas(Scene scene, string name = "Canvas", int sortOrder = 0, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle (a container) filling its parent.</summary>
    public static RectTransform NewRect(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>A coloured rounded panel filling its parent.</summary>
    public static Image NewPanel(GameObject parent, string name, Color? color = null, float? cornerRadius = null, bool shadow = true)
    {
        var style = StyleOf(parent);
        var img = NewImage(parent, name, color ?? style.Panel);
        img.CornerRadius = cornerRadius ?? style.PanelRadius;
        img.Shadow = shadow;
        img.RectTransform.Stretch();
        return img;
    }

    public static Image NewImage(GameObject parent, string name, Color? color = null, Texture? texture = null)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Texture = texture;
        return img;
    }

    public static Text NewText(GameObject parent, string name, string value, int fontSize = 28,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? StyleOf(parent).Text;
        t.Bold = bold;
        t.RectTransform.Stretch();
        return t;
    }

    /// <summary>A rounded button with a centred bold label child named "Label".</summary>
    public static Button NewButton(GameObject parent, string name, string label, Color? background = null, Color? labelColor = null, int fontSize = 30)
    {
        var style = StyleOf(parent);
        var img = NewImage(parent, name, background ?? style.Accent);
        img.CornerRadius = style.ButtonRadius;
        img.Shadow = true;
        img.RectTransform.SetSize(280, 72);
        var button = img.GameObject.AddComponent<Button>();
        var text = NewText(img.GameObject, "Label", label, fontSize, TextAnchor.MiddleCenter, labelColor ?? style.AccentText, bold: true);
        text.RectTransform.Stretch(12, 6, 12, 6);
        text.BestFit = true;
        text.MinSize = style.ButtonMinFontSize;
        text.MaxSize = fontSize;
        return button;
    }

    /// <summary>A text field with children "Text" and "Placeholder".</summary>
    public static InputField NewInputField(GameObject parent, string name, string placeholder = "", int fontSize = 30)
    {
        var style = StyleOf(parent);
        var img = NewImage(parent, name, style.Field);
        img.CornerRadius = style.FieldRadius;
        img.RectTransform.SetSize(480, 72);
        var field = img.GameObject.AddComponent<InputField>();
        var text = NewText(img.GameObject, "Text", "", fontSize, TextAnchor.MiddleLeft, style.FieldText);
        text.RectTransform.Stretch(18, 6, 18, 6);
        text.Wrap = false;
        var ph = NewText(img.GameObject, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft, style.Placeholder);
        ph.RectTransform.Stretch(18, 6, 18, 6);
        ph.Wrap = false;
        field.TextComponent = text;
        field.PlaceholderComponent = ph;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>A check box (child "Box" with "Checkmark") and a label child "Label".</summary>
    public static Toggle NewToggle(GameObject parent, string name, string label, bool isOn = false, int fontSize = 28)
    {
        // A clear picture over the whole row takes the presses (box and label alike).
        var rt = NewImage(parent, name, Color.Clear).RectTransform;
        rt.SetSize(360, 56);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var style = StyleOf(parent);
        var box = NewImage(rt.GameObject, "Box", style.Field);
        box.CornerRadius = style.BoxRadius;
        box.RectTransform.Place(Anchor.Left, 0, 0, 44, 44);
        var mark = NewText(box.GameObject, "Checkmark", "✔", 32, TextAnchor.MiddleCenter, style.Check, bold: true);
        var text = NewText(rt.GameObject, "Label", label, fontSize, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(60, 0, 0, 0);
        toggle.TargetGraphic = box;
        toggle.CheckMark = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Bar NewBar(GameObject parent, string name, float min, float max, float value)
    {
        var rt = NewRect(parent, name);
        rt.SetSize(400, 24);
        var bar = rt.GameObject.AddComponent<Bar>();
        bar.MinValue = min;
        bar.MaxValue = max;
        bar.Value = value;
        return bar;
    }

    public static Slider NewSlider(GameObject parent, string name, float min, float max, float value)
    {
        var rt = NewRect(parent, name);
        rt.SetSize(400, 32);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        return slider;
    }

    /// <summary>
    /// A clipped scroll list with a child "Content" laid out by a vertical (or horizontal) layout
    /// group that fits its content. Add items under <c>list.Content.GameObject</c>.
    /// </summary>
    public static ScrollList NewScrollList(GameObject parent, string name, bool vertical = true, float spacing = 12, Color? background = null)
    {
        var img = NewImage(parent, name, background ?? Color.Clear);
        img.RectTransform.Stretch();
        var list = img.GameObject.AddComponent<ScrollList>();
        list.Vertical = vertical;
        list.Horizontal = !vertical;
        var content = new GameObject("Content", img.GameObject);
        var crt = content.AddComponent<RectTransform>();
        LayoutGroup group = vertical ? content.AddComponent<VerticalLayoutGroup>() : content.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.FitContent = true;
        group.ChildForceExpand = vertical;
        list.Content = crt;
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = Vector2.Zero;
        return list;
    }
}
