namespace AulaVial.Engine;

/// <summary>
/// Screens written as trees: <c>using static AulaVial.Engine.UiTree;</c>, then for example
/// <c>Row(gap: 32, Picture("QuestionImage", 384, 216), Text("QuestionText", style).Grow()).Build(panel)</c>.
/// Containers: <see cref="Row"/>, <see cref="Column"/>, <see cref="Stack"/>, <see cref="Panel"/>;
/// leaves: <see cref="Text"/>, <see cref="Picture"/>, <see cref="Image"/>, <see cref="Button"/>,
/// <see cref="Field"/>, <see cref="Space"/>, and <see cref="Node"/> for any other widget.
/// </summary>
public static class UiTree
{
    /// <summary>Children side by side, <paramref name="gap"/> apart.</summary>
    public static UiNode Row(float gap = 0, params UiNode[] children) => Container("Row", children).AsFlow(vertical: false, gap);

    /// <summary>Children one below the other, <paramref name="gap"/> apart.</summary>
    public static UiNode Column(float gap = 0, params UiNode[] children) => Container("Column", children).AsFlow(vertical: true, gap);

    /// <summary>Children on top of one another, each pinned to this box's (padded) edges.</summary>
    public static UiNode Stack(params UiNode[] children) => Container("Stack", children);

    /// <summary>A named empty box holding children pinned to its edges.</summary>
    public static UiNode Box(string name, params UiNode[] children) => Container(name, children);

    /// <summary>A rounded, coloured box holding children pinned to its edges.</summary>
    public static UiNode Panel(string name, PanelStyle style, params UiNode[] children) =>
        new UiNode(name, (parent, n) => Widgets.NewPanel(parent, n, style.Color, style.Radius, style.Shadow).GameObject).Add(children);

    public static UiNode Text(string name, TextStyle style, string value = "", bool? wrap = null) =>
        new(name, (parent, n) =>
        {
            var text = Widgets.NewText(parent, n, value);
            style.ApplyTo(text);
            if (wrap is { } w)
            {
                text.Wrap = w;
            }
            return text.GameObject;
        });

    /// <summary>A picture kept in proportion that lets presses through to what is under it.</summary>
    public static UiNode Picture(string name, float width, float height) => Picture(name).Size(width, height);

    public static UiNode Picture(string name, Texture? texture = null) =>
        new(name, (parent, n) =>
        {
            var image = Widgets.NewImage(parent, n, Color.White, texture);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            return image.GameObject;
        });

    /// <summary>A plain coloured rectangle (with rounded corners when <paramref name="radius"/> is above 0).</summary>
    public static UiNode Image(string name, Color color, float radius = 0) =>
        new(name, (parent, n) =>
        {
            var image = Widgets.NewImage(parent, n, color);
            image.CornerRadius = radius;
            return image.GameObject;
        });

    public static UiNode Button(string name, string label, ButtonStyle style) =>
        new(name, (parent, n) => Widgets.NewButton(parent, n, label, style.Background, style.Label, style.FontSize).GameObject);

    public static UiNode Field(string name, string placeholder = "", int fontSize = 30) =>
        new(name, (parent, n) => Widgets.NewInputField(parent, n, placeholder, fontSize).GameObject);

    /// <summary>Empty room in a row or column.</summary>
    public static UiNode Space(float length) =>
        new UiNode("Space", (parent, n) => Widgets.NewRect(parent, n).GameObject).Size(length, length);

    /// <summary>Any other widget: <paramref name="make"/> creates it under the given parent; the tree places it.</summary>
    public static UiNode Node(string name, Func<GameObject, GameObject> make) =>
        new(name, (parent, n) =>
        {
            var go = make(parent);
            go.Name = n;
            return go;
        });

    private static UiNode Container(string name, UiNode[] children) =>
        new UiNode(name, (parent, n) => Widgets.NewRect(parent, n).GameObject).Add(children);

    /// <summary>The component of type <typeparamref name="T"/> on the object named <paramref name="name"/> below <paramref name="root"/>.</summary>
    /// <exception cref="InvalidOperationException">There is no such object, or it has no such component.</exception>
    public static T Get<T>(this GameObject root, string name) where T : class =>
        (root.FindChild(name) ?? throw new InvalidOperationException($"No '{name}' below '{root.Path}'."))
        .GetComponent<T>() ?? throw new InvalidOperationException($"'{root.Path}/…/{name}' has no {typeof(T).Name}.");
}
