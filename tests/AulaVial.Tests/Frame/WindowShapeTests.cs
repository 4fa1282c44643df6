using AulaVial.Engine;
using AulaVial.Screens;

namespace AulaVial.Tests.Frame;

/// <summary>
/// Screens laid out in windows of other shapes than the reference 16:9: the backdrop covers the
/// window, what is shown stays inside it, and the screen's own panels reach down to its bottom
/// instead of sitting in a 16:9 band with strips above and below.
/// </summary>
public class WindowShapeTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 800), (1280, 720) })
        {
            foreach (var scene in new[] { GameScenes.Title, GameScenes.PlayerLogIn, GameScenes.PlayerMain, GameScenes.AdminLogIn, GameScenes.AdminMain })
            {
                data.Add(scene, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScreenUsesTheWholeWindow(string scene, int width, int height)
    {
        using var t = new GameTestHost(firstScene: null);
        t.Host.SetScreenSize(width, height);
        DemoState.ApplyFor(scene);
        t.Host.LoadFirstScene(scene);
        t.Host.RunFor(1.5f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(t.Scene.Get(SceneKit.CanvasName).RectTransform!);
        var mapping = t.Host.Ui.Mapping;
        Rect Pixels(Rect r)
        {
            var a = mapping.ToScreen(r.Position);
            var b = mapping.ToScreen(r.Position + r.Size);
            return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }

        var backdrop = Pixels(t.Scene.Get(SceneKit.CanvasName).GetChild("Background").RectTransform!.WorldRect);
        Assert.Equal(new Rect(0, 0, width, height), backdrop);

        var shown = t.Scene.FindObjectsOfType<Graphic>()
            .Where(g => g.Enabled && g.GameObject.Name != "Background" && g.RectTransform is { } rt && rt.GroupAlpha > 0
                && rt.WorldRect.Width > 0 && rt.WorldRect.Height > 0)
            .Select(g => (g.GameObject.Path, Rect: Pixels(g.RectTransform!.WorldRect)))
            .ToList();
        Assert.NotEmpty(shown);
        // Nothing cut off by the window's edges (a pixel's rounding allowed).
        var outside = shown.Where(s => s.Rect.X < -1 || s.Rect.Y < -1 || s.Rect.Right > width + 1 || s.Rect.Bottom > height + 1).ToList();
        Assert.True(outside.Count == 0, "outside the window: " + string.Join(", ", outside.Select(s => s.Path + " " + s.Rect)));
        // No empty strip across the bottom: the lowest of the screen's widgets ends within 4% of the window's foot.
        var lowest = shown.Max(s => s.Rect.Bottom);
        Assert.True(lowest >= height * 0.96f, $"{scene} at {width}x{height}: nothing below y = {lowest}");
        // ...nor across the top.
        var highest = shown.Min(s => s.Rect.Y);
        Assert.True(highest <= height * 0.25f, $"{scene} at {width}x{height}: nothing above y = {highest}");
    }
}
