/*
 * Drives SkyImage directly, without opening a window: a test passes a look, a camera rotation, a
 * time and a scale to Update, which returns true when the image must be drawn again and counts
 * redraws and reuses. One theory changes a single input after a still stretch and checks both
 * counts. Another test checks the sizes that come from the two scales, and the last compares
 * ToImage's mapping with the directions the image was drawn along. Update has to come first, as it
 * fixes the view the image stands for.
 */
using System.Numerics;
using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>When the sky's kept image is drawn again, counted over a view that holds still and then changes one thing.</summary>
public class SkyImageTests
{
    /// <summary>
    /// The theory derives its clouds flag from bit 1 of Features; the tests add bit 8 together with
    /// fog and use bit 2 together with stars. The cases are altered copies of this look, so
    /// changing a value here moves their baseline.
    /// </summary>
    private static readonly SkyLook Day = new(Features: 1 | 4, Width: 1280, Height: 720, FieldOfView: 60,
        Zenith: new Color(0.2f, 0.44f, 0.82f), Horizon: new Color(0.7f, 0.83f, 0.95f), Ground: new Color(0.45f, 0.5f, 0.45f), Curve: 2.5f,
        Clouds: 0.15f, CloudColor: Color.White, Stars: 0, SunDirection: Vector3.Normalize(new Vector3(0.3f, -1, 0.5f)),
        SunColor: Color.White, SunGlow: 0.35f, FogColor: Color.White, FogAmount: 0);

    // A car's camera: level, a little down towards the road.
    private static readonly Quaternion Level = Quaternion.CreateFromYawPitchRoll(0, 0.05f, 0);

    /// <summary>
    /// The turn is the right-hand factor, so it applies first, in the camera's own axes, and
    /// Level's pitch of 0.05 radians (about 2.9 degrees) follows. Turned(0) is Level itself.
    /// </summary>
    private static Quaternion Turned(float yawDegrees, float pitchDegrees = 0, float rollDegrees = 0) =>
        Level * Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, rollDegrees * MathF.PI / 180);

    /// <summary>
    /// Each name must match an arm of the switch in the test exactly, or the case throws; the flag
    /// says whether a redraw is expected.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "suspension pitch, half a degree", false },
        { "a few degrees of yaw and roll", false },
        { "a turn of 20 degrees", true },
        { "looking down 15 degrees", true },
        { "a narrower window", true },
        { "a wider field of view", true },
        { "another sun", true },
        { "fog comes in", true },
        { "clouds a frame later", false },
        { "clouds a second later", true },
        { "no clouds, a minute later", false },
        { "camera turned round", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheImageIsDrawnAgainOnlyWhenWhatItShowsChanged(string change, bool redraw)
    {
        // The name's prefix also picks the starting look, so the minute passes over a sky that had
        // no clouds from the first Update on.
        var look = change.StartsWith("no clouds", StringComparison.Ordinal) ? Day with { Features = 4, Clouds = 0 } : Day;
        bool clouds = (look.Features & 1) != 0;
        var image = new SkyImage();
        Assert.True(image.Update(look, Level, 10, clouds, 0.5f));
        // The first Update has nothing to reuse. These five, 1 to 5 ms later, must reuse it,
        // leaving Redraws at 1 and Reuses at 5 before the change.
        for (int i = 1; i <= 5; i++) Assert.False(image.Update(look, Level, 10 + i * 0.001f, clouds, 0.5f));

        // Time counts from the drawing at 10: with clouds, 10.05 is too soon for a new image and
        // 11 is not. Cases that change something else use 10.01, so that time alone can't cause
        // their redraw.
        var (next, rotation, time) = change switch
        {
            "nothing" => (look, Level, 10.01f),
            "suspension pitch, half a degree" => (look, Turned(0, 0.5f), 10.01f),
            "a few degrees of yaw and roll" => (look, Turned(3, 0.5f, 2), 10.01f),
            "a turn of 20 degrees" => (look, Turned(20), 10.01f),
            "looking down 15 degrees" => (look, Turned(0, 15), 10.01f),
            "a narrower window" => (look with { Width = 1024 }, Level, 10.01f),
            "a wider field of view" => (look with { FieldOfView = 61 }, Level, 10.01f),
            "another sun" => (look with { SunDirection = Vector3.Normalize(new Vector3(0.3f, -1, 0.6f)) }, Level, 10.01f),
            "fog comes in" => (look with { Features = look.Features | 8, FogAmount = 0.3f }, Level, 10.01f),
            "clouds a frame later" => (look, Level, 10.05f),
            "clouds a second later" => (look, Level, 11f),
            "no clouds, a minute later" => (look, Level, 70f),
            "camera turned round" => (look, Turned(180), 10.01f),
            _ => throw new ArgumentException(change),
        };
        Assert.Equal(redraw, image.Update(next, rotation, time, clouds, 0.5f));
        Assert.Equal(redraw ? 2 : 1, image.Redraws);
        // A redraw leaves the 5 reuses of the still stretch; without one, this call is the sixth.
        Assert.Equal(redraw ? 5 : 6, image.Reuses);
        // Drawn again, it serves the new view until that changes.
        Assert.False(image.Update(next, rotation, time, clouds, 0.5f));
    }

    [Fact]
    public void TheImageIsHalfTheScreenAndAMarginWiderAndWholeWithStars()
    {
        var image = new SkyImage();
        image.Update(Day, Level, 0, true, SkyImage.Scale(stars: false));
        // 1280 × 0.5 × 1.15 = 736 and 720 × 0.5 × 1.15 = 414; at full scale the same margin gives
        // 1472 and 828.
        Assert.Equal((736, 414), (image.Width, image.Height));
        image.Update(Day with { Features = 2, Stars = 0.7f }, Level, 0, false, SkyImage.Scale(stars: true));
        Assert.Equal((1472, 828), (image.Width, image.Height));
    }

    public static TheoryData<float, float, float> Views => new()
    {
        { 0, 0, 0 }, { 4, 1, 0 }, { -3, -2, 2 }, { 0, 0, 3 },
    };

    // Each screen pixel's view direction lands in the kept image where that direction was drawn.
    [Theory]
    [MemberData(nameof(Views))]
    public void APixelIsReadWhereItsDirectionWasDrawn(float yaw, float pitch, float roll)
    {
        var image = new SkyImage();
        image.Update(Day, Level, 0, true, 0.5f);
        var now = Turned(yaw, pitch, roll);
        var tan = SkyImage.CameraTanHalf(Day.FieldOfView, Day.Width, Day.Height);
        // Update is not called with the new rotation, so the image still stands for Level and the
        // map has to bridge the two views.
        image.ToImage(now, Day.Width, Day.Height, tan, out var ru, out var rv, out var rw);
        SkyImage.Basis(now, out var r, out var u, out var f);
        SkyImage.Basis(image.Rotation, out var r0, out var u0, out var f0);
        foreach (var (x, y) in new[] { (0.5f, 0.5f), (640.5f, 360.5f), (1279.5f, 719.5f), (100.5f, 650.5f) })
        {
            var p = new Vector3(x, y, 1);
            // The map is projective: the three rows give u, v and a weight, and u and v count only
            // once divided by it.
            float w = Vector3.Dot(rw, p);
            var uv = new Vector2(Vector3.Dot(ru, p), Vector3.Dot(rv, p)) / w;
            // The direction the screen pixel looks along, and the one the image drew at uv.
            var seen = Vector3.Normalize(f + (x / Day.Width * 2 - 1) * tan.X * r + (y / Day.Height * 2 - 1) * tan.Y * u);
            var drawn = Vector3.Normalize(f0 + (uv.X * 2 - 1) * image.TanHalf.X * r0 + (uv.Y * 2 - 1) * image.TanHalf.Y * u0);
            Assert.True(Vector3.Distance(seen, drawn) < 1e-4f, $"pixel ({x}, {y}) looks along {seen} but reads {drawn}");
            // The turns in Views are small enough for the margin to cover them, so even the corner
            // pixels must land inside the image.
            Assert.InRange(uv.X, 0, 1);
            Assert.InRange(uv.Y, 0, 1);
        }
    }
}
