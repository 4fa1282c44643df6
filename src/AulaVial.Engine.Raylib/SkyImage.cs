using System.Numerics;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// What the sky shows that does not depend on where the camera looks: its colours, the sun, the fog,
/// the features drawn, the window and the field of view. Two alike draw the same kept image.
/// </summary>
internal readonly record struct SkyLook(
    int Features, int Width, int Height, float FieldOfView,
    Color Zenith, Color Horizon, Color Ground, float Curve,
    float Clouds, Color CloudColor, float Stars,
    Vector3 SunDirection, Color SunColor, float SunGlow,
    Color FogColor, float FogAmount);

/// <summary>
/// When the kept sky image must be drawn again. The image is drawn for a view a little wider than the
/// camera's (<see cref="Margin"/>), and each frame reads it through the camera's own rotation, so the
/// sky stays exact while the camera turns or rocks: it is redrawn only when the screen would reach past
/// its edge, when the look, the window or the field of view changed, or when the clouds have drifted
/// about a pixel since it was drawn.
/// </summary>
internal sealed class SkyImage
{
    /// <summary>How much wider (in the tangent of the half angle) the kept image sees than the camera.</summary>
    public const float Margin = 0.15f;

    /// <summary>The clouds' drift in noise units a second (the sky shader's time * (0.004, 0.002)).</summary>
    public static readonly float CloudSpeed = new Vector2(0.004f, 0.002f).Length();

    private bool _valid;

    public SkyLook Look { get; private set; }

    /// <summary>The camera rotation and tangents of the half angles the kept image was drawn for.</summary>
    public Quaternion Rotation { get; private set; }
    public Vector2 TanHalf { get; private set; }

    /// <summary>The time its clouds were drawn at.</summary>
    public float Time { get; private set; }

    /// <summary>The kept image's size in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Times the image was drawn, and frames that only read it.</summary>
    public int Redraws { get; private set; }
    public int Reuses { get; private set; }

    /// <summary>The image's pixels per screen pixel (half: the sky is smooth; whole when it has stars, which are a few pixels wide).</summary>
    public static float Scale(bool stars) => stars ? 1f : 0.5f;

    public static Vector2 CameraTanHalf(float fieldOfView, int width, int height)
    {
        float tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector2(tanY * width / Math.Max(1, height), tanY);
    }

    /// <summary>
    /// True when the kept image must be drawn (again) for this frame; then it is taken as drawn for
    /// this look, rotation and time. <paramref name="scale"/> is the image's pixels per screen pixel.
    /// </summary>
    public bool Update(in SkyLook look, Quaternion rotation, float time, bool clouds, float scale)
    {
        var tan = CameraTanHalf(look.FieldOfView, look.Width, look.Height);
        if (_valid && look == Look && Covers(rotation, tan) && !CloudsMoved(rotation, tan, time, clouds))
        {
            Reuses++;
            return false;
        }
        _valid = true;
        Look = look;
        Rotation = rotation;
        TanHalf = tan * (1 + Margin);
        Time = time;
        Width = Math.Max(1, (int)MathF.Ceiling(look.Width * scale * (1 + Margin)));
        Height = Math.Max(1, (int)MathF.Ceiling(look.Height * scale * (1 + Margin)));
        Redraws++;
        return true;
    }

    /// <summary>Forgets the image (its texture was lost): the next frame draws it.</summary>
    public void Invalidate() => _valid = false;

    // The screen's four corners seen through the kept image's view, half a texel inside its edge
    // (bilinear reads stay within it). The screen is the convex hull of its corners, so that suffices.
    private bool Covers(Quaternion rotation, Vector2 tan)
    {
        Basis(Rotation, out var r0, out var u0, out var f0);
        Basis(rotation, out var r, out var u, out var f);
        float limitX = TanHalf.X * (1 - 1f / Width), limitY = TanHalf.Y * (1 - 1f / Height);
        for (int i = 0; i < 4; i++)
        {
            var d = f + (i % 2 == 0 ? -tan.X : tan.X) * r + (i < 2 ? -tan.Y : tan.Y) * u;
            float z = Vector3.Dot(d, f0);
            if (z <= 1e-4f) return false;
            if (MathF.Abs(Vector3.Dot(d, r0)) > z * limitX || MathF.Abs(Vector3.Dot(d, u0)) > z * limitY) return false;
        }
        return true;
    }

    // The clouds lie on a ceiling read through dir.xz / (dir.y + 0.08): a drift moves them most, in
    // angle, overhead. Their angular speed there, times the most screen pixels a radian covers
    // (at the screen's corners), bounds how many pixels they moved since the image was drawn.
    private bool CloudsMoved(Quaternion rotation, Vector2 tan, float time, bool clouds)
    {
        if (!clouds) return false;
        float highest = Math.Min(1, HighestSine(rotation, tan));
        float radians = MathF.Abs(time - Time) * CloudSpeed * (Math.Max(0, highest) + 0.08f) / 0.9f;
        float focal = Look.Height / 2f / tan.Y;
        float perRadian = focal * (1 + tan.X * tan.X + tan.Y * tan.Y);
        return radians * perRadian >= 1;
    }

    // The sine of the highest elevation on screen: straight up when the zenith is in view, otherwise
    // on the screen's edge (corners and the middles of the edges; a little more for the curve between).
    private static float HighestSine(Quaternion rotation, Vector2 tan)
    {
        Basis(rotation, out var r, out var u, out var f);
        var proj = new Vector3(Vector3.Dot(Vector3.UnitY, r), Vector3.Dot(Vector3.UnitY, u), Vector3.Dot(Vector3.UnitY, f));
        if (proj.Z > 0 && MathF.Abs(proj.X) <= proj.Z * tan.X && MathF.Abs(proj.Y) <= proj.Z * tan.Y) return 1;
        float best = -1;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                var d = Vector3.Normalize(f + i * tan.X * r + j * tan.Y * u);
                best = Math.Max(best, d.Y);
            }
        return best + 0.05f;
    }

    public static void Basis(Quaternion rotation, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>
    /// Three rows taking a screen pixel (gl_FragCoord.x, gl_FragCoord.y, 1) of a camera turned by
    /// <paramref name="rotation"/> to (u·w, v·w, w): u, v the kept image's texture coordinates of the
    /// same view direction.
    /// </summary>
    public void ToImage(Quaternion rotation, int width, int height, Vector2 tan, out Vector3 rowU, out Vector3 rowV, out Vector3 rowW)
    {
        Basis(Rotation, out var r0, out var u0, out var f0);
        Basis(rotation, out var r, out var u, out var f);
        // The view direction of pixel (x, y): c0·x + c1·y + c2.
        var c0 = 2 * tan.X / Math.Max(1, width) * r;
        var c1 = 2 * tan.Y / Math.Max(1, height) * u;
        var c2 = f - tan.X * r - tan.Y * u;
        // Into the image: u·w = d·(r0/(2Tx) + f0/2), v·w = d·(u0/(2Ty) + f0/2), w = d·f0.
        var a = r0 / (2 * TanHalf.X) + f0 / 2;
        var b = u0 / (2 * TanHalf.Y) + f0 / 2;
        rowU = new Vector3(Vector3.Dot(a, c0), Vector3.Dot(a, c1), Vector3.Dot(a, c2));
        rowV = new Vector3(Vector3.Dot(b, c0), Vector3.Dot(b, c1), Vector3.Dot(b, c2));
        rowW = new Vector3(Vector3.Dot(f0, c0), Vector3.Dot(f0, c1), Vector3.Dot(f0, c2));
    }
}
