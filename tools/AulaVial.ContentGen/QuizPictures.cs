/*
 * Paints the quiz pictures, one public method per question, each given a canvas by Gfx.Render
 * through the question's Picture delegate. A method first lays a backdrop that fills the canvas,
 * either a dark card, a countryside or a driver's view, then adds its subject on top. Later
 * drawing covers earlier drawing, so the order of calls is the depth order. Road scenes share a
 * small perspective helper that maps positions on the bottom edge towards a vanishing point.
 * Random scenery uses fixed seeds, so it comes out the same on each run.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>One 800×450 picture per quiz question. None prints the answer.</summary>
internal static class QuizPictures
{
    /// <summary>
    /// Held as float so that W / 2 and similar sums do not turn into integer division.
    /// </summary>
    const float W = Quiz.Width, H = Quiz.Height;

    // ---- shared backdrops ---------------------------------------------------------------------

    /// <summary>Dark card with a soft light behind the subject, for object pictures.</summary>
    static void Card(SKCanvas cv, SKColor? tint = null)
    {
        // Opaque and as large as the canvas, so it wipes whatever was there and must come first.
        cv.VGradient(new SKRect(0, 0, W, H), Pal.Card, Pal.Asphalt);
        // The radius of 330 is larger than half the height (225), so the glow runs off the top and
        // bottom and fades out only towards the sides. Without a tint it is light grey.
        cv.RadialGlow(W / 2, H / 2, 330, (tint ?? Pal.Light).WithAlpha(55));
        // A yellow centre-line dash along the bottom ties object pictures to the road theme.
        for (float x = 30; x < W; x += 110)
        {
            // Dashes are 60 wide with gaps of 50; the last starts at 690 and ends at 750, inside
            // the right edge.
            cv.RRect(x, H - 22, 60, 8, 4, Pal.Yellow.WithAlpha(150));
        }
    }

    /// <summary>A road seen from the driver's seat, running to a vanishing point.</summary>
    sealed class Persp(float vpx, float horizon)
    {
        public float Vpx = vpx, Horizon = horizon;

        /// <summary>
        /// Maps a point on the bottom edge (t = 0) towards the vanishing point (t = 1) in a
        /// straight line. With vanishing point (390, 190), bottom x -200 and t = 0.5 give (95,
        /// 320). The bottom x may lie outside the canvas; t measures screen position, not distance
        /// along the road.
        /// </summary>
        public SKPoint At(float bottomX, float t) => new(bottomX + (Vpx - bottomX) * t, H + (Horizon - H) * t);

        /// <summary>
        /// The far end is kept 4 px wide instead of closing to a point, so the road still shows
        /// where it meets the horizon.
        /// </summary>
        public void Road(SKCanvas cv, float left, float right, SKColor c) =>
            cv.Poly(c, left, H, right, H, Vpx + 2, Horizon, Vpx - 2, Horizon);

        public void Band(SKCanvas cv, float b0, float b1, float t0, float t1, SKColor c)
        {
            // The corners go round the outline: near left, near right, far right, far left.
            // Swapping the last two would cross the sides into a bow tie.
            var p0 = At(b0, t0); var p1 = At(b1, t0); var p2 = At(b1, t1); var p3 = At(b0, t1);
            cv.Poly(c, p0.X, p0.Y, p1.X, p1.Y, p2.X, p2.Y, p3.X, p3.Y);
        }

        public void Line(SKCanvas cv, float bottomX, float width, SKColor c, bool dashed)
        {
            if (!dashed)
            {
                // Stops at 0.985, just short of the vanishing point, where all the lines would
                // otherwise run into one spot.
                Band(cv, bottomX - width / 2, bottomX + width / 2, 0, 0.985f, c);
                return;
            }
            float t = 0;
            while (t < 0.96f)
            {
                // Each dash is 16% of what is left, and the step is 2.1 dashes, so the remainder
                // shrinks to 66.4% every time: t goes 0, 0.336, 0.559 and so on. Dashes and gaps
                // shorten together towards the horizon. After eight dashes t passes 0.96 and the
                // loop ends; since t only creeps up on 1, the limit has to stay below it.
                float len = 0.16f * (1 - t);
                Band(cv, bottomX - width / 2, bottomX + width / 2, t, t + len, c);
                t += len * 2.1f;
            }
        }
    }

    static void Clouds(SKCanvas cv, int seed, float maxY)
    {
        // A fixed seed gives the same clouds each run. An extra call to rnd in the loop would move
        // the clouds that follow.
        var rnd = new Random(seed);
        for (int i = 0; i < 3; i++)
        {
            // maxY must be at least 60, because Next throws on a negative bound. Countryside
            // passes horizon - 40, so a light scene needs a horizon of 100 or lower down; at 170
            // the cloud centres fall between 40 and 109.
            float cx = 80 + rnd.Next((int)W - 160), cy = 40 + rnd.Next((int)maxY - 60);
            var c = SKColors.White.WithAlpha(190);
            cv.Oval(cx, cy, 56, 16, c);
            cv.Oval(cx - 24, cy - 10, 28, 18, c);
            cv.Oval(cx + 20, cy - 13, 32, 21, c);
        }
    }

    static void Countryside(SKCanvas cv, float horizon, int seed, bool dark = false)
    {
        // Back to front: sky, clouds, hills, then the ground, which fills everything below the
        // horizon and so has to follow the hills. A dark scene leaves the clouds out.
        Scenery.Sky(cv, W, horizon, dark);
        if (!dark) Clouds(cv, seed, horizon - 40);
        Scenery.Hills(cv, W, horizon, seed, dark ? SKColor.Parse("#5C7363") : null, dark ? SKColor.Parse("#4E6656") : null);
        cv.Rect(0, horizon, W, H - horizon, dark ? SKColor.Parse("#4D6B4E") : Pal.Grass);
    }

    static void Sign(SKCanvas cv, float x, float top, float ground, Action<float> face)
    {
        // The post comes first so the sign face covers its top end. The face callback gets the
        // post's x, which keeps the two lined up.
        Scenery.Post(cv, x, top, ground, 9);
        face(x);
    }

    // ---- round 1 ------------------------------------------------------------------------------

    public static void Motorway(SKCanvas cv)
    {
        // Positions below are where a line meets the bottom edge, so values such as -260 and 1060
        // are off the canvas on purpose: only the nearer part of the wide road is in view.
        var p = new Persp(390, 190);
        Countryside(cv, 190, 2);
        p.Road(cv, -260, 1060, Pal.Road);
        p.Band(cv, 330, 390, 0, 0.985f, SKColor.Parse("#6FA86A")); // median strip
        p.Line(cv, 322, 10, SKColor.Parse("#C9CED6"), false);      // barriers
        p.Line(cv, 398, 10, SKColor.Parse("#C9CED6"), false);
        // Solid edge lines in pairs, one pair per carriageway: -200 and 250 to the left of the
        // median, 470 and 990 to the right.
        foreach (float b in new[] { -200f, 250f, 470f, 990f })
        {
            p.Line(cv, b, 12, SKColors.White, false);
        }
        // Lane dividers halfway between the edge lines: (-200 + 250) / 2 = 25, and (470 + 990) / 2
        // = 730 below. Moving an edge line means moving its divider too.
        p.Line(cv, 25, 10, SKColors.White, true);
        p.Line(cv, 730, 10, SKColors.White, true);
        // Traffic keeps to the right, so cars on the right half show their rear and the one on the
        // left its front. The scale drops with height in the picture, 0.42 at y 372 and 0.2 at y
        // 262, to match the perspective.
        Vehicles.CarRear(cv, 600, 372, 0.42f, Pal.Blue, plate: "3184 KVB");
        Vehicles.CarRear(cv, 470, 262, 0.2f, Pal.Red);
        Vehicles.CarFront(cv, 180, 280, 0.2f, SKColor.Parse("#F4F5F7"));
        Sign(cv, 730, 120, 330, x => Scenery.MotorwaySign(cv, x, 120, 120));
    }

    public static void CityStreet(SKCanvas cv)
    {
        var p = new Persp(400, 200);
        Scenery.Sky(cv, W, 200);
        Clouds(cv, 4, 120);
        // Building fronts on both sides, drawn as flat blocks narrowing to the horizon.
        var tones = new[] { "#D9C7A8", "#C9B5A0", "#E3D6C3", "#B8C4CF", "#D0B8A8" };
        for (int i = 0; i < 5; i++)
        {
            // Each pass draws one block on the left and its mirror on the right, working inwards
            // from the edges in steps of 62. The 2 px of extra width hide seams between
            // neighbours. The right side takes the tones in reverse so that the two rows differ.
            float x0 = i * 62, w = 62;
            Scenery.Building(cv, x0, 240 + i * 4, w + 2, 190 - i * 22, SKColor.Parse(tones[i]), i);
            Scenery.Building(cv, W - x0 - w, 240 + i * 4, w + 2, 200 - i * 24, SKColor.Parse(tones[4 - i]), i + 10);
        }
        // Laid over the foot of the buildings and before the road, which then leaves 40 px of
        // pavement on each side at the bottom edge.
        cv.Poly(SKColor.Parse("#B9BEC5"), 0, 250, 330, 205, 470, 205, W, 250, W, H, 0, H); // pavements
        p.Road(cv, 40, 760, Pal.Road);
        p.Line(cv, 40, 14, Pal.Kerb, false);
        p.Line(cv, 760, 14, Pal.Kerb, false);
        p.Line(cv, 400, 10, SKColors.White, true);
        Vehicles.CarRear(cv, 560, 390, 0.4f, SKColor.Parse("#2E9E6A"), plate: "6620 LDC");
        Vehicles.CarFront(cv, 335, 256, 0.16f, Pal.Amber);
        Scenery.Tree(cv, 40, 420, 120);
        Scenery.Tree(cv, 770, 430, 110);
        Scenery.Person(cv, 700, 330, 80, Pal.Blue, Pal.Ink, walking: true);
    }

    public static void GlassAndKey(SKCanvas cv)
    {
        Card(cv, Pal.Amber);
        // A glass of beer.
        float gx = 290, gy = 330;
        cv.ShadowOval(gx, gy + 4, 80, 12, 90);
        // One outline used twice, filled here as faint glass and stroked last as the rim, so both
        // match. The beer and foam go in between, and points are measured from the middle of the
        // base (gx, gy).
        using var glass = Gfx.PolyPath(gx - 70, gy - 230, gx + 70, gy - 230, gx + 56, gy, gx - 56, gy);
        cv.PathFill(glass, SKColors.White.WithAlpha(70));
        cv.Poly(Pal.Amber, gx - 66, gy - 170, gx + 66, gy - 170, gx + 56, gy - 6, gx - 56, gy - 6);
        cv.Poly(Pal.Amber.Lighter(0.35f), gx - 50, gy - 160, gx - 34, gy - 160, gx - 30, gy - 20, gx - 42, gy - 20);
        foreach (var (bx, by) in new[] { (10f, -60f), (30f, -100f), (-6f, -130f), (24f, -140f) })
        {
            cv.Circle(gx + bx, gy + by, 4, SKColors.White.WithAlpha(170));
        }
        cv.Oval(gx - 36, gy - 190, 40, 26, SKColors.White);
        cv.Oval(gx + 18, gy - 196, 46, 30, SKColors.White);
        cv.Oval(gx + 48, gy - 180, 26, 20, SKColors.White);
        // Fills the gaps below the round foam blobs. It reaches down to gy - 168, 2 px past the
        // top of the beer, so no strip of background shows between them.
        cv.Rect(gx - 66, gy - 190, 132, 22, SKColors.White);
        using var rim = Gfx.Stroke(SKColors.White.WithAlpha(200), 4);
        cv.DrawPath(glass, rim);
        // A car key with its remote fob.
        float kx = 540, ky = 250;
        cv.Save();
        // Turns the drawing 18 degrees anticlockwise about the fob's centre, so the key can be
        // laid out level. It holds until the matching Restore; anything added after that is
        // upright again.
        cv.RotateDegrees(-18, kx, ky);
        using var fob = new SKPathBuilder();
        fob.AddRoundRect(new SKRoundRect(new SKRect(kx - 60, ky - 40, kx + 60, ky + 40), 36));
        using var fp = fob.Detach();
        cv.Shadow(fp, 4, 8, 8, 90);
        cv.PathFill(fp, Pal.Ink);
        cv.Circle(kx - 22, ky - 8, 14, Pal.Card);
        cv.Circle(kx + 18, ky - 8, 14, Pal.Card);
        cv.RRect(kx - 20, ky + 14, 40, 10, 5, Pal.Red);
        cv.Poly(Pal.Rim, kx + 58, ky - 12, kx + 190, ky - 12, kx + 190, ky + 4, kx + 170, ky + 4, kx + 162, ky + 14, kx + 150, ky + 4, kx + 58, ky + 12);
        cv.Line(kx + 70, ky - 2, kx + 180, ky - 2, Pal.Rim.Darker(0.75f), 3);
        cv.Restore();
    }

    public static void NoviceBreath(SKCanvas cv)
    {
        Card(cv, Pal.Green);
        // The green L plate of a novice driver (V-13).
        float lx = 250, ly = 225;
        // A translucent copy of the plate, 2 px right and 6 px down, put in first so that it shows
        // only as a shadow along the lower edge.
        cv.RRect(lx - 108, ly - 104, 216, 216, 16, new SKColor(0, 0, 0, 60));
        cv.RRect(lx - 110, ly - 110, 220, 220, 16, SKColors.White);
        cv.RRect(lx - 100, ly - 100, 200, 200, 10, SKColor.Parse("#009A49"));
        cv.Text("L", lx, ly + 4, 190, SKColors.White);
        // A breathalyser: body, mouthpiece and a display that shows only question marks.
        float bx = 540, by = 250;
        cv.Save();
        cv.RotateDegrees(12, bx, by);
        // The mouthpiece ends at by - 120 and the body starts at by - 130, so the body, drawn
        // later, covers the joint.
        cv.RRect(bx - 14, by - 190, 28, 70, 8, SKColors.White);
        using var body = new SKPathBuilder();
        body.AddRoundRect(new SKRoundRect(new SKRect(bx - 62, by - 130, bx + 62, by + 150), 40));
        using var bp = body.Detach();
        cv.Shadow(bp, 6, 8, 10, 90);
        cv.PathFill(bp, Pal.Yellow);
        cv.RRect(bx - 46, by - 100, 92, 60, 10, Pal.Ink);
        // Shows question marks because a figure here would give away the limit being asked for.
        cv.Text("?,??", bx, by - 70, 34, Pal.Green);
        cv.Circle(bx - 22, by + 10, 14, Pal.Ink.WithAlpha(200));
        cv.Circle(bx + 22, by + 10, 14, Pal.Ink.WithAlpha(200));
        cv.RRect(bx - 36, by + 60, 72, 50, 14, Pal.Yellow.Darker(0.85f));
        cv.Restore();
    }

    public static void ChildHeight(SKCanvas cv)
    {
        Card(cv, Pal.Blue);
        // Height chart on the wall with a child measured against it.
        float rx = 300, ground = 410;
        cv.RRect(rx - 40, 40, 80, ground - 40, 8, Pal.Yellow);
        for (int i = 0; i <= 18; i++)
        {
            // 19 marks, 19 px apart, from y 398 up to y 56, which stays within the yellow board.
            // Even marks are long and thick, odd ones short. They carry no numbers, since the
            // height is the question.
            float y = ground - 12 - i * 19;
            cv.Line(rx - 40, y, rx - (i % 2 == 0 ? 8 : 22), y, Pal.Ink, i % 2 == 0 ? 4 : 2.5f);
        }
        Scenery.Person(cv, rx + 80, ground, 230, Pal.Red, Pal.Blue, child: true);
        // Repeats the 230 passed to Person, plus 1%, so the dashed line rests just above the
        // child's head at about y 178. Change both numbers together.
        float head = ground - 230 * 1.01f;
        using var dash = Gfx.Stroke(SKColors.White, 4);
        dash.PathEffect = SKPathEffect.CreateDash([12, 8], 0);
        cv.DrawLine(rx - 30, head, rx + 130, head, dash);
        // Ends at rx - 48, left of the board's edge at rx - 40, so the question mark does not
        // cover the scale.
        cv.RRect(rx - 110, head - 24, 62, 48, 12, SKColors.White);
        cv.Text("?", rx - 79, head, 34, Pal.Ink);
        // A high-back booster seat standing on a car seat.
        float sx = 600;
        var shell = Pal.Blue;
        var pad = SKColor.Parse("#6C7480");
        cv.ShadowOval(sx, ground, 130, 12, 80);
        // Built from the back forwards: car seat, booster shell, head rest, padding, cushion, arm
        // rest. Positions hang on sx and ground, so the whole seat moves by changing those two.
        cv.RRect(sx - 130, ground - 70, 260, 56, 24, pad.Darker(0.8f));    // car seat cushion
        cv.RRect(sx + 70, ground - 300, 60, 250, 26, pad.Darker(0.8f));   // car seat back
        using var back = new SKPathBuilder();
        back.AddRoundRect(new SKRoundRect(new SKRect(sx - 10, ground - 290, sx + 80, ground - 90), 34));
        using var backP = back.Detach();
        cv.Shadow(backP);
        cv.PathFill(backP, shell);
        cv.RRect(sx - 30, ground - 300, 120, 80, 34, shell.Lighter(0.1f));  // head rest with wings
        cv.RRect(sx - 14, ground - 288, 88, 56, 24, pad);
        cv.RRect(sx + 4, ground - 220, 66, 120, 22, pad);                  // back padding
        cv.RRect(sx - 110, ground - 120, 200, 54, 24, shell);              // booster cushion
        cv.RRect(sx - 96, ground - 112, 160, 28, 14, pad);
        cv.RRect(sx - 120, ground - 140, 40, 30, 12, shell.Lighter(0.1f)); // arm rest
    }

    public static void SeatBelt(SKCanvas cv)
    {
        Card(cv, Pal.Blue);
        // Two seated people, front and back, both belted: the dashboard belt symbol, large.
        foreach (var (x, s, tone) in new[] { (250f, 1f, Pal.White), (560f, 0.85f, Pal.Light) })
        {
            float y = 370;
            cv.Save();
            // Translate before Scale, so x and y stay picture coordinates and only the figure
            // shrinks. The other way round, the 0.85 figure would land at x 476 instead of 560.
            // The figure is laid out around its own origin, with negative y going up.
            cv.Translate(x, y);
            cv.Scale(s);
            cv.RRect(-20, -300, 60, 270, 26, Pal.Panel.Lighter(0.15f)); // seat back
            cv.RRect(-100, -70, 170, 50, 20, Pal.Panel.Lighter(0.15f)); // cushion
            cv.Circle(-20, -250, 34, tone);                              // head
            cv.RRect(-56, -206, 66, 130, 28, tone);                      // torso
            cv.RRect(-150, -100, 130, 44, 22, tone);                     // thigh
            cv.RRect(-168, -100, 40, 110, 20, tone);                     // shin
            cv.Line(-30, -190, -110, -140, tone, 26);                    // arm
            // The belts follow the torso, thigh and arm so they lie over the body, and the buckle
            // goes last, over the end of the lap belt.
            cv.Line(8, -196, -50, -88, Pal.Yellow, 14);                  // shoulder belt
            cv.Line(-84, -84, 2, -84, Pal.Yellow, 14);                   // lap belt
            cv.RRect(-12, -98, 26, 28, 6, Pal.Red);                      // buckle
            cv.Restore();
        }
        cv.Text("1", 140, 70, 40, Pal.Yellow);
        cv.Text("2", 470, 70, 40, Pal.Yellow);
    }

    /// <summary>Driver's view: windscreen with the road, dashboard, steering wheel.</summary>
    static void Cockpit(SKCanvas cv, int seed, out float wheelX, out float wheelY)
    {
        // The outside view is painted across the full width first; the frame, dashboard and wheel
        // then cover its edges, leaving the windscreen opening.
        var p = new Persp(400, 170);
        Countryside(cv, 170, seed);
        p.Road(cv, -200, 1000, Pal.Road);
        p.Line(cv, 400, 10, SKColors.White, true);
        p.Line(cv, -120, 12, SKColors.White, false);
        p.Line(cv, 920, 12, SKColors.White, false);
        // Windscreen frame and dashboard.
        cv.Poly(Pal.Asphalt, 0, 0, W, 0, W, 40, 0, 40);
        cv.Poly(Pal.Asphalt, 0, 0, 60, 0, 20, 300, 0, 300);
        cv.Poly(Pal.Asphalt, W, 0, W - 60, 0, W - 20, 300, W, 300);
        using var dash = new SKPathBuilder();
        dash.MoveTo(0, 290);
        // The control point at y 250 only pulls the curve: the dashboard top is at 290 on the
        // sides and peaks at 270 in the middle.
        dash.QuadTo(W / 2, 250, W, 290);
        dash.LineTo(W, H);
        dash.LineTo(0, H);
        dash.Close();
        using var dp = dash.Detach();
        cv.PathFill(dp, Pal.Panel);
        // The wheel centre is handed back so callers can place a hand or a display relative to it.
        // With radius 150 around y 420 the lower part falls below the canvas.
        wheelX = 290;
        wheelY = 420;
        using var rim = Gfx.Stroke(Pal.Ink, 30);
        cv.DrawCircle(wheelX, wheelY, 150, rim);
        cv.Line(wheelX - 140, wheelY, wheelX + 140, wheelY, Pal.Ink, 22);
        cv.Circle(wheelX, wheelY, 44, Pal.Card);
    }

    public static void PhoneAtWheel(SKCanvas cv)
    {
        Cockpit(cv, 6, out float wx, out float wy);
        // The offset of 150 left and 40 up is about 155 px from the wheel centre, which falls on
        // the rim, whose stroke covers 135 to 165.
        Hand(cv, wx - 150, wy - 40, left: true);
        Phone(cv, 560, 250, -10, "Mensaje nuevo");
    }

    static void Hand(SKCanvas cv, float x, float y, bool left)
    {
        // The flag mirrors the hand: the sleeve starts 70 to the left of the palm centre for a
        // left hand and 20 to the right for the other, and the fingers switch sides too. The
        // sleeve is drawn first so the palm covers its end.
        cv.RRect(x - (left ? 70 : -20), y + 16, 64, 90, 26, Pal.Red.Darker(0.8f)); // sleeve
        cv.Oval(x, y, 30, 38, Pal.Skin);
        for (int i = 0; i < 3; i++)
        {
            cv.RRect(x + (left ? 10 : -40), y - 24 + i * 18, 30, 16, 8, Pal.Skin.Darker(0.95f));
        }
    }

    static void Phone(SKCanvas cv, float cx, float cy, float angle, string message)
    {
        cv.Save();
        cv.RotateDegrees(angle, cx, cy);
        using var body = new SKPathBuilder();
        body.AddRoundRect(new SKRoundRect(new SKRect(cx - 70, cy - 130, cx + 70, cy + 130), 20));
        using var bp = body.Detach();
        cv.Restore();
        // Drawn upright and before the body, so the phone hides most of it and the rest reads as a
        // hand behind.
        cv.Oval(cx + 20, cy + 100, 56, 44, Pal.Skin.Darker(0.95f)); // palm behind the phone
        cv.Save();
        // Tilts the phone and its screen about the centre. The body path holds upright coordinates
        // and is turned only when drawn inside this block.
        cv.RotateDegrees(angle, cx, cy);
        cv.Shadow(bp, 6, 10, 10, 110);
        cv.PathFill(bp, Pal.Ink);
        cv.RRect(cx - 62, cy - 118, 124, 236, 12, Pal.Blue.Lighter(0.15f));
        cv.RRect(cx - 54, cy - 86, 108, 56, 10, SKColors.White);
        cv.Circle(cx - 34, cy - 58, 13, Pal.Green);
        // maxWidth shrinks a longer message so it stays within 35 px of cx + 10, inside the
        // bubble's right edge at cx + 54.
        cv.Text(message, cx + 10, cy - 66, 13, Pal.Ink, maxWidth: 70);
        cv.RRect(cx - 8, cy - 50, 54, 8, 4, Pal.Light);
        cv.RRect(cx - 54, cy - 18, 108, 30, 10, SKColors.White.WithAlpha(200));
        cv.RRect(cx - 54, cy + 20, 80, 30, 10, SKColors.White.WithAlpha(160));
        cv.Restore();
        // The hand holding it: thumb over the right edge, fingers round the left.
        cv.RRect(cx - 4, cy + 118, 86, 90, 30, Pal.Red.Darker(0.8f)); // sleeve
        cv.Save();
        // The same tilt as the phone, so the grip stays on its edges: fingers span cx - 84 to cx -
        // 48 across the left edge at cx - 70, the thumb cx + 52 to cx + 78 across the right edge
        // at cx + 70.
        cv.RotateDegrees(angle, cx, cy);
        for (int i = 0; i < 3; i++)
        {
            cv.RRect(cx - 84, cy + 6 + i * 30, 36, 26, 13, Pal.Skin);
        }
        cv.RRect(cx + 52, cy + 30, 26, 60, 13, Pal.Skin);
        cv.Restore();
    }

    public static void StoppingDistance(SKCanvas cv)
    {
        Countryside(cv, 210, 9);
        cv.Rect(0, 290, W, 120, Pal.Road);
        cv.Rect(0, 290, W, 8, Pal.Kerb);
        for (float x = 10; x < W; x += 80)
        {
            cv.RRect(x, 346, 44, 6, 3, SKColors.White);
        }
        cv.Rect(0, 404, W, 6, Pal.Kerb);
        cv.Rect(0, 410, W, 40, Pal.Grass.Darker(0.9f));
        // A ball has rolled onto the road: the car must stop before it.
        BeachBall(cv, 690, 372, 22);
        Vehicles.CarSide(cv, 150, 396, 0.5f, Pal.Blue);
        // Distance bar from the bumper to the ball in two parts, with an eye and a brake icon.
        float x0 = 265, x1 = 440, x2 = 668, y = 262;
        // The bar ends at 668, the ball's left edge (690 - 22), and starts at 265 by the car's
        // front. If the ball or the car moves, these ends must follow.
        cv.RRect(x0, y - 12, x1 - x0, 24, 6, Pal.Amber);
        cv.RRect(x1, y - 12, x2 - x1, 24, 6, Pal.Red);
        foreach (float x in new[] { x0, x1, x2 })
        {
            cv.Line(x, y - 28, x, y + 28, SKColors.White, 4);
        }
        // Eye: the time it takes to see and react.
        cv.Oval((x0 + x1) / 2, y - 58, 34, 20, SKColors.White);
        cv.Circle((x0 + x1) / 2, y - 58, 12, Pal.Ink);
        cv.Circle((x0 + x1) / 2 + 4, y - 62, 4, SKColors.White);
        // Brake disc with calliper: the braking itself.
        float bx = (x1 + x2) / 2;
        cv.Circle(bx, y - 60, 26, Pal.Light);
        cv.Circle(bx, y - 60, 9, Pal.Card);
        cv.RRect(bx + 8, y - 92, 26, 40, 8, Pal.Red.Darker(0.8f));
        using var dash = Gfx.Stroke(SKColors.White.WithAlpha(160), 3);
        dash.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
        // Dashed droppers link the two ends of the bar to the ball and the car, so it reads as a
        // distance on the road.
        cv.DrawLine(x2, y + 28, x2, 356, dash);
        cv.DrawLine(x0, y + 28, x0, 330, dash);
    }

    static void BeachBall(SKCanvas cv, float cx, float cy, float r)
    {
        cv.ShadowOval(cx, cy + r, r, r * 0.2f, 80);
        var colours = new[] { Pal.Red, SKColors.White, Pal.Yellow, SKColors.White, Pal.Blue, SKColors.White };
        var box = new SKRect(cx - r, cy - r, cx + r, cy + r);
        for (int i = 0; i < 6; i++)
        {
            // Six wedges of 60 degrees close the circle. Angles run clockwise from the right, so
            // -90 starts the first at the top. The colour array needs one entry per wedge.
            using var p = Gfx.Fill(colours[i]);
            cv.DrawArc(box, i * 60 - 90, 60, true, p);
        }
        // Covers the point where the six tips meet.
        cv.Circle(cx, cy, r * 0.22f, SKColors.White);
    }

    static void Junction(SKCanvas cv, int seed, bool stop)
    {
        // Both junction questions share this scene; the flag picks the markings and the sign, and
        // the seed only varies the countryside.
        var p = new Persp(400, 180);
        Countryside(cv, 180, seed);
        // The cross road, a band across the view.
        cv.Poly(Pal.Road, 0, 232, W, 232, W, 296, 0, 296);
        cv.Rect(0, 228, W, 4, Pal.Kerb);
        cv.Rect(0, 296, W, 4, Pal.Kerb);
        for (float x = 20; x < W; x += 90)
        {
            cv.RRect(x, 262, 50, 4, 2, SKColors.White);
        }
        // Our road, up to the junction.
        cv.Poly(Pal.Road, 120, H, 680, H, 470, 296, 330, 296);
        cv.Poly(SKColors.White, 400, H, 408, H, 402, 300, 398, 300);
        cv.Poly(Pal.Road, 404, H, 406, H, 405, 440, 403, 440); // keep the centre line thin near the bottom
        if (stop)
        {
            // Spans just the right half of our road, from the centre line to about x 480, because
            // the line binds only the lane we are in. At this height the road's edge is at about x
            // 484 to 500.
            cv.Poly(SKColors.White, 400, 306, 476, 306, 480, 318, 400, 318); // solid stop line
            cv.Text("STOP", 470, 360, 40, SKColors.White);
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                // Four short bars, 12 wide with gaps of 8, make the broken give-way line across
                // our lane.
                cv.Poly(SKColors.White, 404 + i * 20, 306, 416 + i * 20, 306, 417 + i * 20, 316, 405 + i * 20, 316);
            }
            cv.Poly(SKColors.White, 436, 348, 504, 348, 470, 396); // painted give-way triangle, apex towards us
            // A smaller triangle in the road colour on top of the white one leaves only an
            // outline, as on a real road.
            cv.Poly(Pal.Road, 450, 355, 490, 355, 470, 384);
        }
        _ = p;
        Scenery.Tree(cv, 80, 226, 110);
        Scenery.Tree(cv, 720, 226, 90);
        Scenery.Pine(cv, 180, 224, 90);
        float sx = 620;
        Scenery.Post(cv, sx, 150, 330, 10);
        // The sign goes over the post drawn just before, at the same x.
        if (stop) Scenery.StopSign(cv, sx, 150, 64);
        else Scenery.GiveWaySign(cv, sx, 152, 70);
        Vehicles.CarSide(cv, 140, 284, 0.22f, Pal.Amber);
    }

    public static void StopJunction(SKCanvas cv) => Junction(cv, 13, stop: true);

    /// <summary>Top view of a road with a car overtaking a cyclist, the gap left open.</summary>
    public static void OvertakeCyclist(SKCanvas cv)
    {
        cv.Rect(0, 0, W, H, Pal.Grass);
        var rnd = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            // Even bushes go above the road and odd ones below. The extremes only touch it: a
            // centre at 59 plus a radius of 31 reaches 90, and 391 minus 31 reaches 360, the
            // road's two edges. The order of the rnd calls fixes the layout.
            float tx = rnd.Next((int)W), ty = i % 2 == 0 ? 20 + rnd.Next(40) : H - 20 - rnd.Next(40);
            cv.Circle(tx, ty, 22 + rnd.Next(10), SKColor.Parse("#4E9A5B"));
        }
        cv.Rect(0, 90, W, 270, Pal.Road);
        cv.Rect(0, 96, W, 5, SKColors.White);
        cv.Rect(0, 349, W, 5, SKColors.White);
        for (float x = 0; x < W; x += 90)
        {
            cv.RRect(x, 222, 50, 6, 3, SKColors.White);
        }
        // Cyclist near the right-hand edge (bottom lane, riding to the right), seen from above.
        float cx = 540, cy = 312;
        cv.Shadow(Gfx.PolyPath(cx - 60, cy - 4, cx + 60, cy - 4, cx + 60, cy + 4, cx - 60, cy + 4), 4, 6, 4, 80);
        // Parts are placed around (cx, cy), the middle of the bicycle, and stacked from the ground
        // up: wheels, frame, bar, rider, helmet.
        cv.RRect(cx - 62, cy - 5, 40, 10, 5, Pal.Ink);   // rear wheel
        cv.RRect(cx + 22, cy - 5, 40, 10, 5, Pal.Ink);   // front wheel
        cv.Rect(cx - 26, cy - 2, 52, 4, Pal.Blue);       // frame
        cv.Line(cx + 26, cy - 16, cx + 26, cy + 16, Pal.Ink, 5); // handlebar
        cv.Oval(cx - 6, cy, 24, 18, Pal.Red);            // back and shoulders
        cv.Line(cx + 4, cy - 12, cx + 24, cy - 15, Pal.Red.Darker(0.85f), 6); // arms to the bar
        cv.Line(cx + 4, cy + 12, cx + 24, cy + 15, Pal.Red.Darker(0.85f), 6);
        cv.Circle(cx + 10, cy, 11, Pal.Yellow);          // helmet
        cv.Line(cx + 4, cy, cx + 18, cy, Pal.Yellow.Darker(0.8f), 2);
        // Car passing in the other half of the road, over the centre line.
        CarTop(cv, 430, 196, 230, Pal.Blue);
        // The gap between them, marked with a double arrow and a question mark.
        float ax = 470, y0 = 248, y1 = 292;
        // The arrow fills the space between the two: the car's side is at 196 + 51.75, about 248,
        // and the cyclist's shoulders start at 294. Moving either one means setting y0 and y1
        // again. The line stops 8 px short at each end, under the arrowheads.
        cv.Line(ax, y0 + 8, ax, y1 - 8, Pal.Yellow, 5);
        cv.Poly(Pal.Yellow, ax - 11, y0 + 14, ax + 11, y0 + 14, ax, y0);
        cv.Poly(Pal.Yellow, ax - 11, y1 - 14, ax + 11, y1 - 14, ax, y1);
        cv.RRect(ax - 100, (y0 + y1) / 2 - 22, 80, 44, 10, Pal.Yellow);
        cv.Text("? m", ax - 60, (y0 + y1) / 2, 24, Pal.Ink);
    }

    static void CarTop(SKCanvas cv, float cx, float cy, float len, SKColor c)
    {
        // Width follows from length, so 230 gives 103.5, and most parts are fractions of the two.
        // The car points to the right: windscreen and headlights are on the +x side.
        float w = len * 0.45f;
        using var body = new SKPathBuilder();
        body.AddRoundRect(new SKRoundRect(new SKRect(cx - len / 2, cy - w / 2, cx + len / 2, cy + w / 2), w * 0.35f));
        using var bp = body.Detach();
        cv.Shadow(bp, 6, 8, 8, 90);
        cv.PathFill(bp, c);
        cv.RRect(cx - len * 0.22f, cy - w * 0.4f, len * 0.44f, w * 0.8f, 12, c.Darker(0.85f)); // roof
        cv.RRect(cx + len * 0.16f, cy - w * 0.38f, len * 0.12f, w * 0.76f, 8, Pal.GlassDark); // windscreen
        cv.RRect(cx - len * 0.3f, cy - w * 0.36f, len * 0.09f, w * 0.72f, 8, Pal.GlassDark);  // rear window
        cv.Oval(cx + len * 0.13f, cy - w * 0.55f, 10, 6, c.Darker(0.8f));
        cv.Oval(cx + len * 0.13f, cy + w * 0.55f, 10, 6, c.Darker(0.8f));
        cv.RRect(cx + len / 2 - 10, cy - w * 0.42f, 8, 20, 3, SKColor.Parse("#FFF6D6"));
        cv.RRect(cx + len / 2 - 10, cy + w * 0.42f - 20, 8, 20, 3, SKColor.Parse("#FFF6D6"));
    }

    // ---- round 4 ------------------------------------------------------------------------------

    public static void CountryRoad(SKCanvas cv)
    {
        var p = new Persp(430, 200);
        Countryside(cv, 200, 21);
        p.Road(cv, 40, 840, Pal.Road);
        p.Line(cv, 70, 10, SKColors.White, false);
        p.Line(cv, 810, 10, SKColors.White, false);
        // The centre line meets the bottom at 440, halfway between the edge lines at 70 and 810.
        p.Line(cv, 440, 10, SKColors.White, true);
        // Roadside posts (hitos) in perspective.
        for (int i = 0; i < 6; i++)
        {
            // Each post covers 30% of the distance left to the vanishing point: t is 0.3, 0.51,
            // 0.657 and so on. Size uses the same remainder, s = 0.7, 0.49, 0.343, so a 60-unit
            // post is 42 px high, then 29, then 21, and spacing and height shrink together.
            float t = 1 - MathF.Pow(0.7f, i + 1);
            var pt = p.At(900, t);
            float s = 1 - t;
            // The point on the road is the foot of the post, so the rectangle starts 60 * s above
            // it.
            cv.RRect(pt.X - 6 * s, pt.Y - 60 * s, 12 * s, 60 * s, 3 * s, SKColors.White);
            cv.Rect(pt.X - 6 * s, pt.Y - 52 * s, 12 * s, 10 * s, Pal.Ink);
        }
        Scenery.Tree(cv, 60, 250, 130);
        Scenery.Tree(cv, 740, 240, 90);
        Scenery.Pine(cv, 150, 214, 70);
        Vehicles.CarRear(cv, 560, 380, 0.38f, Pal.Red, plate: "9047 HSR");
        Vehicles.CarFront(cv, 390, 250, 0.13f, Pal.Blue);
    }

    public static void ZebraCrossing(SKCanvas cv)
    {
        var p = new Persp(400, 190);
        Countryside(cv, 190, 27);
        var tones = new[] { "#D9C7A8", "#E3D6C3", "#C9B5A0" };
        for (int i = 0; i < 3; i++)
        {
            // One block per side in each pass. The rows grow taller towards the outer edges of the
            // picture, and the left side takes the tones in reverse.
            Scenery.Building(cv, 560 + i * 80, 200, 80, 110 + i * 20, SKColor.Parse(tones[i]), i);
            Scenery.Building(cv, i * 80, 200, 80, 130 - i * 20, SKColor.Parse(tones[2 - i]), i + 5);
        }
        cv.Poly(SKColor.Parse("#B9BEC5"), 0, 200, W, 200, W, H, 0, H);
        p.Road(cv, 60, 740, Pal.Road);
        // Zebra stripes across the road in the middle distance.
        float t0 = 0.42f, t1 = 0.55f;
        for (int i = 0; i < 9; i++)
        {
            // Stripes are 40 wide with gaps of 32 as measured at the bottom edge, from 80 to 696,
            // inside the road's 60 to 740. Up at the crossing the perspective narrows them to
            // about 23 px in front and 18 px behind.
            float b0 = 80 + i * 72, b1 = b0 + 40;
            p.Band(cv, b0, b1, t0, t1, SKColors.White);
        }
        p.Line(cv, 400, 8, SKColors.White, true);
        // The pedestrian waiting at the kerb, and the crossing sign above.
        var kerb = p.At(760, 0.5f);
        // The kerb point is (580, 320): bottom x 760 is just outside the road, and t = 0.5 lies
        // between the stripes' 0.42 and 0.55. The pedestrian and the sign post hang on it, so they
        // stay beside the crossing if it is moved.
        Scenery.Person(cv, kerb.X + 20, kerb.Y + 6, 120, Pal.Amber, Pal.Blue);
        float sx = kerb.X + 80;
        Scenery.Post(cv, sx, 150, kerb.Y + 20, 8);
        CrossingSign(cv, sx, 150, 74);
        Vehicles.CarRear(cv, 330, 430, 0.44f, Pal.Blue, plate: "1578 MBF");
    }

    /// <summary>S-13: blue square, white triangle, walking figure on the stripes.</summary>
    static void CrossingSign(SKCanvas cv, float cx, float cy, float s)
    {
        cv.RRect(cx - s / 2 - 2, cy - s / 2 - 2, s + 4, s + 4, 8, SKColors.White);
        cv.RRect(cx - s / 2, cy - s / 2, s, s, 6, Pal.Blue);
        cv.Poly(SKColors.White, cx - s * 0.4f, cy + s * 0.34f, cx + s * 0.4f, cy + s * 0.34f, cx, cy - s * 0.4f);
        // The walking figure is laid out on a sign 100 units wide, so u scales it to any size; at
        // s = 74 one unit is 0.74 px.
        float u = s / 100;
        cv.Circle(cx + 2 * u, cy - 14 * u, 6 * u, Pal.Ink);
        cv.Line(cx, cy - 6 * u, cx - 3 * u, cy + 12 * u, Pal.Ink, 5 * u);
        cv.Line(cx - 3 * u, cy + 12 * u, cx - 12 * u, cy + 26 * u, Pal.Ink, 4 * u);
        cv.Line(cx - 3 * u, cy + 12 * u, cx + 8 * u, cy + 26 * u, Pal.Ink, 4 * u);
        cv.Line(cx, cy - 2 * u, cx + 10 * u, cy + 6 * u, Pal.Ink, 3.5f * u);
        cv.Line(cx, cy - 2 * u, cx - 10 * u, cy + 4 * u, Pal.Ink, 3.5f * u);
        for (int i = 0; i < 4; i++)
        {
            // Four bars from -26 to 24 units, below the feet at 26 and above the triangle's base
            // at 34.
            cv.Rect(cx - 26 * u + i * 14 * u, cy + 28 * u, 8 * u, 4 * u, Pal.Ink);
        }
    }

    public static void Professional(SKCanvas cv)
    {
        Countryside(cv, 220, 33);
        cv.Rect(0, 300, W, 150, Pal.Road);
        cv.Rect(0, 300, W, 6, Pal.Kerb);
        Vehicles.LorrySide(cv, 215, 400, 0.5f, Pal.Blue);
        Bus(cv, 600, 400, 0.5f);
        // A glass in a red ring, with a question mark: how much is allowed?
        float gx = 690, gy = 92;
        cv.Circle(gx, gy, 66, SKColors.White);
        // Three discs make the ring: red at 60 over white at 66 leaves a white border of 6 px, and
        // white at 48 leaves a red band of 12 px.
        cv.Circle(gx, gy, 60, Pal.Red);
        cv.Circle(gx, gy, 48, SKColors.White);
        cv.Poly(Pal.Amber, gx - 22, gy - 26, gx + 22, gy - 26, gx + 16, gy + 28, gx - 16, gy + 28);
        cv.Rect(gx - 23, gy - 34, 46, 10, SKColors.White.Darker(0.9f));
        // A corner radius of half the side turns the square into a disc, centred at (gx + 57, gy -
        // 41), where the question mark goes.
        cv.RRect(gx + 34, gy - 64, 46, 46, 23, Pal.Yellow);
        cv.Text("?", gx + 57, gy - 41, 30, Pal.Ink);
    }

    static void Bus(SKCanvas cv, float x, float ground, float scale)
    {
        cv.Save();
        // The origin is on the ground under the middle of the bus and up is negative, so x and
        // ground place it and scale resizes it from that point. The front is on the right, with
        // the door and the pale headlight.
        cv.Translate(x, ground);
        cv.Scale(scale);
        cv.ShadowOval(0, 0, 300, 14, 80);
        using var body = new SKPathBuilder();
        body.AddRoundRect(new SKRoundRect(new SKRect(-290, -330, 290, -40), 26));
        using var bp = body.Detach();
        cv.Shadow(bp);
        cv.PathFill(bp, Pal.Yellow);
        cv.Rect(-290, -120, 580, 20, Pal.Ink.WithAlpha(200));
        for (int i = 0; i < 5; i++)
        {
            // Windows are 96 apart; the fifth ends at 204, just before the door at 220, so a sixth
            // would run into it.
            cv.RRect(-260 + i * 96, -300, 80, 110, 8, Pal.GlassDark);
        }
        cv.RRect(220, -300, 56, 250, 8, Pal.GlassDark); // door
        cv.RRect(-286, -90, 20, 24, 5, Pal.Red);
        cv.RRect(268, -90, 20, 24, 5, SKColor.Parse("#FFF6D6"));
        cv.Circle(-180, -42, 50, SKColor.Parse("#23262B"));
        cv.Circle(180, -42, 50, SKColor.Parse("#23262B"));
        Vehicles.Wheel(cv, -180, -42, 42);
        Vehicles.Wheel(cv, 180, -42, 42);
        cv.Restore();
    }

    public static void WetRoad(SKCanvas cv)
    {
        Scenery.Sky(cv, W, 220, dark: true);
        Scenery.Hills(cv, W, 220, 40, SKColor.Parse("#5C7363"), SKColor.Parse("#4E6656"));
        cv.Rect(0, 220, W, 60, SKColor.Parse("#4D6B4E"));
        cv.VGradient(new SKRect(0, 280, W, H), SKColor.Parse("#3A3F47"), SKColor.Parse("#2B2F36"));
        cv.Rect(0, 280, W, 6, Pal.Kerb.Darker(0.8f));
        for (float x = 10; x < W; x += 90)
        {
            cv.RRect(x, 360, 50, 5, 2, SKColors.White.WithAlpha(200));
        }
        // The car's reflection on the wet asphalt, then the car, then spray and puddles.
        cv.Save();
        // Flips the drawing about y = 400, the line the car stands on, so a point at 380 appears
        // at 420. The reflection must use the same position and scale as the real car below, or
        // the tyres no longer meet.
        cv.Scale(1, -1, 0, 400);
        using (var fade = new SKPaint { Color = SKColors.White.WithAlpha(70) })
        {
            // The car goes opaque into its own layer, which is then blended as a whole at 70 of
            // 255. Lightening each part separately would let overlapping parts show through one
            // another. The first Restore ends the layer, the second the flip.
            cv.SaveLayer(fade);
            Vehicles.CarSide(cv, 380, 400, 0.75f, Pal.Red);
            cv.Restore();
        }
        cv.Restore();
        Vehicles.CarSide(cv, 380, 400, 0.75f, Pal.Red);
        foreach (float px in new[] { 120f, 600f, 700f })
        {
            cv.Oval(px, 420, 60, 8, Pal.Glass.WithAlpha(70));
        }
        // Spray thrown up behind the tyres.
        using (var mist = Gfx.Fill(SKColors.White.WithAlpha(90)))
        {
            // The blur softens both ovals into mist; they are drawn after the car and so lie over
            // it.
            mist.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            cv.DrawOval(236, 384, 46, 16, mist);
            cv.DrawOval(452, 386, 40, 14, mist);
        }
        // Last, so the streaks fall in front of everything in the scene.
        Rain(cv, 3);
    }

    static void Rain(SKCanvas cv, int seed)
    {
        var rnd = new Random(seed);
        using var p = Gfx.Stroke(SKColor.Parse("#C9DFF0").WithAlpha(150), 2);
        for (int i = 0; i < 160; i++)
        {
            // Starting up to 20 px above the canvas lets some streaks, each 26 px long, enter
            // through the top edge instead of all beginning inside it.
            float x = rnd.Next(-40, (int)W), y = rnd.Next(-20, (int)H);
            cv.DrawLine(x, y, x + 8, y + 26, p);
        }
    }

    public static void BabySeatAirbag(SKCanvas cv)
    {
        Card(cv, Pal.Red);
        float ground = 400;
        // Dashboard on the right with the airbag symbol on it.
        using var dash = new SKPathBuilder();
        dash.MoveTo(W, 120);
        dash.LineTo(600, 150);
        dash.QuadTo(560, 160, 560, 200);
        dash.LineTo(570, 260);
        dash.LineTo(W, 280);
        dash.Close();
        using var dp = dash.Detach();
        cv.Shadow(dp);
        cv.PathFill(dp, Pal.Panel.Lighter(0.15f));
        cv.RRect(606, 172, 172, 66, 12, Pal.Ink);
        cv.Circle(630, 192, 8, Pal.Amber);
        cv.RRect(621, 203, 18, 20, 6, Pal.Amber);
        cv.Circle(656, 206, 13, Pal.Amber);
        cv.Text("AIRBAG", 722, 206, 20, Pal.Amber);
        // Passenger seat facing the dashboard.
        cv.Save();
        // Leans only the seat back and head rest, 12 degrees away from the dashboard. The Restore
        // comes before the cushion, which has to stay level.
        cv.RotateDegrees(-12, 200, ground);
        var seat = SKColor.Parse("#6C7480");
        cv.RRect(150, 110, 70, 270, 30, seat);
        cv.RRect(160, 70, 60, 60, 20, seat);
        cv.Restore();
        cv.RRect(180, 300, 260, 70, 28, seat);
        cv.RRect(220, 370, 40, 40, 6, seat.Darker(0.8f));
        // Rear-facing infant carrier on it: the baby looks back, away from the dashboard.
        using var shell = new SKPathBuilder();
        // The carrier's outline is high on the left, behind the head, and its side towards the
        // dashboard slopes down. The baby and blanket follow later so that they lie on top.
        shell.MoveTo(250, 300);
        shell.QuadTo(230, 170, 330, 160);
        shell.LineTo(460, 250);
        shell.QuadTo(470, 300, 420, 304);
        shell.Close();
        using var sp = shell.Detach();
        cv.Shadow(sp);
        cv.PathFill(sp, Pal.Blue);
        using var handle = Gfx.Stroke(Pal.Blue.Darker(0.8f), 14);
        // The arc runs clockwise from 200 to 330 degrees, over the top of its box, which makes a
        // carrying handle above the baby.
        cv.DrawArc(new SKRect(270, 130, 440, 300), 200, 130, false, handle);
        cv.Circle(300, 226, 30, Pal.Skin);                   // baby's head, to the back
        cv.RRect(320, 212, 90, 50, 24, SKColor.Parse("#FFD0DB")); // body under a blanket
        cv.Circle(290, 220, 4, Pal.Ink);
        Smile2(cv, 292, 236);
        // Arrow: the air bag would burst out straight at the seat back.
        cv.Line(560, 240, 480, 260, Pal.Yellow, 8);
        // The arrow's tip, at x 470, points left at the carrier; the head covers the end of the
        // shaft at 480.
        cv.Poly(Pal.Yellow, 470, 262, 496, 244, 498, 276);
    }

    static void Smile2(SKCanvas cv, float x, float y)
    {
        using var p = Gfx.Stroke(Pal.Ink, 3);
        // Angles run clockwise with y pointing down, so 20 to 160 degrees is the lower part of the
        // oval, a mouth curving upwards. The false leaves the arc open instead of closing it to
        // the centre.
        cv.DrawArc(new SKRect(x - 8, y - 6, x + 8, y + 6), 20, 140, false, p);
    }

    public static void Speedometers(SKCanvas cv)
    {
        Card(cv, Pal.Amber);
        // The two dials differ only in the speed, 50 and 100; the badge between them says double
        // but leaves the effect on energy to the player.
        Gauge(cv, 220, 210, 130, 50);
        Gauge(cv, 580, 210, 130, 100);
        cv.RRect(350, 180, 100, 60, 14, Pal.Yellow);
        cv.Text("×2", 400, 210, 36, Pal.Ink);
        Vehicles.CarSide(cv, 220, 410, 0.3f, Pal.Blue);
        Vehicles.CarSide(cv, 580, 410, 0.3f, Pal.Red);
        // Speed lines behind the faster car.
        for (int i = 0; i < 3; i++)
        {
            // Three strokes on the left of the red car, which sits at x 580, each 12 px lower and
            // 10 px further left than the one above.
            cv.Line(420 - i * 10, 372 + i * 12, 480 - i * 10, 372 + i * 12, Pal.Light, 4);
        }
    }

    static void Gauge(SKCanvas cv, float cx, float cy, float r, int speed)
    {
        cv.Circle(cx + 4, cy + 6, r, new SKColor(0, 0, 0, 70));
        cv.Circle(cx, cy, r, Pal.Ink);
        cv.Circle(cx, cy, r - 8, Pal.Panel);
        // Dial from 0 to 160 over 240 degrees.
        for (int v = 0; v <= 160; v += 10)
        {
            // Each km/h is 1.5 degrees, clockwise from 150: 0 points to the lower left, 80
            // straight up (270) and 160 to the lower right (390, the same as 30). That leaves a
            // gap of 120 degrees at the bottom.
            double a = (150 + v * 240.0 / 160) * Math.PI / 180;
            // Marks at multiples of 20 are longer and thicker, and multiples of 40 also get a
            // number. With r = 130 the marks end at 118 and the numbers sit at 80, clear of both.
            float r0 = v % 20 == 0 ? r - 30 : r - 22;
            cv.Line(cx + (float)Math.Cos(a) * r0, cy + (float)Math.Sin(a) * r0,
                cx + (float)Math.Cos(a) * (r - 12), cy + (float)Math.Sin(a) * (r - 12), SKColors.White, v % 20 == 0 ? 4 : 2);
            if (v % 40 == 0)
            {
                cv.Text(v.ToString(), cx + (float)Math.Cos(a) * (r - 50), cy + (float)Math.Sin(a) * (r - 50), 18, Pal.Light);
            }
        }
        // The same formula as the marks, so the needle meets the scale: 50 points to 225 degrees
        // and 100 to 300. Change both together, and keep speed within 0 to 160 or the needle
        // leaves the dial.
        double na = (150 + speed * 240.0 / 160) * Math.PI / 180;
        cv.Line(cx, cy, cx + (float)Math.Cos(na) * (r - 26), cy + (float)Math.Sin(na) * (r - 26), Pal.Red, 7);
        cv.Circle(cx, cy, 14, Pal.Red);
        // The number goes in the open lower part of the dial, where there are no marks.
        cv.Text(speed.ToString(), cx, cy + r * 0.5f, 34, SKColors.White);
    }

    public static void PhoneAt100(SKCanvas cv)
    {
        Cockpit(cv, 19, out float wx, out float wy);
        // Speedometer display behind the wheel reading 100.
        cv.RRect(wx - 56, wy - 128, 112, 50, 10, Pal.Ink);
        // Centred in the display box, which lies 78 to 128 px above the wheel centre, between the
        // hub (44) and the rim's inner edge (135).
        cv.Text("100", wx - 12, wy - 103, 30, Pal.Green);
        cv.Text("km/h", wx + 32, wy - 98, 12, Pal.Light);
        Hand(cv, wx - 150, wy - 40, left: true);
        Phone(cv, 570, 260, 8, "¿Vienes ya?");
        // Stopwatch: two seconds looking away.
        cv.Circle(690, 90, 46, SKColors.White);
        cv.Circle(690, 90, 38, Pal.Yellow);
        cv.RRect(682, 34, 16, 14, 3, SKColors.White);
        cv.Text("2 s", 690, 92, 26, Pal.Ink);
    }

    public static void PedestrianDusk(SKCanvas cv)
    {
        var p = new Persp(400, 200);
        // Does without the shared countryside backdrop and sets its own darker sky, hills and
        // ground, again from back to front, before the road.
        Scenery.Dusk(cv, W, 200);
        Scenery.Hills(cv, W, 200, 52, SKColor.Parse("#3E4A5A"), SKColor.Parse("#34404E"));
        cv.Rect(0, 200, W, H - 200, SKColor.Parse("#34453A"));
        p.Road(cv, 60, 740, SKColor.Parse("#3A3F47"));
        p.Line(cv, 90, 8, SKColors.White.WithAlpha(200), false);
        p.Line(cv, 710, 8, SKColors.White.WithAlpha(200), false);
        p.Line(cv, 400, 8, SKColors.White.WithAlpha(200), true);
        // Our headlights on the road.
        using (var beam = Gfx.PolyPath(160, H, 640, H, 470, 290, 330, 290))
        using (var glow = Gfx.Fill(SKColors.White))
        {
            // The light fades from the bottom edge to y 290, the same span as the beam's outline,
            // so its far end has no visible edge. The paint is opaque white so that it does not
            // weaken the gradient's own alpha.
            glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, H), new SKPoint(0, 290),
                [SKColor.Parse("#FFF6D6").WithAlpha(90), SKColor.Parse("#FFF6D6").WithAlpha(0)], SKShaderTileMode.Clamp);
            cv.DrawPath(beam, glow);
        }
        // An oncoming car far away, lights on.
        var far = p.At(250, 0.8f);
        // The far point is (370, 250), left of the centre line, so the car is in the oncoming
        // lane. Two glows, 8 px to either side, are all that is drawn of it.
        cv.RadialGlow(far.X - 8, far.Y - 4, 18, SKColor.Parse("#FFF6D6"));
        cv.RadialGlow(far.X + 8, far.Y - 4, 18, SKColor.Parse("#FFF6D6"));
        // Pedestrian on the verge walking towards us, with a reflective vest.
        var at = p.At(760, 0.35f);
        // Bottom x 760 lies outside the road's edge at 740, which puts the walker on the verge at
        // about (624, 362). Drawn after the headlight beam, the figure is not tinted by it.
        Scenery.Person(cv, at.X - 10, at.Y, 200, SKColor.Parse("#5A6470"), Pal.Ink, vest: true);
        Scenery.Pine(cv, 60, 240, 110);
        Scenery.Pine(cv, 760, 220, 90);
    }

    public static void GiveWayJunction(SKCanvas cv) => Junction(cv, 36, stop: false);

    public static void Helmet(SKCanvas cv)
    {
        Card(cv, Pal.Blue);
        float cx = 400, cy = 230;
        // Full-face helmet, side view, facing right.
        using var shell = new SKPathBuilder();
        shell.MoveTo(cx - 150, cy + 90);
        // The middle value pair of each curve is a control point that pulls the line without lying
        // on it: this one passes near (cx - 120, cy - 92), well inside the corner it names.
        shell.QuadTo(cx - 170, cy - 150, cx + 10, cy - 160);
        shell.QuadTo(cx + 160, cy - 160, cx + 170, cy + 10);
        shell.LineTo(cx + 160, cy + 110);
        shell.QuadTo(cx + 20, cy + 140, cx - 150, cy + 90);
        shell.Close();
        using var sp = shell.Detach();
        cv.Shadow(sp, 6, 10, 12, 100);
        cv.PathFill(sp, Pal.Red);
        cv.Poly(Pal.Red.Lighter(0.3f), cx - 100, cy - 110, cx - 10, cy - 146, cx + 20, cy - 136, cx - 80, cy - 96);
        using var visor = new SKPathBuilder();
        // The visor has its own closed outline over the front of the shell, and its last curve
        // returns to the starting point. The pale reflection comes after it, so it shows on the
        // dark surface.
        visor.MoveTo(cx + 20, cy - 70);
        visor.QuadTo(cx + 150, cy - 90, cx + 172, cy - 10);
        visor.LineTo(cx + 168, cy + 30);
        visor.LineTo(cx + 30, cy + 30);
        visor.QuadTo(cx + 6, cy - 20, cx + 20, cy - 70);
        visor.Close();
        using var vp = visor.Detach();
        cv.PathFill(vp, Pal.Ink);
        cv.Poly(SKColors.White.WithAlpha(90), cx + 60, cy - 66, cx + 110, cy - 70, cx + 60, cy + 10, cx + 40, cy + 10);
        cv.Line(cx - 140, cy + 40, cx + 20, cy + 50, SKColors.White, 12); // stripe
        cv.RRect(cx - 150, cy + 86, 310, 26, 12, Pal.Ink);               // padding rim
        // Placed at the visor's rear lower corner and drawn after the visor and stripe, so it
        // looks like the hinge holding them.
        cv.Circle(cx + 12, cy + 34, 10, Pal.Light);                       // visor pivot
        // Chin strap buckle.
        cv.Line(cx - 40, cy + 110, cx - 20, cy + 170, Pal.Ink, 8);
        // Drawn after the strap, so it covers the strap's lower end.
        cv.RRect(cx - 34, cy + 164, 30, 20, 5, Pal.Light);
    }
}
