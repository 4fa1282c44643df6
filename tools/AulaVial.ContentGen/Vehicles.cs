/*
 * Draws cars, a van, a motorbike and a lorry as flat vector art, optionally with defects that a
 * viewer can spot. Each public vehicle method calls Place, which moves and scales the canvas and
 * then runs a drawing callback in the vehicle's own units, with y = 0 on the ground and negative y
 * upwards. Painting order creates the depth: shadow first, and later shapes cover earlier ones.
 * Wheel, Cracks, Plate and Glow supply parts used by several vehicles. Save and Restore calls must
 * stay paired, because a leftover clip or rotation would affect whatever is drawn next.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>
/// Values are powers of two so that several defects can be combined with |; a new one would take
/// 256. Each vehicle tests only the flags it has a part for and silently ignores the rest: the van
/// reacts to LooseRoofLoad alone, the lorry to MissingMirror alone, and the rear view to the plate
/// and brake light.
/// </summary>
[Flags]
internal enum Defect
{
    None = 0,
    FlatFrontTyre = 1,
    BaldRearTyre = 2,
    BrokenHeadlight = 4,
    CrackedWindscreen = 8,
    MissingMirror = 16,
    LooseRoofLoad = 32,
    MissingPlate = 64,
    BrokenBrakeLight = 128,
}

/// <summary>
/// Vehicles in flat vector style. Each is drawn in its own units around (0, 0) on the ground line,
/// so the caller places and scales it; a defect changes only the part it concerns.
/// </summary>
internal static class Vehicles
{
    static readonly SKColor Arch = SKColor.Parse("#23262B");
    /// <summary>
    /// Shared by bumpers, racks, chassis and lamp housings, so a change here shows on each vehicle.
    /// </summary>
    static readonly SKColor Trim = SKColor.Parse("#33373E");
    static readonly SKColor LampOn = SKColor.Parse("#FFF6D6");
    /// <summary>
    /// Colour of the tail lamps in the side views; the rear view uses brighter reds for lit brake
    /// lamps.
    /// </summary>
    static readonly SKColor Tail = SKColor.Parse("#D7263D");

    /// <summary>
    /// Translating before scaling keeps x and ground in the caller's units; the other way round
    /// they would be scaled too. With x = 400, ground = 600 and scale 0.5, the local point (-220,
    /// -52) lands at (290, 574). The callback runs at once, between Save and Restore, so the
    /// caller's canvas state comes back unchanged.
    /// </summary>
    static void Place(SKCanvas cv, float x, float ground, float scale, Action body)
    {
        cv.Save();
        cv.Translate(x, ground);
        cv.Scale(scale);
        body();
        cv.Restore();
    }

    // ---- wheels -----------------------------------------------------------------------------

    /// <summary>A side-view wheel; a worn tyre loses its tread and shows the cords.</summary>
    /// <summary>A side-view body with its shadow, and the two wheel arches cut into the body only.</summary>
    static void BodyWithArches(SKCanvas cv, SKPath body, SKColor paint, float rearArchX, float frontArchX)
    {
        // The shadow has to come before the fill, which covers all of it but the edge.
        cv.Shadow(body, 0, 3, 3, 40);
        cv.PathFill(body, paint);
        cv.Save();
        // The clip keeps the dark circles inside the body; without it they would show below the
        // sill. They have radius 52 around the axle height of -42, so a wheel of radius 42 leaves
        // a dark gap of 10 units. The x positions must match those later passed to Wheel.
        cv.ClipPath(body, antialias: true);
        cv.Circle(rearArchX, -42, 52, Arch);
        cv.Circle(frontArchX, -42, 52, Arch);
        cv.Restore();
    }

    /// <summary>
    /// (cx, cy) is the axle, so a wheel stands on the ground when cy + r is the ground line. A flat
    /// tyre takes its own branch and returns early, so flat wins if both flags are set.
    /// </summary>
    public static void Wheel(SKCanvas cv, float cx, float cy, float r, bool bald = false, bool flat = false)
    {
        if (flat)
        {
            // No air: the rim sits low and the rubber spreads out flat and wide on the ground.
            float ground = cy + r;
            // The hub drops by 30% of the radius: with r = 42 and cy = -42 it sits at -29.4
            // instead. The caller passes the same cy as for a sound tyre.
            float hub = cy + r * 0.3f;
            using var tyre = new SKPathBuilder();
            tyre.MoveTo(cx - r * 0.98f, hub);
            // Sweeps half a circle over the top, from left to right around the lowered hub, and
            // joins the outline already begun.
            tyre.ArcTo(new SKRect(cx - r * 0.98f, hub - r * 0.98f, cx + r * 0.98f, hub + r * 0.98f), 180, 180, false);
            // From here the side bulges out towards 1.32r and returns to 1.12r on the ground; the
            // curve after the base line mirrors it, so both need the same numbers.
            tyre.CubicTo(cx + r * 0.98f, hub + r * 0.35f, cx + r * 1.32f, ground - r * 0.12f, cx + r * 1.12f, ground);
            tyre.LineTo(cx - r * 1.12f, ground);
            tyre.CubicTo(cx - r * 1.32f, ground - r * 0.12f, cx - r * 0.98f, hub + r * 0.35f, cx - r * 0.98f, hub);
            tyre.Close();
            using var tp = tyre.Detach();
            cv.PathFill(tp, Pal.Tyre);
            // Folds in the sidewall where it is crushed.
            using var fold = Gfx.Stroke(SKColor.Parse("#3A3D42"), r * 0.06f);
            cv.DrawLine(cx - r * 0.95f, ground - r * 0.1f, cx - r * 0.7f, ground - r * 0.22f, fold);
            cv.DrawLine(cx + r * 0.95f, ground - r * 0.1f, cx + r * 0.7f, ground - r * 0.22f, fold);
            cv.DrawLine(cx - r * 0.3f, ground - r * 0.06f, cx + r * 0.3f, ground - r * 0.06f, fold);
            // The rim, of radius 0.62r, ends 0.08r above the ground once lowered, so a thin strip
            // of crushed rubber still shows below it.
            cv.Circle(cx, hub, r * 0.62f, Pal.Rim);
            cv.Circle(cx, hub, r * 0.48f, Pal.Rim.Darker(0.8f));
            Spokes(cv, cx, hub, r * 0.48f);
            return;
        }
        cv.Circle(cx, cy, r, Pal.Tyre);
        if (bald)
        {
            // Smooth worn band with a patch of bare cords.
            using var band = Gfx.Stroke(SKColor.Parse("#4A4D52"), r * 0.16f);
            // A stroke of 0.16r centred at 0.9r covers 0.82r to 0.98r, the same zone the tread
            // blocks would fill.
            cv.DrawCircle(cx, cy, r * 0.9f, band);
            using var shine = Gfx.Stroke(SKColor.Parse("#7B7F86"), r * 0.05f);
            // Starting at 200 degrees and sweeping 110 puts the shine over the upper left and
            // across the top.
            cv.DrawArc(new SKRect(cx - r * 0.9f, cy - r * 0.9f, cx + r * 0.9f, cy + r * 0.9f), 200, 110, false, shine);
            using var cords = Gfx.Stroke(SKColor.Parse("#C8A27A"), r * 0.055f, SKStrokeCap.Butt);
            for (int i = -3; i <= 3; i++)
            {
                double a = (35 + i * 6) * Math.PI / 180;
                float x0 = cx + (float)Math.Cos(a) * r * 0.8f, y0 = cy + (float)Math.Sin(a) * r * 0.8f;
                float x1 = cx + (float)Math.Cos(a + 0.08) * r * 0.99f, y1 = cy + (float)Math.Sin(a + 0.08) * r * 0.99f;
                cv.DrawLine(x0, y0, x1, y1, cords);
            }
        }
        else
        {
            // Tread blocks all round.
            using var tread = Gfx.Stroke(SKColor.Parse("#3A3D42"), r * 0.07f, SKStrokeCap.Butt);
            // 28 blocks stand about 13 degrees apart and stop at 0.99r, so the tyre's outline
            // stays round.
            for (int i = 0; i < 28; i++)
            {
                double a = i * Math.PI * 2 / 28;
                float x0 = cx + (float)Math.Cos(a) * r * 0.82f, y0 = cy + (float)Math.Sin(a) * r * 0.82f;
                float x1 = cx + (float)Math.Cos(a) * r * 0.99f, y1 = cy + (float)Math.Sin(a) * r * 0.99f;
                cv.DrawLine(x0, y0, x1, y1, tread);
            }
        }
        cv.Circle(cx, cy, r * 0.62f, Pal.Rim);
        cv.Circle(cx, cy, r * 0.48f, Pal.Rim.Darker(0.8f));
        Spokes(cv, cx, cy, r * 0.48f);
    }

    /// <summary>
    /// r is the radius of the dark inner disc, not of the tyre. Five spokes stand 72 degrees apart,
    /// the first pointing straight up, and stop at 95% of it; the cap painted last hides where they
    /// meet.
    /// </summary>
    static void Spokes(SKCanvas cv, float cx, float cy, float r)
    {
        using var p = Gfx.Stroke(Pal.Rim, r * 0.22f);
        for (int i = 0; i < 5; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI * 2 / 5;
            cv.DrawLine(cx, cy, cx + (float)Math.Cos(a) * r * 0.95f, cy + (float)Math.Sin(a) * r * 0.95f, p);
        }
        cv.Circle(cx, cy, r * 0.28f, Pal.Rim.Lighter(0.3f));
    }

    /// <summary>
    /// Sets the alpha to 150 whatever the alpha of c was, so glows share one strength.
    /// </summary>
    static void Glow(SKCanvas cv, float cx, float cy, float r, SKColor c) => cv.RadialGlow(cx, cy, r, c.WithAlpha(150));

    /// <summary>Crack lines radiating from a point, with a broken ring: a stone chip gone wide.</summary>
    static void Cracks(SKCanvas cv, float cx, float cy, float len, int seed, SKColor c, float width)
    {
        // Each caller passes a constant seed, so a given crack looks the same in each picture.
        var rnd = new Random(seed);
        using var p = Gfx.Stroke(c, width);
        for (int i = 0; i < 9; i++)
        {
            // The rays are 40 degrees apart and shifted by less than 29, so they look irregular
            // but keep their order around the centre.
            double a = i * Math.PI * 2 / 9 + rnd.NextDouble() * 0.5;
            float x = cx, y = cy;
            // A ray is planned at 0.5 to 1.2 times len, so it can exceed len; callers clip to the
            // glass for this reason.
            float l = len * (0.5f + (float)rnd.NextDouble() * 0.7f);
            using var b = new SKPathBuilder();
            b.MoveTo(x, y);
            for (int s = 1; s <= 4; s++)
            {
                // Each of the four segments turns up to about 14 degrees from the ray's own
                // direction, not from the previous segment. The line looks jagged but cannot curl
                // away.
                double aa = a + (rnd.NextDouble() - 0.5) * 0.5;
                x += (float)Math.Cos(aa) * l / 4;
                y += (float)Math.Sin(aa) * l / 4;
                b.LineTo(x, y);
            }
            using var path = b.Detach();
            cv.DrawPath(path, p);
        }
        using var ring = Gfx.Stroke(c, width * 0.8f);
        for (int i = 0; i < 5; i++)
        {
            float rr = len * 0.28f;
            // Each arc is 40 degrees long and starts 0 to 29 degrees into its 72 degree slot, so
            // it ends by 69 at the latest and the ring stays broken.
            cv.DrawArc(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), i * 72 + rnd.Next(30), 40, false, ring);
        }
        cv.Circle(cx, cy, width * 2.2f, c);
    }

    static void Plate(SKCanvas cv, float cx, float cy, float w, string text)
    {
        // The height follows from the width: 150 units wide gives 33 high. (cx, cy) is the centre.
        float h = w * 0.22f;
        cv.RRect(cx - w / 2, cy - h / 2, w, h, h * 0.15f, Pal.Ink);
        // The white panel is inset by 2 units, which leaves the dark slab below as the border.
        cv.RRect(cx - w / 2 + 2, cy - h / 2 + 2, w - 4, h - 4, h * 0.12f, SKColors.White);
        cv.RRect(cx - w / 2 + 2, cy - h / 2 + 2, w * 0.11f, h - 4, h * 0.1f, Pal.Blue);
        cv.Text("E", cx - w / 2 + 2 + w * 0.055f, cy + h * 0.2f, h * 0.32f, SKColors.White);
        // Shifted right by half the width of the blue strip, so the number is centred on the white
        // part that remains.
        cv.Text(text, cx + w * 0.055f, cy + h * 0.04f, h * 0.62f, Pal.Ink, maxWidth: w * 0.8f);
    }

    // ---- a saloon car seen from the side, facing right --------------------------------------

    /// <summary>Side view, 450 units long, nose to the right.</summary>
    public static void CarSide(SKCanvas cv, float x, float ground, float scale, SKColor paint, Defect d = Defect.None)
    {
        // The order matters here: body, glass, lamps and mirror are drawn inside a tilt that may
        // apply, and the wheels come last, outside it.
        Place(cv, x, ground, scale, () =>
        {
            cv.ShadowOval(0, 0, 240, 14, 80);
            bool flat = d.HasFlag(Defect.FlatFrontTyre);
            cv.Save();
            if (flat)
            {
                // A positive angle turns clockwise on screen, and the pivot is where the rear tyre
                // meets the ground. The front axle, 282 units ahead, drops by about 10 units,
                // close to the 12.6 by which the flat wheel's hub sinks.
                cv.RotateDegrees(2.1f, -140, 0); // the nose sinks onto the flat front tyre
            }
            using var body = new SKPathBuilder();
            // The outline starts low at the rear, goes up over the boot and roof and down the
            // bonnet to the nose, then back along the sill 40 units above the ground.
            body.MoveTo(-220, -52);
            body.LineTo(-222, -102);
            body.QuadTo(-222, -126, -196, -128);
            body.LineTo(-150, -132);
            body.LineTo(-110, -186);
            body.QuadTo(-104, -194, -92, -194);
            body.LineTo(26, -194);
            body.QuadTo(40, -194, 50, -184);
            body.LineTo(104, -136);
            body.LineTo(194, -124);
            body.QuadTo(224, -118, 226, -92);
            body.LineTo(226, -58);
            body.QuadTo(226, -40, 208, -40);
            body.LineTo(-204, -40);
            body.QuadTo(-220, -40, -220, -52);
            body.Close();
            using var bp = body.Detach();
            // The arch positions -140 and 142 are repeated in the two Wheel calls below.
            BodyWithArches(cv, bp, paint, -140, 142);
            // Waist highlight and sill.
            cv.Poly(paint.Lighter(0.18f), -218, -112, 222, -104, 224, -96, -220, -102);
            cv.Rect(-190, -52, 34, 8, Trim);
            cv.Rect(-88, -52, 176, 8, Trim);
            // Windows.
            cv.Poly(Pal.GlassDark, -140, -134, -104, -180, -34, -180, -34, -134);
            cv.Poly(Pal.GlassDark, -22, -134, -22, -180, 24, -180, 84, -136);
            // Pale slanted strips over the dark panes stand for reflections; they stay inside the
            // pane outlines, so no clip is needed.
            cv.Poly(Pal.Glass, -130, -134, -100, -174, -70, -174, -98, -134);
            cv.Poly(Pal.Glass, -14, -134, -14, -174, 8, -174, -16, -134);
            // Door seams and handles.
            using var seam = Gfx.Stroke(paint.Darker(0.7f), 2.5f);
            cv.DrawLine(-28, -186, -28, -48, seam);
            cv.DrawLine(96, -136, 90, -48, seam);
            cv.DrawLine(-146, -128, -150, -48, seam);
            cv.RRect(-80, -122, 26, 7, 3, paint.Darker(0.65f));
            cv.RRect(40, -122, 26, 7, 3, paint.Darker(0.65f));
            // Lamps and bumpers.
            cv.Poly(LampOn, 198, -118, 224, -106, 224, -94, 200, -100);
            cv.Poly(Tail, -222, -120, -206, -122, -208, -98, -222, -98);
            cv.RRect(194, -66, 36, 22, 8, Trim);
            cv.RRect(-226, -66, 36, 22, 8, Trim);
            // Door mirror on the front door.
            if (!d.HasFlag(Defect.MissingMirror))
            {
                // Built as a path because Shadow takes one. The mirror comes after the windows so
                // that it overlaps the front pane; with the defect the whole block is skipped and
                // the pane stays clear.
                using var mirror = new SKPathBuilder();
                mirror.AddRoundRect(new SKRoundRect(new SKRect(58, -160, 96, -136), 9));
                using var mp = mirror.Detach();
                cv.Shadow(mp, 2, 3, 2, 60);
                cv.PathFill(mp, paint.Darker(0.82f));
                cv.RRect(62, -156, 18, 16, 5, Pal.Ink.WithAlpha(160));
                cv.Rect(84, -140, 10, 8, paint.Darker(0.7f));
            }
            // Ends the tilt before the wheels are drawn, so both keep standing level on the ground
            // line.
            cv.Restore();
            // The car faces right, so the rear wheel is the left one.
            Wheel(cv, -140, -42, 42, bald: d.HasFlag(Defect.BaldRearTyre));
            Wheel(cv, 142, -42, 42, flat: flat);
        });
    }

    // ---- a car seen from the front or the back -----------------------------------------------

    /// <summary>Front view, 420 units wide; headlights on (dipped).</summary>
    public static void CarFront(SKCanvas cv, float x, float ground, float scale, SKColor paint, Defect d = Defect.None,
        string plate = "4821 LMK")
    {
        // From the front the tyres are plain rounded blocks that the body and bumper partly cover,
        // so the tyre flags have no effect. The cabin goes first and the body over its lower edge.
        Place(cv, x, ground, scale, () =>
        {
            cv.ShadowOval(0, 0, 230, 16, 90);
            cv.RRect(-186, -72, 62, 72, 14, Pal.Tyre);
            cv.RRect(124, -72, 62, 72, 14, Pal.Tyre);
            // Cabin and body.
            using var cabin = Gfx.PolyPath(-164, -176, -124, -290, 124, -290, 164, -176);
            cv.PathFill(cabin, paint.Darker(0.92f));
            cv.RRect(-130, -300, 260, 20, 10, paint.Darker(0.92f));
            using var body = new SKPathBuilder();
            body.AddRoundRect(new SKRoundRect(new SKRect(-210, -186, 210, -52), 34));
            using var bp = body.Detach();
            cv.Shadow(bp, 0, 4, 4, 50);
            cv.PathFill(bp, paint);
            cv.RRect(-200, -186, 400, 16, 8, paint.Lighter(0.2f));
            // Windscreen.
            using var ws = Gfx.PolyPath(-150, -182, -114, -280, 114, -280, 150, -182);
            cv.PathFill(ws, Pal.GlassDark);
            cv.Poly(Pal.Glass, -118, -182, -84, -274, -40, -274, -76, -182);
            cv.Poly(Pal.Glass, -50, -182, -22, -274, -6, -274, -34, -182);
            cv.Line(-40, -194, 30, -186, Pal.Ink.WithAlpha(140), 4); // wiper
            cv.Line(40, -192, 110, -188, Pal.Ink.WithAlpha(140), 4);
            if (d.HasFlag(Defect.CrackedWindscreen))
            {
                // A ray here may reach 180 units from (52, -240), well beyond the glass, so the
                // cracks are clipped to the windscreen outline. Restore must follow before the
                // mirrors, which lie outside it.
                cv.Save();
                cv.ClipPath(ws, antialias: true);
                Cracks(cv, 52, -240, 150, 7, SKColors.White.WithAlpha(235), 2.6f);
                cv.Restore();
            }
            // Mirrors.
            if (!d.HasFlag(Defect.MissingMirror))
            {
                // The defect removes both mirrors. Lines can be mirrored by multiplying x by s,
                // but a rectangle is given by its left edge, so that is chosen per side: 186 to
                // 226 on the right, -226 to -186 on the left.
                foreach (int s in new[] { -1, 1 })
                {
                    cv.Line(s * 160, -190, s * 196, -200, paint.Darker(0.8f), 8);
                    cv.RRect(s > 0 ? 186 : -226, -224, 40, 34, 10, paint.Darker(0.85f));
                    cv.RRect(s > 0 ? 192 : -220, -219, 28, 24, 7, Pal.GlassDark);
                }
            }
            // Grille, plate, bumper.
            cv.RRect(-84, -160, 168, 44, 14, Trim);
            // Three bars at y = -150, -138 and -126, each 4 high, fit inside the grille, which
            // ends at -116.
            for (int i = 0; i < 3; i++)
            {
                cv.Rect(-72, -150 + i * 12, 144, 4, Trim.Lighter(0.2f));
            }
            cv.RRect(-210, -84, 420, 32, 14, Trim);
            cv.RRect(-196, -76, 40, 14, 6, SKColor.Parse("#FFE9A8"));
            cv.RRect(156, -76, 40, 14, 6, SKColor.Parse("#FFE9A8"));
            if (d.HasFlag(Defect.MissingPlate))
            {
                // Without its plate the car shows a darker patch of the same width, with two screw
                // holes, so the place where it belongs stays visible.
                cv.RRect(-75, -100, 150, 34, 4, paint.Darker(0.75f));
                cv.Circle(-60, -83, 3.5f, Pal.Ink);
                cv.Circle(60, -83, 3.5f, Pal.Ink);
            }
            else
            {
                Plate(cv, 0, -83, 150, plate);
            }
            // Headlights.
            foreach (int s in new[] { -1, 1 })
            {
                // Only the lamp on the left of the picture breaks, so the lit one beside it gives
                // the comparison. As the car faces the viewer, that is its own right-hand side.
                bool broken = s < 0 && d.HasFlag(Defect.BrokenHeadlight);
                float hx = s * 148;
                // The two outlines mirror each other, with the taller edge outwards. Both list
                // their points from the top left, so the numbers swap places rather than just
                // change sign.
                var lampShape = s > 0
                    ? Gfx.PolyPath(hx - 50, -166, hx + 50, -170, hx + 44, -132, hx - 42, -138)
                    : Gfx.PolyPath(hx - 50, -170, hx + 50, -166, hx + 42, -138, hx - 44, -132);
                using (lampShape)
                {
                    cv.PathFill(lampShape, Trim);
                    if (broken)
                    {
                        cv.Save();
                        cv.ClipPath(lampShape, antialias: true);
                        // The rectangle is larger than the lamp on purpose: the clip trims it to
                        // the lamp's shape. The dark polygon and the cracks rely on the same clip.
                        cv.Rect(hx - 60, -180, 120, 60, SKColor.Parse("#5A5F66"));
                        cv.Poly(Pal.Ink, hx - 10, -172, hx + 34, -172, hx + 18, -148, hx + 2, -156, hx - 18, -138);
                        Cracks(cv, hx + 6, -152, 60, 3, SKColors.White.WithAlpha(220), 2.2f);
                        cv.Restore();
                    }
                    else
                    {
                        // Drawn before the clip so that the light spills over the bodywork; the
                        // lens is then painted on top at full strength.
                        Glow(cv, hx, -151, 80, LampOn);
                        cv.Save();
                        cv.ClipPath(lampShape, antialias: true);
                        cv.Rect(hx - 60, -180, 120, 60, LampOn);
                        cv.Circle(hx + s * 16, -151, 14, SKColors.White);
                        cv.Restore();
                    }
                }
            }
        });
    }

    /// <summary>Rear view, 420 units wide, braking: both stop lamps and the high one are lit.</summary>
    public static void CarRear(SKCanvas cv, float x, float ground, float scale, SKColor paint, Defect d = Defect.None,
        string plate = "7305 JKD", bool tall = false)
    {
        Place(cv, x, ground, scale, () =>
        {
            // The waist and everything above it rise by lift, the roof by 1.4 times as much. For a
            // tall car that is 40 and 56 units, so the cabin also grows from 114 to 130 high,
            // while the bumper, plate and tyres stay where they are.
            float lift = tall ? 40 : 0; // an SUV stands taller
            cv.ShadowOval(0, 0, 230, 16, 90);
            cv.RRect(-188, -76, 64, 76, 14, Pal.Tyre);
            cv.RRect(124, -76, 64, 76, 14, Pal.Tyre);
            using var cabin = Gfx.PolyPath(-168, -178 - lift, -130, -292 - lift * 1.4f, 130, -292 - lift * 1.4f, 168, -178 - lift);
            cv.PathFill(cabin, paint.Darker(0.92f));
            cv.RRect(-136, -302 - lift * 1.4f, 272, 20, 10, paint.Darker(0.92f));
            // Roof rails appear only on the tall version: two feet first, then the bar that rests
            // on them.
            if (tall)
            {
                cv.RRect(-130, -318 - lift * 1.4f, 20, 14, 4, Trim);
                cv.RRect(110, -318 - lift * 1.4f, 20, 14, 4, Trim);
                cv.RRect(-140, -324 - lift * 1.4f, 280, 10, 5, Trim);
            }
            using var body = new SKPathBuilder();
            body.AddRoundRect(new SKRoundRect(new SKRect(-212, -190 - lift, 212, -54), 30));
            using var bp = body.Detach();
            cv.Shadow(bp, 0, 4, 4, 50);
            cv.PathFill(bp, paint);
            cv.RRect(-202, -190 - lift, 404, 16, 8, paint.Lighter(0.2f));
            // Rear window with wiper and high stop lamp.
            using var win = Gfx.PolyPath(-146, -184 - lift, -116, -282 - lift * 1.4f, 116, -282 - lift * 1.4f, 146, -184 - lift);
            cv.PathFill(win, Pal.GlassDark);
            cv.Poly(Pal.Glass, -110, -184 - lift, -86, -276 - lift * 1.4f, -50, -276 - lift * 1.4f, -74, -184 - lift);
            cv.Line(0, -192 - lift, -70, -236 - lift, Pal.Ink.WithAlpha(150), 4);
            // The high stop lamp ignores the defect flags, so it stays lit when a brake lamp is
            // broken and shows that the car is braking.
            cv.RRect(-44, -290 - lift * 1.4f, 88, 10, 4, Tail);
            Glow(cv, 0, -285 - lift * 1.4f, 34, Tail);
            // Boot seam and badge.
            cv.Line(-176, -172 - lift, 176, -172 - lift, paint.Darker(0.7f), 2.5f);
            cv.Circle(0, -150 - lift * 0.5f, 10, Pal.Light);
            // Bumper, plate recess, exhaust.
            cv.RRect(-212, -88, 424, 34, 14, Trim);
            cv.RRect(130, -62, 34, 14, 6, Pal.Tyre);
            if (d.HasFlag(Defect.MissingPlate))
            {
                // Two nested darker shades suggest an empty recess, with a screw hole on each
                // side.
                cv.RRect(-78, -134, 156, 38, 4, paint.Darker(0.72f));
                cv.RRect(-74, -130, 148, 30, 3, paint.Darker(0.82f));
                cv.Circle(-62, -115, 4, Pal.Ink);
                cv.Circle(62, -115, 4, Pal.Ink);
            }
            else
            {
                Plate(cv, 0, -115, 156, plate);
            }
            // Stop lamps.
            foreach (int s in new[] { -1, 1 })
            {
                // Only the lamp on the right breaks, which is the car's own right side when seen
                // from behind.
                bool broken = s > 0 && d.HasFlag(Defect.BrokenBrakeLight);
                float lx = s * 152;
                // The lower edge rises by half the lift and the upper edge by all of it, so on a
                // tall car the lamp is 20 units higher. The other outline is the mirror image.
                using var lamp = s > 0
                    ? Gfx.PolyPath(lx - 48, -176 - lift, lx + 56, -176 - lift, lx + 56, -122 - lift * 0.5f, lx - 30, -130 - lift * 0.5f)
                    : Gfx.PolyPath(lx - 56, -176 - lift, lx + 48, -176 - lift, lx + 30, -130 - lift * 0.5f, lx - 56, -122 - lift * 0.5f);
                cv.PathFill(lamp, Trim);
                // Opens a clip that each branch below must close itself, since they need it for
                // different lengths of time.
                cv.Save();
                cv.ClipPath(lamp, antialias: true);
                if (broken)
                {
                    cv.Rect(lx - 70, -200 - lift, 140, 100, SKColor.Parse("#6E2A33"));
                    cv.Poly(Pal.Ink, lx - 20, -178 - lift, lx + 30, -178 - lift, lx + 12, -150 - lift * 0.7f, lx - 6, -158 - lift * 0.7f);
                    cv.Restore();
                    cv.Save();
                    cv.ClipPath(lamp, antialias: true);
                    // Cracks may run up to 84 units from their centre, past the lamp's edge, so
                    // they need the clip that was set again just above.
                    Cracks(cv, lx + 4, -154 - lift * 0.7f, 70, 11, SKColors.White.WithAlpha(210), 2.2f);
                    cv.Restore();
                }
                else
                {
                    cv.Rect(lx - 70, -200 - lift, 140, 100, SKColor.Parse("#FF3B4E"));
                    cv.Rect(lx - 70, -146 - lift * 0.6f, 140, 12, SKColor.Parse("#FFB1B8"));
                    // The clip has to end before Glow, or the light would be cut off at the edge
                    // of the lamp instead of spreading over the paint.
                    cv.Restore();
                    Glow(cv, lx, -150 - lift * 0.7f, 70, SKColor.Parse("#FF4A5C"));
                }
            }
        });
    }

    // ---- a van, side view, facing right ------------------------------------------------------

    public static void VanSide(SKCanvas cv, float x, float ground, float scale, SKColor paint, Defect d = Defect.None)
    {
        // Layers go from the body outwards: stripe, glass and seams, then the roof rack, its load,
        // and the wheels last.
        Place(cv, x, ground, scale, () =>
        {
            cv.ShadowOval(0, 0, 280, 14, 80);
            using var body = new SKPathBuilder();
            body.MoveTo(-262, -52);
            body.LineTo(-262, -240);
            body.QuadTo(-262, -254, -248, -254);
            body.LineTo(148, -254);
            body.QuadTo(164, -254, 174, -242);
            body.LineTo(236, -150);
            body.LineTo(252, -142);
            body.QuadTo(264, -136, 264, -118);
            body.LineTo(264, -56);
            body.QuadTo(264, -40, 248, -40);
            body.LineTo(-246, -40);
            body.QuadTo(-262, -40, -262, -52);
            body.Close();
            using var bp = body.Detach();
            // The arches centre on -170 and 170, as do the wheels at the end. Their tops reach
            // -94, below the stripe's lower edge at -110, so painting the stripe later does not
            // cover them.
            BodyWithArches(cv, bp, paint, -170, 170);
            // Livery stripe, windows, seams.
            cv.Poly(Pal.Blue, -262, -130, 264, -130, 264, -110, -262, -110);
            cv.Poly(Pal.GlassDark, 110, -236, 160, -236, 214, -156, 110, -156);
            cv.Poly(Pal.Glass, 120, -230, 140, -230, 120, -200);
            using var seam = Gfx.Stroke(paint.Darker(0.75f), 2.5f);
            cv.DrawLine(100, -246, 100, -48, seam);
            cv.DrawLine(-30, -246, -30, -48, seam);
            cv.DrawLine(-250, -246, -250, -48, seam);
            cv.Line(-40, -160, -40, -60, paint.Darker(0.6f), 2); // sliding door rail end
            cv.Rect(-150, -236, 110, 2.5f, paint.Darker(0.75f)); // sliding door track
            cv.RRect(-24, -160, 8, 30, 3, paint.Darker(0.6f));
            cv.RRect(112, -150, 24, 7, 3, paint.Darker(0.6f));
            cv.Poly(LampOn, 238, -132, 264, -122, 264, -108, 242, -112);
            cv.Poly(Tail, -264, -210, -254, -210, -254, -160, -264, -160);
            cv.RRect(232, -68, 38, 24, 8, Trim);
            cv.RRect(-268, -68, 38, 24, 8, Trim);
            cv.Poly(paint.Darker(0.85f), 200, -170, 216, -190, 234, -188, 230, -170);
            // Roof rack with a ladder and two boxes.
            cv.RRect(-230, -266, 380, 8, 3, Trim);
            // Three feet bridge the space between the roof at -254 and the rack bar, whose lower
            // edge is at -258.
            foreach (float px in new[] { -210f, -40f, 130f })
            {
                cv.Rect(px, -260, 8, 8, Trim);
            }
            RoofLoad(cv, d.HasFlag(Defect.LooseRoofLoad));
            Wheel(cv, -170, -42, 42);
            Wheel(cv, 170, -42, 42);
        });
    }

    static void RoofLoad(SKCanvas cv, bool loose)
    {
        // Works in the van's coordinates and expects the rack to be drawn already. The ladder and
        // the first box each get their own Save and Restore, so moving one does not carry the
        // other along.
        var boxC = SKColor.Parse("#C8955A");
        cv.Save();
        if (loose)
        {
            // Nothing holds it: the ladder has slid back over the rear and a box is tipping off.
            cv.Translate(-78, 0);
            // Canvas transforms apply to the shapes in reverse order: the ladder first turns 6
            // degrees anticlockwise about (-150, -266), which lowers its rear end, and then slides
            // 78 units back.
            cv.RotateDegrees(-6, -150, -266);
        }
        cv.RRect(-210, -284, 340, 14, 4, SKColor.Parse("#B0B7C0"));
        // Ten rungs 34 units apart run from -200 to 106, inside the ladder's span of -210 to 130.
        for (int i = 0; i < 10; i++)
        {
            cv.Rect(-200 + i * 34, -282, 6, 10, SKColor.Parse("#8E959E"));
        }
        cv.Restore();
        cv.Save();
        if (loose)
        {
            cv.RotateDegrees(-24, 40, -270);
            // Called after the rotation, so it acts first and along the tilted axes: the box is
            // nudged forward and up, then turned 24 degrees towards the rear.
            cv.Translate(8, -4);
        }
        cv.RRect(-20, -346, 86, 62, 4, boxC);
        cv.Line(-20, -330, 66, -330, boxC.Darker(0.8f), 3);
        cv.Restore();
        // The second box lies outside the Save blocks, so it stays in place in both cases and
        // makes the tipped one stand out.
        cv.RRect(80, -336, 60, 52, 4, boxC.Darker(0.9f));
        cv.Line(80, -322, 140, -322, boxC.Darker(0.75f), 3);
        if (!loose)
        {
            // Ratchet straps: bands over the ladder and down each box to the rack, with buckles.
            var strap = Pal.Amber;
            // Each pair is a strap's centre x and its top y, 4 units above what it holds: the
            // ladder at -284, the boxes at -346 and -336. The last two x values are the box
            // centres. If the load moves, these have to follow.
            foreach (var (sx, top) in new[] { (-170f, -288f), (-80f, -288f), (23f, -350f), (110f, -340f) })
            {
                // The height is chosen so that every strap ends at -262, within the rack bar: 26
                // units for the ladder, 88 for the taller box.
                cv.Rect(sx - 5, top, 10, -262 - top, strap);
                cv.Rect(sx - 9, top - 3, 18, 5, strap.Darker(0.85f));
                // A top above -300 means a box strap, whose buckle goes 30 units higher, at -308,
                // onto the face of the box rather than the ladder.
                cv.RRect(sx - 7, -278 - (top < -300 ? 30 : 0), 14, 10, 2, Trim);
            }
        }
    }

    // ---- a motorbike, side view, facing right ------------------------------------------------

    public static void MotorbikeSide(SKCanvas cv, float x, float ground, float scale, SKColor paint, Defect d = Defect.None)
    {
        Place(cv, x, ground, scale, () =>
        {
            cv.ShadowOval(0, 0, 240, 14, 80);
            // wy equals -r, which stands both tyres on the ground line; a new wheel radius means
            // changing both.
            const float r = 64, rx = -150, fx = 160, wy = -64;
            var chrome = SKColor.Parse("#C9CED6");
            var engine = SKColor.Parse("#4B5058");
            // Unlike on the other vehicles the wheels come first, because the swing arm, exhaust,
            // guards and fork pass in front of them.
            Wheel(cv, rx, wy, r, bald: d.HasFlag(Defect.BaldRearTyre));
            Wheel(cv, fx, wy, r, flat: d.HasFlag(Defect.FlatFrontTyre));
            cv.Circle(fx, wy, 30, SKColor.Parse("#D5D9DE")); // brake disc
            cv.Circle(fx, wy, 13, Pal.Rim.Darker(0.7f));
            // Frame tubes, swing arm and rear shock.
            cv.Line(104, -226, 56, -96, Trim, 13);
            cv.Line(56, -96, -40, -104, Trim, 12);
            cv.Line(rx, wy, -34, -100, Trim, 15);
            cv.Line(-100, -84, -88, -182, SKColor.Parse("#E0A21B"), 9);
            cv.Line(-40, -170, -196, -196, Trim, 9);
            // Engine with cylinder fins and crankcase.
            cv.Poly(engine, -44, -176, 70, -184, 60, -92, -30, -84);
            for (int i = 0; i < 5; i++)
            {
                // Each fin starts 3 units further right and ends 2 further left than the one
                // above, following the taper of the engine block.
                cv.Line(-36 + i * 3, -166 + i * 14, 60 - i * 2, -172 + i * 14, SKColor.Parse("#6C727B"), 4);
            }
            cv.Circle(6, -92, 30, SKColor.Parse("#5A6069"));
            cv.Circle(6, -92, 16, SKColor.Parse("#737A83"));
            // Exhaust: header under the engine, silencer up beside the rear wheel.
            cv.Line(40, -96, 10, -58, chrome, 12);
            // Each section starts where the last one ended, so the pipe looks continuous; moving a
            // joint means editing two lines.
            cv.Line(10, -58, -60, -66, chrome, 12);
            cv.Line(-60, -66, -96, -138, chrome, 12);
            cv.Line(-96, -142, -206, -160, chrome, 24);
            cv.Circle(-210, -161, 11, SKColor.Parse("#7B8189"));
            // Tank.
            using var tank = new SKPathBuilder();
            tank.MoveTo(-34, -184);
            tank.QuadTo(0, -246, 80, -238);
            tank.QuadTo(110, -234, 104, -198);
            tank.LineTo(80, -176);
            tank.QuadTo(10, -168, -34, -184);
            tank.Close();
            using var tp = tank.Detach();
            // The tank comes after the frame and engine and hides where the upper tubes meet.
            cv.Shadow(tp, 0, 3, 3, 40);
            cv.PathFill(tp, paint);
            cv.Poly(paint.Lighter(0.35f), 4, -214, 62, -230, 74, -222, 12, -204);
            // Seat and tail with its lamp.
            cv.Poly(paint.Darker(0.85f), -40, -182, -196, -206, -222, -212, -200, -186, -60, -160);
            using var seat = new SKPathBuilder();
            seat.MoveTo(-180, -206);
            seat.QuadTo(-110, -228, -34, -200);
            seat.LineTo(-40, -184);
            seat.LineTo(-176, -194);
            seat.Close();
            using var sp = seat.Detach();
            cv.PathFill(sp, Pal.Ink);
            cv.Poly(Tail, -236, -216, -216, -214, -216, -200, -234, -202);
            using var guard = Gfx.Stroke(paint.Darker(0.85f), 11);
            // The arc's radius is r + 12, so with a stroke of 11 its inner edge clears the tyre by
            // 6.5 units. It spans 205 to 275 degrees, the upper rear of the wheel.
            cv.DrawArc(new SKRect(rx - r - 12, wy - r - 12, rx + r + 12, wy + r + 12), 205, 70, false, guard);
            // Sits closer, at r + 9, which leaves 3.5 units of clearance, and spans 215 to 310
            // degrees over the top of the front wheel.
            cv.DrawArc(new SKRect(fx - r - 9, wy - r - 9, fx + r + 9, wy + r + 9), 215, 95, false, guard);
            // Fork, headlight, handlebar, mirror.
            cv.Line(fx, wy, 108, -238, chrome, 13);
            cv.Line(fx - 10, wy - 4, 98, -236, chrome.Darker(0.85f), 6);
            cv.Oval(132, -218, 20, 26, Trim);
            cv.Oval(142, -218, 10, 20, LampOn);
            // Painted over the lamp and its housing, so the light also tints the parts around it.
            Glow(cv, 156, -218, 46, LampOn);
            cv.Line(108, -246, 70, -266, Pal.Ink, 9);
            cv.RRect(56, -274, 26, 16, 7, Pal.Ink);
            if (!d.HasFlag(Defect.MissingMirror))
            {
                // The stalk belongs to the mirror and goes with it; the defect leaves only the
                // bare handlebar.
                cv.Line(92, -256, 84, -304, Pal.Ink, 4);
                cv.Oval(88, -310, 16, 10, Pal.Ink);
                cv.Oval(89, -310, 11, 6, Pal.GlassDark);
            }
            cv.Line(-10, -82, -40, -2, Trim, 7); // side stand
            cv.RRect(-70, -98, 30, 8, 4, Pal.Ink); // footpeg
        });
    }

    // ---- a rigid lorry, side view, facing right ----------------------------------------------

    public static void LorrySide(SKCanvas cv, float x, float ground, float scale, SKColor cab, Defect d = Defect.None)
    {
        // The box body, cab and wheels are separate pieces on a chassis bar drawn first. The bar
        // stays visible in the gap between the box, which ends at x = 150, and the cab, which
        // starts at 164.
        Place(cv, x, ground, scale, () =>
        {
            cv.ShadowOval(0, 0, 350, 16, 80);
            // Chassis and box body.
            cv.Rect(-330, -96, 640, 24, Trim);
            using var box = new SKPathBuilder();
            box.AddRoundRect(new SKRoundRect(new SKRect(-340, -350, 150, -100), 8));
            using var bp = box.Detach();
            cv.Shadow(bp, 0, 4, 4, 45);
            cv.PathFill(bp, SKColor.Parse("#F2F4F7"));
            cv.Rect(-340, -150, 490, 26, Pal.Blue);
            cv.Rect(-340, -124, 490, 6, Pal.Yellow);
            cv.Text("TRANSPORTES", -96, -250, 46, Pal.Blue, maxWidth: 420);
            cv.Text("RUTA SEGURA", -96, -200, 30, Pal.Blue.Lighter(0.25f), bold: false, maxWidth: 300);
            for (int i = 1; i < 6; i++)
            {
                cv.Line(-340 + i * 82, -346, -340 + i * 82, -156, SKColor.Parse("#D9DDE3"), 2);
            }
            cv.Rect(-344, -100, 10, 40, Trim);
            cv.Poly(Tail, -350, -118, -336, -118, -336, -96, -350, -96);
            // Side guard between the axles.
            cv.Rect(-120, -74, 260, 8, SKColor.Parse("#8E959E"));
            cv.Rect(-120, -54, 260, 8, SKColor.Parse("#8E959E"));
            // Cab.
            using var cabPath = new SKPathBuilder();
            cabPath.MoveTo(164, -60);
            cabPath.LineTo(164, -330);
            cabPath.QuadTo(164, -352, 186, -352);
            cabPath.LineTo(300, -352);
            cabPath.QuadTo(330, -350, 334, -320);
            cabPath.LineTo(344, -150);
            cabPath.LineTo(346, -72);
            cabPath.QuadTo(346, -60, 334, -60);
            cabPath.Close();
            using var cp = cabPath.Detach();
            cv.Shadow(cp, 0, 4, 4, 45);
            cv.PathFill(cp, cab);
            cv.Save();
            // Does for a single arch what BodyWithArches does for two, with a larger radius: 58
            // around the wheel centre (262, -48) leaves a gap of 10 round a wheel of 48.
            cv.ClipPath(cp, antialias: true);
            cv.Circle(262, -48, 58, Arch);
            cv.Restore();
            cv.Poly(cab.Lighter(0.25f), 170, -352, 300, -352, 306, -342, 170, -342);
            cv.Poly(Pal.GlassDark, 214, -330, 318, -330, 326, -220, 214, -220);
            cv.Poly(Pal.Glass, 224, -324, 252, -324, 228, -280);
            using var seam = Gfx.Stroke(cab.Darker(0.7f), 2.5f);
            cv.DrawLine(204, -340, 204, -74, seam);
            cv.RRect(214, -196, 30, 8, 3, cab.Darker(0.6f));
            cv.RRect(176, -200, 20, 120, 4, Trim); // steps
            cv.Rect(178, -170, 16, 4, Trim.Lighter(0.3f));
            cv.Rect(178, -130, 16, 4, Trim.Lighter(0.3f));
            cv.RRect(330, -126, 22, 30, 6, LampOn);
            Glow(cv, 348, -111, 50, LampOn);
            cv.RRect(326, -84, 30, 26, 6, Trim);
            // The big door mirror on its arm; only a broken stub when it is missing.
            if (d.HasFlag(Defect.MissingMirror))
            {
                // Both arms snapped off short, with a loose cable hanging from the upper one.
                cv.Line(334, -300, 352, -303, Trim, 8);
                // An uneven polygon at the end of the stub makes the arm look snapped rather than
                // cut. The stub ends at x = 352, while the whole arm reaches 372.
                cv.Poly(Trim, 350, -308, 358, -305, 354, -301, 360, -298, 350, -297);
                cv.Line(336, -236, 350, -238, Trim, 7);
                cv.Poly(Trim, 348, -242, 356, -239, 351, -235, 349, -233);
                using var cable = Gfx.Stroke(Pal.Ink, 2.5f);
                using var cb = new SKPathBuilder();
                // The cable is an open curve that is stroked, not filled, so the path must not be
                // closed.
                cb.MoveTo(354, -300);
                cb.QuadTo(364, -284, 356, -266);
                using var cp2 = cb.Detach();
                cv.DrawPath(cp2, cable);
            }
            else
            {
                // Both arms run under the mirror housing, which starts at x = 362 and is painted
                // after them to hide their ends.
                cv.Line(334, -300, 372, -306, Trim, 7);
                cv.Line(336, -236, 372, -240, Trim, 6);
                cv.RRect(362, -316, 26, 92, 8, Pal.Ink);
                cv.RRect(366, -310, 18, 80, 5, Pal.GlassDark);
            }
            // The rear axles are 106 units apart and the wheels 96 across, so 10 units stay free
            // between them. No tyre flags are passed on, so these wheels are drawn sound whatever
            // d holds.
            Wheel(cv, -230, -48, 48);
            Wheel(cv, -124, -48, 48);
            Wheel(cv, 262, -48, 48);
        });
    }
}
