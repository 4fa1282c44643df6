/*
 * Renders each vehicle picture in a sound and a defective version and writes carrusel.json, which
 * ties the two files to a question, its answers and the right answer's index. Generate calls the
 * Draw delegate of each entry in All twice, first with Defect.None and then with the entry's own
 * defect. That delegate runs Scene, which paints the backdrop from a fixed seed and then calls
 * back to draw the vehicle on top. With the same seed for both versions, the backdrop gives no
 * hint of the defect.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>
/// The defect-finding round: eight vehicles, each drawn twice (as it should be and with one
/// defect). A picture with <c>hasQuestion</c> is shown defective first; one without is shown in
/// good order first, and the defective version only flashes up afterwards as the lesson.
/// </summary>
internal static class Carousel
{
    /// <summary>
    /// Check requires this size of both pictures. Positions in Scene such as the bay lines at 60
    /// and 964 are laid out for this width.
    /// </summary>
    public const int Width = 1024, Height = 576;
    /// <summary>
    /// The y handed to the side views; front and rear views get 20 more, 520. Both lie on the
    /// asphalt, which runs from 378 to 576.
    /// </summary>
    const float Ground = 500;

    /// <summary>
    /// Correct is a zero-based index into Answers. Draw must paint the whole picture for whichever
    /// defect it is given, including Defect.None.
    /// </summary>
    public sealed record Picture(
        int Id, string Slug, string Label, Defect Defect, bool HasQuestion, string Question, string[] Answers, int Correct,
        Action<SKCanvas, Defect> Draw);

    /// <summary>
    /// Each Id equals its position, from 0, and each entry has two answers; Check reports anything
    /// else. Correct must agree with HasQuestion: where it is true the right answer names the
    /// defect, and where it is false the right answer is the one that begins with "Nada". Check
    /// cannot see a mismatch between the two.
    /// </summary>
    public static IReadOnlyList<Picture> All { get; } =
    [
        new(0, "turismo_rojo", "car, side view, red", Defect.FlatFrontTyre, true,
            "¿Qué le pasa a este coche?",
            ["Tiene la rueda delantera pinchada", "Le falta el retrovisor"], 0,
            (cv, d) => Scene(cv, 11, town: false, () => Vehicles.CarSide(cv, 512, Ground, 1.55f, SKColor.Parse("#D33A3A"), d))),
        new(1, "furgoneta", "van, side view, with a roof rack", Defect.LooseRoofLoad, false,
            "¿Qué le pasa a esta furgoneta?",
            ["Nada: la carga del techo va bien sujeta", "La carga del techo va suelta"], 0,
            (cv, d) => Scene(cv, 23, town: true, () => Vehicles.VanSide(cv, 500, Ground, 1.3f, SKColor.Parse("#F4F5F7"), d))),
        new(2, "turismo_azul_frente", "car, front view, blue", Defect.CrackedWindscreen, true,
            "¿Qué defecto tiene este coche?",
            ["Le falta la placa de matrícula", "Tiene el parabrisas agrietado"], 1,
            (cv, d) => Scene(cv, 5, town: true, () => Vehicles.CarFront(cv, 512, Ground + 20, 1.3f, Pal.Blue, d))),
        new(3, "moto", "motorbike, side view", Defect.BaldRearTyre, true,
            "¿Qué le pasa a esta moto?",
            ["El neumático trasero está gastado, sin dibujo", "El faro delantero está roto"], 0,
            (cv, d) => Scene(cv, 42, town: false, () => Vehicles.MotorbikeSide(cv, 512, Ground, 1.45f, Pal.Red, d))),
        new(4, "camion", "rigid lorry, side view", Defect.MissingMirror, false,
            "¿Qué le pasa a este camión?",
            ["Le falta el espejo retrovisor", "Nada: está en buen estado"], 1,
            (cv, d) => Scene(cv, 8, town: false, () => Vehicles.LorrySide(cv, 490, Ground, 1.18f, Pal.Green.Darker(0.85f), d))),
        new(5, "turismo_verde_trasera", "car, rear view, braking, green", Defect.BrokenBrakeLight, true,
            "¿Qué le pasa a este coche?",
            ["Lleva el tubo de escape suelto", "Una luz de freno está rota: no avisa al de detrás"], 1,
            (cv, d) => Scene(cv, 17, town: true, () => Vehicles.CarRear(cv, 512, Ground + 20, 1.3f, SKColor.Parse("#2E9E6A"), d))),
        new(6, "turismo_naranja_frente", "car, front view, orange", Defect.BrokenHeadlight, false,
            "¿Qué le pasa a este coche?",
            ["Nada: está en buen estado", "Tiene un faro delantero roto"], 0,
            (cv, d) => Scene(cv, 31, town: false, () => Vehicles.CarFront(cv, 512, Ground + 20, 1.3f, SKColor.Parse("#F28C28"), d, "2967 HBN"))),
        new(7, "todoterreno_trasera", "SUV, rear view, braking, grey", Defect.MissingPlate, true,
            "¿Qué le pasa a este todoterreno?",
            ["Le falta la placa de matrícula trasera", "Tiene un piloto de freno fundido"], 0,
            (cv, d) => Scene(cv, 3, town: true, () => Vehicles.CarRear(cv, 512, Ground + 20, 1.22f, SKColor.Parse("#6B7480"), d, "0519 GTX", tall: true))),
    ];

    /// <summary>
    /// Picture 0 gives carrusel_00_turismo_rojo_ok.png. Generate uses these two names both for the
    /// files and in the JSON, so the record and the picture stay in step.
    /// </summary>
    public static string CorrectFile(Picture p) => $"carrusel_{p.Id:00}_{p.Slug}_ok.png";
    public static string DefectFile(Picture p) => $"carrusel_{p.Id:00}_{p.Slug}_defecto.png";

    public static void Generate(string contentDir, List<string> written)
    {
        string dir = Path.Combine(contentDir, "Carousel");
        Directory.CreateDirectory(dir);
        var records = new List<object>();
        foreach (var p in All)
        {
            string ok = Path.Combine(dir, CorrectFile(p));
            string bad = Path.Combine(dir, DefectFile(p));
            Gfx.Render(ok, Width, Height, cv => p.Draw(cv, Defect.None));
            Gfx.Render(bad, Width, Height, cv => p.Draw(cv, p.Defect));
            written.Add(ok);
            written.Add(bad);
            // Names and order of the fields must match Check.CarouselKeys, so a change here needs
            // the same change there.
            records.Add(new Dictionary<string, object>
            {
                ["id"] = p.Id,
                ["roundNumber"] = 1,
                ["imageCorrect"] = CorrectFile(p),
                ["imageInCorrect"] = DefectFile(p),
                ["hasQuestion"] = p.HasQuestion,
                ["question"] = p.Question,
                ["answerArray"] = p.Answers,
                ["correctQuestionIndex"] = p.Correct,
            });
        }
        Json.Write(Path.Combine(dir, "carrusel.json"), records);
    }

    /// <summary>Backdrop shared by both versions of a picture: same seed, same scene.</summary>
    static void Scene(SKCanvas cv, int seed, bool town, Action vehicle)
    {
        // Paints from back to front: sky, clouds, hills, buildings or trees, ground, vehicle. The
        // random numbers are taken in a fixed order, so an extra draw from rnd shifts everything
        // placed after it, in both versions alike.
        const float horizon = 330;
        var rnd = new Random(seed);
        Scenery.Sky(cv, Width, horizon);
        // A few flat clouds.
        for (int i = 0; i < 3; i++)
        {
            float cx = 120 + rnd.Next(800), cy = 60 + rnd.Next(110);
            var cloud = SKColors.White.WithAlpha(200);
            cv.Oval(cx, cy, 70, 20, cloud);
            cv.Oval(cx - 30, cy - 12, 36, 22, cloud);
            cv.Oval(cx + 26, cy - 16, 40, 26, cloud);
        }
        Scenery.Hills(cv, Width, horizon, seed);
        if (town)
        {
            // Starts left of the edge so that the row does not begin with a gap. Each step
            // advances by at least 110 + 14 = 124, so the loop ends after nine buildings at the
            // latest.
            float bx = -20;
            while (bx < Width)
            {
                float w = 110 + rnd.Next(90), h = 120 + rnd.Next(130);
                var tones = new[] { "#D9C7A8", "#C9B5A0", "#E3D6C3", "#B8C4CF", "#D0B8A8" };
                Scenery.Building(cv, bx, horizon + 6, w, h, SKColor.Parse(tones[rnd.Next(tones.Length)]), rnd.Next());
                bx += w + 14 + rnd.Next(30);
            }
        }
        else
        {
            for (int i = 0; i < 7; i++)
            {
                // Each plant has a slot of 150 and strays up to 59 to the right, so neighbours
                // stay at least 91 apart and the last lies between 940 and 999.
                float tx = 40 + i * 150 + rnd.Next(60);
                if (i % 2 == 0) Scenery.Tree(cv, tx, horizon + 8, 70 + rnd.Next(40));
                else Scenery.Pine(cv, tx, horizon + 8, 80 + rnd.Next(40));
            }
        }
        // Verge, kerb, then the asphalt apron the vehicle stands on, with bay markings.
        cv.Rect(0, horizon, Width, 40, town ? SKColor.Parse("#B9BEC5") : Pal.Grass);
        cv.Rect(0, horizon + 40, Width, 8, Pal.Kerb);
        cv.VGradient(new SKRect(0, horizon + 48, Width, Height), Pal.Road.Lighter(0.08f), Pal.Road.Darker(0.9f));
        foreach (float lx in new[] { 60f, 964f })
        {
            // Each line widens from 8 to 12 and leans 30 outwards towards the viewer, for
            // perspective: the left one goes from 56..64 at the top to 24..36 at the bottom, and
            // the right one mirrors it.
            cv.Poly(SKColors.White.WithAlpha(150), lx - 4, horizon + 52, lx + 4, horizon + 52, lx + (lx < 500 ? -30 : 30) + 6, Height, lx + (lx < 500 ? -30 : 30) - 6, Height);
        }
        // Comes last so that the vehicle stands in front of everything else.
        vehicle();
    }
}
