/*
 * Draws the navigator's map and its two turn arrows into pixel buffers and hands them out as
 * textures. Each picture is drawn the first time its property is read and the same texture is
 * returned from then on. A picture starts as a Canvas2D filled with one colour, takes shapes in
 * painting order, later ones over earlier, and ends in ToTexture. Lines, discs and triangles are
 * given as a signed distance that Shape turns into pixel coverage, and all drawing goes through
 * Blend, which also clips.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Circuit;

/// <summary>
/// The pictures of the phone navigator, drawn by code: the map with the route, the turn arrows
/// (on the map and on the buttons). Flat shapes, smooth edges, made once per process.
/// </summary>
public static class PhoneArt
{
    private static readonly Color MapGround = Color.FromHex("#E9E5DC");
    private static readonly Color MapStreet = Color.FromHex("#FFFFFF");
    private static readonly Color MapBlock = Color.FromHex("#D6D0C4");
    private static readonly Color Route = Color.FromHex("#1F7AE0");

    public static Texture Map => map.Value;
    public static Texture LeftArrow => leftArrow.Value;
    public static Texture RightArrow => rightArrow.Value;

    private static readonly Lazy<Texture> map = new(() =>
    {
        var c = new Canvas2D(220, 300, MapGround);
        // Blocks may start off the canvas, as Blend drops what falls outside: the first column
        // spans -26 to 36 and shows only from 0.
        for (var x = -40; x < 260; x += 90)
        {
            for (var y = -20; y < 320; y += 100)
            {
                c.Rect(x + 14, y + 14, 62, 72, MapBlock);
            }
        }
        // Streets go on after the blocks and cut through them: the one at 95 covers 87 to 103 of a
        // block from 64 to 126.
        foreach (var x in new[] { 5f, 95f, 185f })
        {
            c.Line(new Vector2(x, 0), new Vector2(x, 300), 16, MapStreet);
        }
        foreach (var y in new[] { 50f, 150f, 250f })
        {
            c.Line(new Vector2(0, y), new Vector2(220, y), 16, MapStreet);
        }
        // From the bottom edge up to the middle crossroads. At 10 wide on a 16 wide street it
        // leaves 3 pixels of white on each side.
        c.Line(new Vector2(95, 300), new Vector2(95, 150), 10, Route);
        // The smaller disc drawn next leaves a white ring 4 pixels wide.
        c.Disc(new Vector2(95, 262), 12, Color.White);
        c.Disc(new Vector2(95, 262), 8, Route);
        return c.ToTexture("PhoneMap");
    });

    private static readonly Lazy<Texture> leftArrow = new(() => TurnArrow(-1));
    private static readonly Lazy<Texture> rightArrow = new(() => TurnArrow(1));

    /// <summary>A bent arrow: up from the bottom, then off to one side, with a wide head.</summary>
    private static Texture TurnArrow(int side)
    {
        // Transparent, but white rather than black, so that filtering at the arrow's edge does not
        // mix in a dark fringe.
        var c = new Canvas2D(160, 160, new Color(1, 1, 1, 0));
        // Everything mirrors about x = 80. For side 1 the corner is at 58, the neck at 102 and the
        // tip at 142; for side -1 they are 102, 58 and 18.
        var corner = new Vector2(80 - side * 22, 62);
        c.Line(new Vector2(80 - side * 22, 150), corner, 26, Color.White);
        var tip = new Vector2(80 + side * 62, 62);
        var neck = new Vector2(80 + side * 22, 62);
        c.Line(corner, neck, 26, Color.White);
        c.Triangle(tip, new Vector2(neck.X, 22), new Vector2(neck.X, 102), Color.White);
        return c.ToTexture(side < 0 ? "ArrowLeft" : "ArrowRight");
    }

    /// <summary>A tiny soft-edged rasteriser over an RGBA buffer.</summary>
    private sealed class Canvas2D
    {
        private readonly int w;
        private readonly int h;
        private readonly Color[] px;

        public Canvas2D(int w, int h, Color fill)
        {
            this.w = w;
            this.h = h;
            px = Enumerable.Repeat(fill, w * h).ToArray();
        }

        private void Blend(int x, int y, Color c, float coverage)
        {
            if (x < 0 || y < 0 || x >= w || y >= h || coverage <= 0)
            {
                return;
            }
            // Source-over blending with colours not premultiplied, hence the division by outA.
            // White at half coverage over a transparent pixel gives alpha 0.5 and still pure
            // white. The check on outA avoids dividing by zero.
            var a = c.a * Math.Clamp(coverage, 0, 1);
            ref var d = ref px[y * w + x];
            var outA = a + d.a * (1 - a);
            if (outA <= 0)
            {
                return;
            }
            d = new Color((c.r * a + d.r * d.a * (1 - a)) / outA, (c.g * a + d.g * d.a * (1 - a)) / outA, (c.b * a + d.b * d.a * (1 - a)) / outA, outA);
        }

        public void Rect(float x0, float y0, float rw, float rh, Color c)
        {
            // Whole pixels at full coverage: unlike the other shapes, a rectangle gets no soft
            // edge.
            for (var y = (int)y0; y < y0 + rh; y++)
            {
                for (var x = (int)x0; x < x0 + rw; x++)
                {
                    Blend(x, y, c, 1);
                }
            }
        }

        /// <summary>
        /// Positive inside, zero on the outline, negative outside, as Shape expects.
        /// </summary>
        public void Disc(Vector2 centre, float r, Color c) => Shape(p => r - Vector2.Distance(p, centre), c);

        /// <summary>
        /// Distance to the segment also rounds the ends, which is what fills the outer corner of
        /// the bent arrow.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float width, Color c) => Shape(p => width / 2 - DistanceToSegment(p, a, b), c);

        /// <summary>
        /// The smallest of the three edge distances, so a point counts as inside only when it is
        /// inside every edge.
        /// </summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c0, Color c) => Shape(p => MathF.Min(Edge(p, a, b, c0), MathF.Min(Edge(p, b, c0, a), Edge(p, c0, a, b))), c);

        /// <summary>Fills where <paramref name="inside"/> (a signed distance in pixels) is positive, a pixel of soft edge.</summary>
        private void Shape(Func<Vector2, float> inside, Color c)
        {
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Samples the pixel's centre. A centre on the outline gets half coverage, one
                    // half a pixel inside gets all, one half a pixel outside none. Each shape
                    // visits the whole canvas, so cost grows with its area.
                    Blend(x, y, c, inside(new Vector2(x + 0.5f, y + 0.5f)) + 0.5f);
                }
            }
        }

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // The floor on the squared length keeps a segment of zero length from dividing by
            // zero; it then acts as a point.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            return Vector2.Distance(p, a + t * ab);
        }

        /// <summary>Distance of p inside the edge a–b, on the side of <paramref name="opposite"/>.</summary>
        private static float Edge(Vector2 p, Vector2 a, Vector2 b, Vector2 opposite)
        {
            // Perpendicular to the edge, then flipped if needed towards the third corner, so
            // corners may come in either order. The edge's two ends must differ.
            var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            if (Vector2.Dot(opposite - a, n) < 0)
            {
                n = -n;
            }
            return Vector2.Dot(p - a, n);
        }

        public Texture ToTexture(string name)
        {
            // Four bytes a pixel in the order red, green, blue, alpha, rows from y = 0 on.
            var bytes = new byte[w * h * 4];
            for (var i = 0; i < px.Length; i++)
            {
                var (r, g, b, a) = px[i].ToBytes();
                bytes[i * 4] = r;
                bytes[i * 4 + 1] = g;
                bytes[i * 4 + 2] = b;
                bytes[i * 4 + 3] = a;
            }
            return new Texture(name, w, h, bytes);
        }
    }
}
