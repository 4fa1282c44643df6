/*
 * Paints flat vector backdrops and props onto a Skia canvas that the caller supplies, through
 * static methods that keep no state between calls. Each call paints over what is already there, so
 * the caller sets the depth by its order of calls: a sky first, then hills, then buildings, trees,
 * signs and people. Y grows downwards, so heights are subtracted from the ground or horizon line
 * passed in. Chance comes only from the seeds given to Hills and Building, so equal arguments give
 * equal shapes.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>Backdrops and props: sky, hills, trees, buildings, road signs and people.</summary>
internal static class Scenery
{
    /// <summary>
    /// The gradient starts at the top edge and runs 2 units past the horizon, so ground painted
    /// from the horizon down overlaps it instead of leaving a hairline between the two.
    /// </summary>
    public static void Sky(SKCanvas cv, float w, float horizon, bool dark = false)
    {
        var top = dark ? SKColor.Parse("#3D4B5C") : Pal.SkyHigh;
        var bottom = dark ? SKColor.Parse("#6B7A8A") : Pal.Sky;
        cv.VGradient(new SKRect(0, 0, w, horizon + 2), top, bottom);
    }

    /// <summary>
    /// Fills the same rectangle as Sky, so either can serve as the first layer; the colours are
    /// fixed.
    /// </summary>
    public static void Dusk(SKCanvas cv, float w, float horizon)
    {
        cv.VGradient(new SKRect(0, 0, w, horizon + 2), SKColor.Parse("#2E3A5C"), SKColor.Parse("#E08A5A"));
    }

    /// <summary>
    /// One generator feeds both ridges, so swapping the calls or drawing one more number changes
    /// the outlines for a given seed. The far ridge gets a height of 40 to 69 units and goes first;
    /// the near one, 18 to 33, then covers its foot. Null colours fall back to the palette.
    /// </summary>
    public static void Hills(SKCanvas cv, float w, float horizon, int seed, SKColor? far = null, SKColor? near = null)
    {
        var rnd = new Random(seed);
        DrawRidge(cv, w, horizon, 40 + rnd.Next(30), rnd, far ?? Pal.HillFar);
        DrawRidge(cv, w, horizon, 18 + rnd.Next(16), rnd, near ?? Pal.Hill);
    }

    /// <summary>
    /// Builds a closed shape whose base lies 1 unit below the horizon, then walks right in random
    /// steps until it has passed w.
    /// </summary>
    static void DrawRidge(SKCanvas cv, float w, float horizon, float height, Random rnd, SKColor c)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0, horizon + 1);
        float x = 0;
        float y = horizon - height * (float)rnd.NextDouble();
        b.LineTo(0, y);
        while (x < w)
        {
            // Steps are 120 to 280 units wide, so the last one may end beyond w; the outline then
            // returns to the corner at w.
            float nx = x + 120 + (float)rnd.NextDouble() * 160;
            // Each step ends at 30% to 100% of the height, which keeps the ridge from dropping to
            // the horizon after its first point.
            float ny = horizon - height * (0.3f + 0.7f * (float)rnd.NextDouble());
            // The control point sits half a height above the end point, so each step arches. The
            // crest can therefore pass the nominal height: with both ends at full height 40, the
            // middle of the curve reaches 50.
            b.QuadTo((x + nx) / 2, ny - height * 0.5f, nx, ny);
            x = nx;
        }
        b.LineTo(w, horizon + 1);
        b.Close();
        using var path = b.Detach();
        cv.PathFill(path, c);
    }

    /// <summary>
    /// All measures are fractions of size, but size is not the full height: the main crown is
    /// centred at 0.95 with radius 0.42, so a tree of size 100 stands 137 units tall. The trunk
    /// goes before the crown, which hides its top end.
    /// </summary>
    public static void Tree(SKCanvas cv, float x, float ground, float size, SKColor? leaf = null)
    {
        var green = leaf ?? SKColor.Parse("#4E9A5B");
        cv.ShadowOval(x, ground, size * 0.5f, size * 0.08f, 50);
        cv.RRect(x - size * 0.07f, ground - size * 0.7f, size * 0.14f, size * 0.7f, size * 0.03f, SKColor.Parse("#7A5535"));
        cv.Circle(x, ground - size * 0.95f, size * 0.42f, green);
        cv.Circle(x - size * 0.26f, ground - size * 0.72f, size * 0.3f, green.Darker(0.92f));
        cv.Circle(x + size * 0.26f, ground - size * 0.74f, size * 0.3f, green.Darker(0.88f));
        cv.Circle(x - size * 0.12f, ground - size * 1.1f, size * 0.16f, green.Lighter(0.15f));
    }

    /// <summary>
    /// The upper tier is painted second so that its base, at 0.55 of size, hides the tip of the
    /// lower tier at 0.75. The tree ends at 1.05 times size.
    /// </summary>
    public static void Pine(SKCanvas cv, float x, float ground, float size)
    {
        var green = SKColor.Parse("#3F7F55");
        cv.Rect(x - size * 0.05f, ground - size * 0.25f, size * 0.1f, size * 0.25f, SKColor.Parse("#6B4A2E"));
        cv.Poly(green, x - size * 0.35f, ground - size * 0.2f, x, ground - size * 0.75f, x + size * 0.35f, ground - size * 0.2f);
        cv.Poly(green.Lighter(0.1f), x - size * 0.27f, ground - size * 0.55f, x, ground - size * 1.05f, x + size * 0.27f, ground - size * 0.55f);
    }

    /// <summary>A simple block of flats with window rows; the seed varies height and colour.</summary>
    public static void Building(SKCanvas cv, float x, float ground, float w, float h, SKColor c, int seed)
    {
        // The seed decides only which windows are pale; height and colour come straight from h and
        // c. One number is drawn per window, row by row from the top, so a change in rows or
        // columns shifts the pattern.
        var rnd = new Random(seed);
        cv.Rect(x, ground - h, w, h, c);
        // The roof slab overhangs each wall by 4 units and overlaps the top of the facade by 2, so
        // no gap shows.
        cv.Rect(x - 4, ground - h - 8, w + 8, 10, c.Darker(0.85f));
        int cols = Math.Max(2, (int)(w / 46));
        // Storeys are 50 units apart and 40 units are kept free: h = 240 gives 4 rows, the last
        // ending 42 units above the ground. The minimum of 2 rows needs about 98 units of wall.
        int rows = Math.Max(2, (int)((h - 40) / 50));
        float cw = w / cols;
        for (int r = 0; r < rows; r++)
        {
            for (int k = 0; k < cols; k++)
            {
                var glass = rnd.NextDouble() < 0.25 ? Pal.Glass.Lighter(0.4f) : Pal.Glass.Darker(0.85f);
                // Each window takes the middle 56% of its column, with 22% left on either side, so
                // spacing stays even whatever the width.
                cv.RRect(x + k * cw + cw * 0.22f, ground - h + 18 + r * 50, cw * 0.56f, 30, 3, glass);
            }
        }
    }

    // ---- road signs (Spanish catalogue shapes and colours) ----------------------------------

    public static void Post(SKCanvas cv, float x, float top, float ground, float width = 10)
    {
        // x is the middle of the post, while top and ground are y positions; the height is their
        // difference.
        cv.RRect(x - width / 2, top, width, ground - top, width / 3, SKColor.Parse("#8E959E"));
    }

    /// <summary>A round regulatory sign: red ring on white with a number (speed limit).</summary>
    public static void SpeedSign(SKCanvas cv, float cx, float cy, float r, string text)
    {
        // Discs are stacked from large to small, and what stays visible of each forms the rim and
        // the ring: red shows between 0.72 and 0.94 of r. The shadow offset is a fixed 3 by 4
        // units and does not grow with r.
        cv.Circle(cx + 3, cy + 4, r, new SKColor(0, 0, 0, 50));
        cv.Circle(cx, cy, r, SKColors.White);
        cv.Circle(cx, cy, r * 0.94f, Pal.Red);
        cv.Circle(cx, cy, r * 0.72f, SKColors.White);
        // Three characters get a smaller size than two. With r = 50, "120" is set at 31 and "50"
        // at 40, both limited to a width of 60 inside a white disc 72 across.
        cv.Text(text, cx, cy, r * (text.Length > 2 ? 0.62f : 0.8f), Pal.Ink, maxWidth: r * 1.2f);
    }

    /// <summary>R-2: red octagon with STOP.</summary>
    public static void StopSign(SKCanvas cv, float cx, float cy, float r)
    {
        using var outer = Octagon(cx, cy, r);
        // The inner octagon is 90% of the outer one, so painting it second leaves the white
        // border.
        using var inner = Octagon(cx, cy, r * 0.9f);
        cv.Shadow(outer, 3, 4, 4, 60);
        cv.PathFill(outer, SKColors.White);
        cv.PathFill(inner, Pal.Red);
        cv.Text("STOP", cx, cy, r * 0.55f, SKColors.White, maxWidth: r * 1.5f);
    }

    /// <summary>
    /// Here r reaches to the corners, not to the flat sides. Starting at 22.5 degrees puts flats at
    /// the top, bottom and sides: with r = 100 the first corner is at (92.4, 38.3), so the sign is
    /// about 185 wide.
    /// </summary>
    static SKPath Octagon(float cx, float cy, float r)
    {
        var xy = new float[16];
        for (int i = 0; i < 8; i++)
        {
            double a = Math.PI / 8 + i * Math.PI / 4;
            xy[i * 2] = cx + (float)Math.Cos(a) * r;
            xy[i * 2 + 1] = cy + (float)Math.Sin(a) * r;
        }
        return Gfx.PolyPath(xy);
    }

    /// <summary>R-1: inverted triangle, red border, white centre.</summary>
    public static void GiveWaySign(SKCanvas cv, float cx, float cy, float r)
    {
        // The sign is 2r wide and 1.5r high, and cy is the middle of that height, not the
        // triangle's centroid.
        float h = r * 1.5f;
        using var outer = Gfx.PolyPath(cx - r, cy - h / 2, cx + r, cy - h / 2, cx, cy + h / 2);
        cv.Shadow(outer, 3, 4, 4, 60);
        cv.PathFill(outer, Pal.Red);
        float r2 = r * 0.62f, h2 = h * 0.62f;
        // The white triangle is shifted down by 14% of the height to keep the border even. For r =
        // 100 the centroids then lie at cy - 25 and cy - 23; without the shift the top band would
        // vanish.
        cv.Poly(SKColors.White, cx - r2, cy - h / 2 + h * 0.14f, cx + r2, cy - h / 2 + h * 0.14f, cx, cy - h / 2 + h * 0.14f + h2);
    }

    /// <summary>S-1 (autopista): blue square with the white bridge-and-carriageways pictogram.</summary>
    public static void MotorwaySign(SKCanvas cv, float cx, float cy, float s)
    {
        cv.RRect(cx - s / 2 + 3, cy - s / 2 + 4, s, s, s * 0.08f, new SKColor(0, 0, 0, 50));
        cv.RRect(cx - s / 2, cy - s / 2, s, s, s * 0.08f, SKColors.White);
        // An inset of 4% on each side leaves the white plate below visible as a border.
        cv.RRect(cx - s / 2 + s * 0.04f, cy - s / 2 + s * 0.04f, s * 0.92f, s * 0.92f, s * 0.06f, Pal.Blue);
        // Two carriageways converging, with the bridge across them.
        cv.Poly(SKColors.White, cx - s * 0.34f, cy + s * 0.38f, cx - s * 0.06f, cy - s * 0.05f, cx - s * 0.02f, cy - s * 0.05f, cx - s * 0.12f, cy + s * 0.38f);
        // Mirrors the left carriageway by flipping the sign of the x offsets, so a change to one
        // needs the same change in the other.
        cv.Poly(SKColors.White, cx + s * 0.34f, cy + s * 0.38f, cx + s * 0.06f, cy - s * 0.05f, cx + s * 0.02f, cy - s * 0.05f, cx + s * 0.12f, cy + s * 0.38f);
        cv.RRect(cx - s * 0.38f, cy - s * 0.2f, s * 0.76f, s * 0.09f, 2, SKColors.White);
        cv.Rect(cx - s * 0.3f, cy - s * 0.11f, s * 0.06f, s * 0.1f, SKColors.White);
        cv.Rect(cx + s * 0.24f, cy - s * 0.11f, s * 0.06f, s * 0.1f, SKColors.White);
    }

    // ---- people ----------------------------------------------------------------------------

    /// <summary>A standing figure, flat style, feet on <paramref name="ground"/>.</summary>
    public static void Person(SKCanvas cv, float x, float ground, float h, SKColor shirt, SKColor trousers,
        bool vest = false, bool walking = false, float facing = 1, bool child = false)
    {
        // One unit is 1% of the height, so the numbers below read as percentages of h above the
        // ground. The hair ends at 102, just over the nominal height.
        float u = h / 100f;
        // A child is drawn by a separate method that takes no vest, walking or facing, so those
        // arguments have no effect here.
        if (child)
        {
            Child(cv, x, ground, h, shirt, trousers);
            return;
        }
        var skin = Pal.Skin;
        cv.ShadowOval(x, ground, 16 * u, 3 * u, 50);
        // Legs.
        if (walking)
        {
            // Both legs start from one hip point, which the body painted afterwards covers: its
            // lower edge is at 42 units and the hip at 46.
            cv.Line(x, ground - 46 * u, x - 9 * u * facing, ground - 2 * u, trousers, 9 * u);
            cv.Line(x, ground - 46 * u, x + 11 * u * facing, ground - 2 * u, trousers.Darker(0.85f), 9 * u);
        }
        else
        {
            cv.Line(x - 4 * u, ground - 46 * u, x - 5 * u, ground - 2 * u, trousers, 9 * u);
            cv.Line(x + 4 * u, ground - 46 * u, x + 5 * u, ground - 2 * u, trousers.Darker(0.9f), 9 * u);
        }
        // Body and arms.
        cv.RRect(x - 11 * u, ground - 80 * u, 22 * u, 38 * u, 8 * u, shirt);
        if (vest)
        {
            // The vest goes over the shirt but before the arms, so the sleeves stay in the shirt
            // colour.
            cv.RRect(x - 11 * u, ground - 78 * u, 22 * u, 32 * u, 6 * u, SKColor.Parse("#D8F000"));
            cv.Rect(x - 11 * u, ground - 62 * u, 22 * u, 4 * u, SKColor.Parse("#E9EEF2"));
            cv.Rect(x - 11 * u, ground - 54 * u, 22 * u, 4 * u, SKColor.Parse("#E9EEF2"));
        }
        float swing = walking ? 8 * u : 2 * u;
        cv.Line(x - 10 * u, ground - 76 * u, x - 12 * u - swing * facing, ground - 50 * u, shirt.Darker(0.9f), 7 * u);
        cv.Line(x + 10 * u, ground - 76 * u, x + 12 * u + swing * facing, ground - 50 * u, shirt.Darker(0.85f), 7 * u);
        // Each hand repeats the x expression of its arm's end, so the two must change together.
        cv.Circle(x - 12 * u - swing * facing, ground - 49 * u, 4 * u, skin);
        cv.Circle(x + 12 * u + swing * facing, ground - 49 * u, 4 * u, skin);
        // Head with hair.
        cv.Circle(x, ground - 91 * u, 10 * u, skin);
        using var hair = new SKPathBuilder();
        // With y pointing down, 180 degrees from the left end sweeps over the top; closing the arc
        // adds the straight hairline, near the centre of the head.
        hair.AddArc(new SKRect(x - 10.5f * u, ground - 102 * u, x + 10.5f * u, ground - 81 * u), 180, 180);
        hair.Close();
        using var hp = hair.Detach();
        cv.PathFill(hp, SKColor.Parse("#4A3426"));
    }

    /// <summary>A child: bigger head, shorter limbs, so the figure reads as a child at a glance.</summary>
    static void Child(SKCanvas cv, float x, float ground, float h, SKColor shirt, SKColor trousers)
    {
        // Uses the same percentage units as Person, but the head radius is 15 instead of 10 and
        // the hips sit at 40 instead of 46.
        float u = h / 100f;
        cv.ShadowOval(x, ground, 18 * u, 3 * u, 50);
        cv.Line(x - 5 * u, ground - 40 * u, x - 6 * u, ground - 3 * u, trousers, 11 * u);
        cv.Line(x + 5 * u, ground - 40 * u, x + 6 * u, ground - 3 * u, trousers.Darker(0.9f), 11 * u);
        // The shoes come after the legs to hide their ends, which stop 3 units above the ground.
        cv.RRect(x - 9 * u, ground - 4 * u, 8 * u, 4 * u, 2 * u, Pal.Ink);
        cv.RRect(x + 2 * u, ground - 4 * u, 8 * u, 4 * u, 2 * u, Pal.Ink);
        cv.RRect(x - 14 * u, ground - 72 * u, 28 * u, 36 * u, 10 * u, shirt);
        cv.Line(x - 13 * u, ground - 66 * u, x - 17 * u, ground - 44 * u, shirt.Darker(0.9f), 8 * u);
        cv.Line(x + 13 * u, ground - 66 * u, x + 17 * u, ground - 44 * u, shirt.Darker(0.85f), 8 * u);
        cv.Circle(x - 17 * u, ground - 42 * u, 4.5f * u, Pal.Skin);
        cv.Circle(x + 17 * u, ground - 42 * u, 4.5f * u, Pal.Skin);
        cv.Circle(x, ground - 85 * u, 15 * u, Pal.Skin);
        using var hair = new SKPathBuilder();
        hair.AddArc(new SKRect(x - 15.5f * u, ground - 101 * u, x + 15.5f * u, ground - 74 * u), 180, 180);
        hair.Close();
        using var hp = hair.Detach();
        cv.PathFill(hp, SKColor.Parse("#7A4E2D"));
        cv.Circle(x - 5 * u, ground - 84 * u, 1.8f * u, Pal.Ink);
        cv.Circle(x + 5 * u, ground - 84 * u, 1.8f * u, Pal.Ink);
        using var smile = Gfx.Stroke(Pal.Ink, 1.5f * u);
        // Sweeping from 20 to 160 degrees follows the lower side of the oval, which makes the
        // mouth curve up at its ends.
        cv.DrawArc(new SKRect(x - 5 * u, ground - 82 * u, x + 5 * u, ground - 75 * u), 20, 140, false, smile);
    }

    /// <summary>A cyclist seen from the side, riding to the right.</summary>
    public static void Cyclist(SKCanvas cv, float x, float ground, float h, SKColor jersey)
    {
        // The helmet ends at 85 units, so the drawn rider and bicycle take up about 85% of h.
        float u = h / 100f;
        var frame = Pal.Blue;
        float wr = 17 * u;
        float bx = x - 24 * u, fx = x + 26 * u, wy = ground - wr;
        foreach (float wx in new[] { bx, fx })
        {
            using var tyre = Gfx.Stroke(Pal.Tyre, 3.5f * u);
            cv.DrawCircle(wx, wy, wr, tyre);
            cv.Circle(wx, wy, 2 * u, Pal.Light);
        }
        // These joints are shared by the frame and the rider: saddle (sx, sy), steering head (hx,
        // hy) and pedals (px, py) at axle height. Moving one moves each tube and limb tied to it.
        float sx = x - 8 * u, sy = ground - 40 * u, hx = x + 20 * u, hy = ground - 44 * u, px = x, py = wy;
        cv.Line(bx, wy, px, py, frame, 3 * u);
        cv.Line(px, py, sx, sy, frame, 3 * u);
        cv.Line(bx, wy, sx, sy, frame, 3 * u);
        cv.Line(sx + 2 * u, sy, hx - 2 * u, hy + 2 * u, frame, 3 * u);
        cv.Line(px, py, hx - 2 * u, hy + 2 * u, frame, 3 * u);
        cv.Line(fx, wy, hx, hy, frame, 3 * u);
        cv.Line(hx, hy, hx + 5 * u, hy - 4 * u, Pal.Ink, 3 * u);
        // Rider: leg on the pedal, body leaning forward, helmet.
        cv.Line(sx, sy - 2 * u, px + 6 * u, py - 4 * u, SKColor.Parse("#263238"), 6 * u);
        cv.Line(sx, sy - 2 * u, hx - 2 * u, ground - 68 * u, jersey, 9 * u);
        cv.Line(hx - 4 * u, ground - 66 * u, hx + 4 * u, hy - 4 * u, jersey.Darker(0.85f), 5 * u);
        cv.Circle(hx + 2 * u, ground - 76 * u, 7 * u, Pal.Skin);
        using var helmet = new SKPathBuilder();
        helmet.AddArc(new SKRect(hx - 7 * u, ground - 85 * u, hx + 11 * u, ground - 71 * u), 180, 180);
        helmet.Close();
        using var hp = helmet.Detach();
        cv.PathFill(hp, Pal.Red);
    }
}
