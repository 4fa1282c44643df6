/*
 * Draws the player avatars as PNG files and writes the avatars.json that lists them. Generate
 * walks the table All; for each entry Draw paints the disc, clips to it and hands the canvas to
 * that entry's face method. The face methods use fixed coordinates on a 256 by 256 canvas centred
 * on 128, with y growing downwards, and share Body, Eyes, Cheeks and Smile. Later shapes cover
 * earlier ones, so the order of calls is part of the picture: for the cat, shoulders and ears,
 * then the head, then the features.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>Twelve friendly animal faces on coloured discs, two pages of six.</summary>
internal static class Avatars
{
    /// <summary>
    /// Check requires this width and height of the PNGs. The faces are drawn in literal coordinates
    /// for 256, so another value would leave them off centre and out of proportion.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Name is the picture's file name without extension as well as its name in avatars.json;
    /// Animal and Background are not written there.
    /// </summary>
    public sealed record Avatar(int Id, string Name, string Animal, SKColor Background, Action<SKCanvas> Face);

    /// <summary>
    /// Check requires ids that run from 1 in list order, at least twelve entries and an even number
    /// of them, so new avatars go at the end in pairs.
    /// </summary>
    public static IReadOnlyList<Avatar> All { get; } =
    [
        new(1, "avatar_01", "gato", Pal.Blue, Cat),
        new(2, "avatar_02", "perro", Pal.Amber, Dog),
        new(3, "avatar_03", "zorro", Pal.Green, Fox),
        new(4, "avatar_04", "oso", SKColor.Parse("#7B5FC7"), Bear),
        new(5, "avatar_05", "conejo", Pal.Red, Rabbit),
        new(6, "avatar_06", "búho", SKColor.Parse("#17A2A8"), Owl),
        new(7, "avatar_07", "panda", Pal.Green, Panda),
        new(8, "avatar_08", "león", Pal.Blue, Lion),
        new(9, "avatar_09", "rana", Pal.Yellow, Frog),
        new(10, "avatar_10", "pingüino", Pal.Amber, Penguin),
        new(11, "avatar_11", "koala", SKColor.Parse("#E0568F"), Koala),
        new(12, "avatar_12", "pollito", SKColor.Parse("#17A2A8"), Chick),
    ];

    public static void Generate(string contentDir, List<string> written)
    {
        string dir = Path.Combine(contentDir, "Avatars");
        Directory.CreateDirectory(dir);
        foreach (var a in All)
        {
            string path = Path.Combine(dir, a.Name + ".png");
            Gfx.Render(path, Size, Size, cv => Draw(cv, a));
            written.Add(path);
        }
        // Check compares field names in sequence, so id has to stay ahead of name.
        var list = All.Select(a => new Dictionary<string, object> { ["id"] = a.Id, ["name"] = a.Name }).ToList();
        Json.Write(Path.Combine(dir, "avatars.json"), list);
    }

    /// <summary>
    /// The two circles leave a darker rim between radius 118 and 126. The clip has radius 118, so a
    /// face cannot paint over the rim.
    /// </summary>
    static void Draw(SKCanvas cv, Avatar a)
    {
        const float c = Size / 2f;
        // Disc with a lighter rim; everything is clipped to it so the picture is round in any frame.
        cv.Circle(c, c, 126, a.Background.Darker(0.85f));
        cv.Circle(c, c, 118, a.Background);
        cv.Save();
        // The square runs from 10 to 246, and a corner radius of 118, half its side, turns it into
        // a circle.
        cv.ClipRoundRect(new SKRoundRect(new SKRect(c - 118, c - 118, c + 118, c + 118), 118), antialias: true);
        cv.RadialGlow(c - 30, c - 40, 120, SKColors.White.WithAlpha(50));
        // A face method that saves the canvas must restore it as often, or the Restore below would
        // undo the wrong state and leave the clip in place.
        a.Face(cv);
        cv.Restore();
    }

    // ---- shared features -------------------------------------------------------------

    static void Eyes(SKCanvas cv, float cx, float cy, float gap, float r, SKColor? ring = null)
    {
        // The eyes sit at cx - gap and cx + gap: the cat's 128 and 28 give 100 and 156. A ring
        // colour puts a larger disc under each eye, and null leaves it out.
        foreach (float x in new[] { cx - gap, cx + gap })
        {
            if (ring is { } rc)
            {
                cv.Circle(x, cy, r * 2.1f, rc);
            }
            cv.Oval(x, cy, r, r * 1.15f, Pal.Ink);
            // The glint is shifted the same way in both eyes rather than mirrored, as if lit from
            // one side. For r = 10 it lies 3.5 right of and 4 above the centre, with radius 3.8.
            cv.Circle(x + r * 0.35f, cy - r * 0.4f, r * 0.38f, SKColors.White);
        }
    }

    static void Cheeks(SKCanvas cv, float cx, float cy, float gap, float r = 11)
    {
        // Half transparent, so the colour underneath shows through; call it after the face has
        // been painted.
        cv.Oval(cx - gap, cy, r, r * 0.65f, SKColor.Parse("#FF8FA3").WithAlpha(150));
        cv.Oval(cx + gap, cy, r, r * 0.65f, SKColor.Parse("#FF8FA3").WithAlpha(150));
    }

    /// <summary>
    /// Joins two quadratic arcs at the middle, giving a mouth like a rounded w that spans cx - w to
    /// cx + w. The control points lie 0.7 w below cy, so each arc dips half of that: the frog's w =
    /// 36 reaches from 92 to 164 and sinks 12.6.
    /// </summary>
    static void Smile(SKCanvas cv, float cx, float cy, float w, SKColor c, float stroke = 5)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - w, cy);
        b.QuadTo(cx - w / 2, cy + w * 0.7f, cx, cy);
        b.QuadTo(cx + w / 2, cy + w * 0.7f, cx + w, cy);
        using var path = b.Detach();
        cv.PathStroke(path, c, stroke);
    }

    /// <summary>
    /// Shoulders whose centre lies below the canvas: they start at y = 210 and the disc's clip ends
    /// them at 246 or higher. Draw them before the head, which has to overlap them.
    /// </summary>
    static void Body(SKCanvas cv, SKColor c) => cv.Oval(128, 262, 88, 52, c);

    // ---- the animals ------------------------------------------------------------------

    static void Cat(SKCanvas cv)
    {
        // The ears mirror each other about x = 128, so a point at x has its twin at 256 - x, as 62
        // and 194. The head comes after them and hides their lower edges.
        var fur = SKColor.Parse("#F59B3C");
        Body(cv, fur.Darker(0.9f));
        cv.Poly(fur, 62, 120, 72, 40, 118, 86);
        cv.Poly(fur, 194, 120, 184, 40, 138, 86);
        cv.Poly(SKColor.Parse("#FFC7D1"), 74, 104, 80, 58, 106, 84);
        cv.Poly(SKColor.Parse("#FFC7D1"), 182, 104, 176, 58, 150, 84);
        cv.Oval(128, 138, 76, 66, fur);
        // Stripes on the forehead.
        cv.Poly(fur.Darker(0.8f), 118, 74, 138, 74, 128, 98);
        cv.Poly(fur.Darker(0.8f), 96, 80, 106, 78, 104, 96);
        cv.Poly(fur.Darker(0.8f), 160, 80, 150, 78, 152, 96);
        cv.Oval(128, 160, 34, 24, SKColor.Parse("#FFF1E0"));
        Eyes(cv, 128, 130, 28, 9);
        Cheeks(cv, 128, 156, 50);
        cv.Poly(SKColor.Parse("#E8647A"), 120, 148, 136, 148, 128, 157);
        Smile(cv, 128, 160, 12, Pal.Ink, 4);
        // The sign s mirrors each pair of whiskers, which run from 40 to 80 units either side of
        // the centre.
        foreach (int s in new[] { -1, 1 })
        {
            cv.Line(128 + s * 40, 154, 128 + s * 80, 146, Pal.Ink.WithAlpha(160), 3);
            cv.Line(128 + s * 40, 162, 128 + s * 80, 166, Pal.Ink.WithAlpha(160), 3);
        }
    }

    static void Dog(SKCanvas cv)
    {
        var fur = SKColor.Parse("#C98B55");
        var ear = SKColor.Parse("#7A4E2D");
        Body(cv, fur.Darker(0.9f));
        cv.Oval(128, 136, 72, 70, fur);
        // The ears are painted after the head so that they hang over it. Each turns about a point
        // near its top, and a positive angle is clockwise, so 18 swings the left ear's lower end
        // outwards, from (62, 182) to about (40, 178). Save and Restore keep the turn from
        // affecting later shapes.
        cv.Save();
        cv.RotateDegrees(18, 62, 110);
        cv.Oval(62, 130, 24, 52, ear);
        cv.Restore();
        cv.Save();
        cv.RotateDegrees(-18, 194, 110);
        cv.Oval(194, 130, 24, 52, ear);
        cv.Restore();
        cv.Oval(150, 112, 26, 22, SKColor.Parse("#F3E2CC")); // patch round one eye
        cv.Oval(128, 168, 38, 28, SKColor.Parse("#F3E2CC"));
        Eyes(cv, 128, 118, 26, 9);
        cv.Oval(128, 152, 15, 11, Pal.Ink);
        cv.Circle(123, 148, 4, SKColors.White.WithAlpha(180));
        cv.Line(128, 160, 128, 170, Pal.Ink, 4);
        Smile(cv, 128, 170, 14, Pal.Ink, 4);
        cv.Oval(134, 184, 8, 10, SKColor.Parse("#E8647A"));
    }

    static void Fox(SKCanvas cv)
    {
        var fur = SKColor.Parse("#F07A2A");
        var cream = SKColor.Parse("#FFF3E3");
        Body(cv, fur.Darker(0.9f));
        cv.Poly(fur, 56, 118, 70, 36, 116, 88);
        cv.Poly(fur, 200, 118, 186, 36, 140, 88);
        // Each dark tip reuses the apex of its ear, (70, 36) or (186, 36), so it covers just the
        // upper end; both must follow the ears.
        cv.Poly(Pal.Ink, 66, 70, 70, 36, 84, 60);
        cv.Poly(Pal.Ink, 190, 70, 186, 36, 172, 60);
        using var head = Gfx.PolyPath(52, 110, 128, 84, 204, 110, 190, 150, 128, 200, 66, 150);
        cv.PathFill(head, fur);
        using var mask = Gfx.PolyPath(62, 138, 110, 146, 128, 200, 146, 146, 194, 138, 176, 166, 128, 204, 80, 166);
        cv.PathFill(mask, cream);
        Eyes(cv, 128, 128, 30, 8);
        cv.Oval(128, 188, 10, 8, Pal.Ink);
        Cheeks(cv, 128, 160, 46, 9);
    }

    static void Bear(SKCanvas cv)
    {
        var fur = SKColor.Parse("#9A6A44");
        Body(cv, fur.Darker(0.9f));
        // Ears and their lighter centres share a centre point at half the radius, and the head is
        // painted afterwards to cover where they join it.
        cv.Circle(70, 78, 26, fur);
        cv.Circle(186, 78, 26, fur);
        cv.Circle(70, 78, 13, SKColor.Parse("#D9A77C"));
        cv.Circle(186, 78, 13, SKColor.Parse("#D9A77C"));
        cv.Oval(128, 138, 78, 72, fur);
        cv.Oval(128, 166, 36, 28, SKColor.Parse("#E4C19C"));
        Eyes(cv, 128, 126, 30, 9);
        cv.Oval(128, 154, 14, 10, Pal.Ink);
        cv.Line(128, 162, 128, 170, Pal.Ink, 4);
        Smile(cv, 128, 170, 13, Pal.Ink, 4);
        Cheeks(cv, 128, 152, 52);
    }

    static void Rabbit(SKCanvas cv)
    {
        var fur = SKColor.Parse("#F4F1EE");
        var pink = SKColor.Parse("#FFB3C3");
        Body(cv, fur.Darker(0.92f));
        // Here the ears rise above the turning point, so the negative angle leans the left one
        // outwards and the positive angle the right one. Their ends reach past the disc and are
        // cut by the clip that Draw sets.
        cv.Save();
        cv.RotateDegrees(-10, 98, 100);
        cv.Oval(98, 58, 20, 56, fur);
        cv.Oval(98, 62, 10, 42, pink);
        cv.Restore();
        cv.Save();
        cv.RotateDegrees(12, 158, 100);
        cv.Oval(158, 58, 20, 56, fur);
        cv.Oval(158, 62, 10, 42, pink);
        cv.Restore();
        cv.Oval(128, 150, 70, 62, fur);
        Eyes(cv, 128, 140, 28, 9);
        Cheeks(cv, 128, 166, 46);
        cv.Oval(128, 164, 9, 7, SKColor.Parse("#E8647A"));
        Smile(cv, 128, 172, 11, Pal.Ink, 4);
        cv.RRect(120, 176, 7, 11, 2, SKColors.White);
        cv.RRect(129, 176, 7, 11, 2, SKColors.White);
    }

    static void Owl(SKCanvas cv)
    {
        var body = SKColor.Parse("#8A5A3C");
        var belly = SKColor.Parse("#E9CFA8");
        // One tall oval serves as head and body, so Body is not called.
        cv.Oval(128, 170, 84, 92, body);
        cv.Poly(body, 52, 104, 62, 52, 96, 86);
        cv.Poly(body, 204, 104, 194, 52, 160, 86);
        cv.Oval(128, 196, 50, 50, belly);
        // Two rows of feather chevrons on the belly.
        foreach (var (x, y) in new[] { (108f, 182f), (128f, 182f), (148f, 182f), (118f, 204f), (138f, 204f) })
        {
            // Smile doubles as a feather mark here, 14 units wide.
            Smile(cv, x, y, 7, body.Lighter(0.15f), 3);
        }
        cv.Circle(96, 124, 30, SKColors.White);
        cv.Circle(160, 124, 30, SKColors.White);
        Eyes(cv, 128, 124, 32, 13);
        cv.Poly(Pal.Amber, 118, 146, 138, 146, 128, 166);
    }

    static void Panda(SKCanvas cv)
    {
        var white = SKColor.Parse("#F6F6F4");
        Body(cv, Pal.Ink);
        cv.Circle(68, 80, 26, Pal.Ink);
        cv.Circle(188, 80, 26, Pal.Ink);
        cv.Oval(128, 140, 78, 70, white);
        cv.Save();
        cv.RotateDegrees(-25, 98, 128);
        cv.Oval(98, 128, 19, 26, Pal.Ink);
        cv.Restore();
        cv.Save();
        cv.RotateDegrees(25, 158, 128);
        cv.Oval(158, 128, 19, 26, Pal.Ink);
        cv.Restore();
        // Drawn by hand because Eyes paints in Pal.Ink, which would vanish on the ink patches: a
        // white disc goes first and a smaller ink pupil one unit lower.
        foreach (float x in new[] { 100f, 156f })
        {
            cv.Circle(x, 126, 8, SKColors.White);
            cv.Circle(x, 127, 5, Pal.Ink);
        }
        cv.Oval(128, 158, 13, 9, Pal.Ink);
        Smile(cv, 128, 170, 12, Pal.Ink, 4);
        Cheeks(cv, 128, 166, 52);
    }

    static void Lion(SKCanvas cv)
    {
        var mane = SKColor.Parse("#B5651D");
        var face = SKColor.Parse("#F4B860");
        // Tufts stand about 25.7 degrees apart on an ellipse. Neighbouring centres are some 31
        // units apart at most and the radius is 30, so they overlap without gaps. The count is
        // even so that the two tones still alternate where the ring closes; the face then covers
        // the hole in the middle.
        for (int i = 0; i < 14; i++)
        {
            double ang = i * Math.PI * 2 / 14;
            cv.Circle(128 + (float)Math.Cos(ang) * 70, 136 + (float)Math.Sin(ang) * 66, 30, i % 2 == 0 ? mane : mane.Darker(0.88f));
        }
        cv.Circle(84, 86, 16, face);
        cv.Circle(172, 86, 16, face);
        cv.Oval(128, 138, 66, 62, face);
        cv.Oval(128, 168, 32, 22, SKColor.Parse("#FFE3B5"));
        Eyes(cv, 128, 128, 26, 8);
        cv.Poly(SKColor.Parse("#7A3E12"), 116, 150, 140, 150, 128, 164);
        Smile(cv, 128, 168, 12, Pal.Ink, 4);
        Cheeks(cv, 128, 152, 46);
    }

    static void Frog(SKCanvas cv)
    {
        var skin = SKColor.Parse("#4CAF50");
        Body(cv, skin.Darker(0.85f));
        cv.Oval(128, 158, 84, 60, skin);
        // Eye bulges, whites and pupils share x = 88 and 168, which is what the gap of 40 passed
        // to Eyes yields. Move them together.
        cv.Circle(88, 102, 30, skin);
        cv.Circle(168, 102, 30, skin);
        cv.Circle(88, 102, 20, SKColors.White);
        cv.Circle(168, 102, 20, SKColors.White);
        Eyes(cv, 128, 104, 40, 10);
        Cheeks(cv, 128, 166, 54, 13);
        Smile(cv, 128, 168, 36, SKColor.Parse("#1E5A22"), 5);
        cv.Circle(118, 146, 3, SKColor.Parse("#1E5A22"));
        cv.Circle(138, 146, 3, SKColor.Parse("#1E5A22"));
    }

    static void Penguin(SKCanvas cv)
    {
        var black = SKColor.Parse("#263238");
        cv.Oval(128, 170, 86, 100, black);
        // The two upper ovals overlap into a face with a notch at the top, and the third carries
        // the white down the belly; the black oval has to lie beneath them.
        cv.Oval(96, 146, 32, 50, SKColors.White);
        cv.Oval(160, 146, 32, 50, SKColors.White);
        cv.Oval(128, 220, 56, 50, SKColors.White);
        Eyes(cv, 128, 134, 26, 9);
        cv.Poly(Pal.Amber, 112, 156, 144, 156, 128, 176);
        Cheeks(cv, 128, 166, 48);
    }

    static void Koala(SKCanvas cv)
    {
        var fur = SKColor.Parse("#9EA7B3");
        var inner = SKColor.Parse("#E8ECF1");
        Body(cv, fur.Darker(0.9f));
        cv.Circle(60, 104, 38, fur);
        cv.Circle(196, 104, 38, fur);
        cv.Circle(60, 104, 22, inner);
        cv.Circle(196, 104, 22, inner);
        cv.Oval(128, 142, 72, 66, fur);
        Eyes(cv, 128, 126, 32, 8);
        // The tall nose reaches from 132 to 180, which is why the mouth sits as low as 184.
        cv.Oval(128, 156, 17, 24, SKColor.Parse("#3B3F46"));
        cv.Circle(122, 146, 4, SKColors.White.WithAlpha(160));
        Smile(cv, 128, 184, 10, Pal.Ink, 4);
        Cheeks(cv, 128, 162, 50);
    }

    static void Chick(SKCanvas cv)
    {
        var feather = SKColor.Parse("#FFD54A");
        cv.Oval(128, 160, 80, 80, feather);
        // The two tuft triangles meet at (128, 84), inside the top of the round body, so no gap
        // shows at their feet.
        cv.Poly(feather, 112, 86, 120, 62, 128, 84);
        cv.Poly(feather, 128, 84, 138, 58, 144, 88);
        cv.Oval(64, 180, 22, 32, feather.Darker(0.92f));
        cv.Oval(192, 180, 22, 32, feather.Darker(0.92f));
        Eyes(cv, 128, 142, 28, 9);
        cv.Poly(Pal.Amber.Darker(0.95f), 114, 160, 142, 160, 128, 178);
        Cheeks(cv, 128, 168, 48);
    }
}
