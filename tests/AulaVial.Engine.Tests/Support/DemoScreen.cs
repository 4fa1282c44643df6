/*
 * Builds one canvas with a panel of texts, input fields, buttons, a toggle, a bar, a scroll list
 * and an avatar image. Build places the widgets with fixed sizes, then gives the canvas root an
 * Animator with a single state and a small component that plays it. The avatar starts hidden and
 * appears only after frames have run. Its picture is computed by Circle, so the screen needs no
 * image file.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests;

/// <summary>A screen using every widget, with Spanish text and the symbols the app shows.</summary>
internal static class DemoScreen
{
    public static void Build(Scene s)
    {
        s.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = Color.FromHex("#2B2F36");
        var root = Widgets.NewCanvas(s).GameObject;

        var panel = Widgets.NewPanel(root, "Panel");
        panel.RectTransform.Place(Anchor.Center, 0, 20, 1100, 600);
        var p = panel.GameObject;

        var title = Widgets.NewText(p, "Title", "Ronda 1: <color=#FFC20E>QUIZ</color> — ¿Listo?", 52, bold: true);
        title.RectTransform.StretchWidth(24, 70, 40, 40);
        title.OutlineWidth = 2;
        title.OutlineColor = Color.Black;

        var body = Widgets.NewText(p, "Body",
            "Acentos: á é í ó ú ñ ü Á É Í Ó Ú Ñ — ¡Vamos! “comillas” ‘simples’ … 15 000 € • ● ENTRÓ ◐ JUGANDO ✔ TERMINÓ ✘ ✓ ✗ ★ ▶ ◀",
            28, TextAnchor.UpperLeft);
        body.RectTransform.StretchWidth(110, 110, 40, 40);

        var fit = Widgets.NewText(p, "Fit", "Texto que se ajusta a su caja con <b>negrita</b>", 40, TextAnchor.MiddleLeft);
        // Lets the font size vary from 14 to 40 so that the string fits its box of 460 by 50.
        fit.BestFit = true;
        fit.MinSize = 14;
        fit.MaxSize = 40;
        fit.RectTransform.Place(Anchor.TopLeft, 40, 230, 460, 50);

        var field = Widgets.NewInputField(p, "Apodo", "Tu apodo");
        field.RectTransform.Place(Anchor.TopLeft, 40, 300, 460, 72);
        field.SetTextWithoutNotify("Peñalver");

        var pass = Widgets.NewInputField(p, "Clave", "Contraseña");
        pass.ContentType = ContentType.Password;
        pass.RectTransform.Place(Anchor.TopLeft, 40, 390, 460, 72);
        pass.SetTextWithoutNotify("secreto");

        var ok = Widgets.NewButton(p, "BtnEntrar", "ENTRAR");
        ok.RectTransform.Place(Anchor.TopLeft, 40, 490, 220, 72);
        var off = Widgets.NewButton(p, "BtnNo", "SIGUIENTE", Color.FromHex("#1F5FAD"), Color.White);
        off.RectTransform.Place(Anchor.TopLeft, 280, 490, 220, 72);
        off.Interactable = false;

        var toggle = Widgets.NewToggle(p, "Acepto", "Acepto las normas", isOn: true);
        toggle.RectTransform.Place(Anchor.TopLeft, 560, 230, 420, 56);

        var bar = Widgets.NewBar(p, "TimeBar", 0, -500, -180);
        bar.FillColor = Color.FromHex("#00C46A");
        bar.RectTransform.Place(Anchor.TopLeft, 560, 310, 480, 28);

        var list = Widgets.NewScrollList(p, "Ranking", background: Color.FromHex("#474D57"));
        list.RectTransform.Place(Anchor.TopLeft, 560, 360, 480, 200);
        string[] names = { "Ana", "Íñigo", "Begoña", "José", "Lucía", "Ramón" };
        // Six rows of 56 come to at least 336 units in a list 200 high, so some lie outside the
        // viewport. The scores fall by 250 a row, from 15000 for Ana to 13750 for Ramón.
        for (int i = 0; i < names.Length; i++)
        {
            var row = Widgets.NewImage(list.Content!.GameObject, $"Row{i}", i % 2 == 0 ? Color.FromHex("#3A3F47") : Color.FromHex("#2B2F36"));
            row.CornerRadius = 8;
            row.RectTransform.SetSize(480, 56);
            var t = Widgets.NewText(row.GameObject, "Name", $"{i + 1}. {names[i]}  <color=#00C46A>{15000 - i * 250}</color>", 26, TextAnchor.MiddleLeft);
            t.RectTransform.Stretch(16, 0, 16, 0);
        }

        var avatar = Widgets.NewImage(p, "Avatar", Color.White, Circle(128, Color.FromHex("#E63232")));
        avatar.RectTransform.Place(Anchor.TopRight, -32, 16, 84, 84);
        avatar.PreserveAspect = true;
        avatar.GameObject.SetActive(false); // shown by the animator state below

        var anim = root.AddComponent<Animator>();
        // Show makes the avatar active, and the scale grows from half to full size in 0.05 s, so a
        // run of 0.2 s sees the state finished.
        anim.AddState("ShowAvatar", new AnimationRecipe().Show(avatar.GameObject).Scale(avatar.RectTransform, new Vector2(0.5f), Vector2.One, 0.05f));
        // Target is set after the component is added. That is early enough because Start waits for
        // a frame, but it must happen before the first one.
        root.AddComponent<PlayOnStart>().Target = anim;
    }

    /// <summary>
    /// Delays Play until the scene runs, so the state is not started while the screen is still
    /// being built.
    /// </summary>
    private sealed class PlayOnStart : Component
    {
        public Animator Target = null!;
        protected override void Start() => Target.Play("ShowAvatar");
    }

    /// <summary>
    /// Fills a square RGBA buffer row by row, four bytes a pixel, with a disc of the given colour
    /// and two white eyes. The colour's own alpha is dropped, as coverage alone decides the alpha
    /// byte.
    /// </summary>
    public static Texture Circle(int size, Color color)
    {
        var px = new byte[size * size * 4];
        var (r, g, b, _) = color.ToBytes();
        // The centre lies between pixels for an even size: 128 gives 63.5, which keeps the disc
        // symmetric over indices 0 to 127.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            // One pixel of soft edge: with c at 63.5, a distance up to 62.5 gives 1, 63 gives 0.5,
            // and 63.5 or more gives 0, so the corners stay transparent.
            float a = Math.Clamp(c - d, 0, 1);
            int i = (y * size + x) * 4;
            // Two squares mirrored about the centre, since 0.65 and 1.35 are equally far from 1.
            // For size 128 they centre near x 41.3 and 85.7 at y 50.8, reaching about 7.7 pixels
            // each way.
            bool eye = MathF.Abs(y - c * 0.8f) < size * 0.06f && (MathF.Abs(x - c * 0.65f) < size * 0.06f || MathF.Abs(x - c * 1.35f) < size * 0.06f);
            px[i] = eye ? (byte)255 : r;
            px[i + 1] = eye ? (byte)255 : g;
            px[i + 2] = eye ? (byte)255 : b;
            px[i + 3] = (byte)(a * 255);
        }
        return new Texture("avatar-red", size, size, px);
    }
}
