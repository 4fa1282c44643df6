/*
 * Keeps the question data of two quiz rounds and turns it into files: one PNG per question and one
 * JSON file per round, under the Quiz folder. Generate passes each list to Write, which draws a
 * picture through Gfx.Render, records its path for the caller and collects the JSON record. A
 * question's position in its list is its id and also part of its picture's name. DocTables reads
 * the same lists and builds the names the same way, so order matters to data, pictures and docs
 * alike.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>
/// The two quiz rounds: ten questions each with three answers and one picture. The facts follow
/// the Reglamento General de Circulación (RGC) and DGT teaching; docs/content.md lists the rule
/// behind each one.
/// </summary>
internal static class Quiz
{
    /// <summary>
    /// QuizPictures takes its drawing area from these, but many coordinates there are fixed numbers
    /// laid out for 800×450, so changing the size means redoing the pictures.
    /// </summary>
    public const int Width = 800, Height = 450;

    /// <summary>
    /// Correct is a zero-based index into Answers and must move with the right answer if the
    /// answers are reordered. Source stays out of the JSON and appears in the documentation table.
    /// Picture is called once per generation to paint the question's image.
    /// </summary>
    public sealed record Question(string Text, string[] Answers, int Correct, string Source, Action<SKCanvas> Picture);

    /// <summary>
    /// Inserting or moving an entry shifts the id and file name of every entry after it, so the
    /// round has to be generated again. Example of the index: the first question has Correct 1,
    /// which selects "120 km/h".
    /// </summary>
    public static IReadOnlyList<Question> Round1 { get; } =
    [
        new("¿Cuál es la velocidad máxima de un turismo en autopista o autovía?",
            ["100 km/h", "120 km/h", "130 km/h"], 1, "RGC art. 48.1.a", QuizPictures.Motorway),
        new("En ciudad, en una calle con un solo carril por sentido, ¿cuál es la velocidad máxima?",
            ["30 km/h", "40 km/h", "50 km/h"], 0, "RGC art. 50.1 (RD 970/2020)", QuizPictures.CityStreet),
        new("¿Cuál es la tasa máxima de alcohol en aire espirado para un conductor en general?",
            ["0,15 mg/l", "0,50 mg/l", "0,25 mg/l"], 2, "RGC art. 20.1", QuizPictures.GlassAndKey),
        new("Con menos de dos años de carné, ¿qué tasa máxima de alcohol en aire espirado puedes tener?",
            ["0,15 mg/l", "0,25 mg/l", "0,30 mg/l"], 0, "RGC art. 20.1 (conductores noveles)", QuizPictures.NoviceBreath),
        new("¿Hasta qué estatura debe viajar un niño en una silla o un alzador homologado?",
            ["Hasta 120 cm", "Hasta 135 cm", "Hasta 100 cm"], 1, "RGC art. 117.2", QuizPictures.ChildHeight),
        new("¿Quién debe llevar puesto el cinturón de seguridad?",
            ["Solo el conductor y el copiloto", "Solo en carretera, no en ciudad", "Todos los ocupantes, delante y detrás"], 2,
            "RGC art. 117.1", QuizPictures.SeatBelt),
        new("¿Puedes usar el móvil sujetándolo con la mano mientras conduces?",
            ["No: solo con manos libres, sin sujetarlo", "Sí, si vas despacio", "Sí, si estás parado en un semáforo"], 0,
            "RGC art. 18.2", QuizPictures.PhoneAtWheel),
        new("La distancia de detención de un vehículo es…",
            ["Solo la distancia de frenado", "La distancia de reacción más la de frenado", "La distancia al coche de delante"], 1,
            "DGT, manual del conductor: distancia de detención", QuizPictures.StoppingDistance),
        new("¿Qué te obliga a hacer la señal de STOP?",
            ["Frenar un poco y pasar si no viene nadie", "Detenerte solo si vienen otros vehículos", "Detenerte por completo y ceder el paso"], 2,
            "RGC art. 151 (señal R-2)", QuizPictures.StopJunction),
        new("Al adelantar a un ciclista, ¿qué separación lateral mínima debes dejar?",
            ["0,5 metros", "1 metro", "1,5 metros"], 2, "RGC art. 85.4", QuizPictures.OvertakeCyclist),
    ];

    /// <summary>
    /// The same rules hold as for the first list. Where the answer is calculated, Source shows the
    /// sum: 27.8 m/s for 2 s is 55.6 m, matching "55 metros" at index 1.
    /// </summary>
    public static IReadOnlyList<Question> Round4 { get; } =
    [
        new("¿Cuál es la velocidad máxima de un turismo en una carretera convencional?",
            ["90 km/h", "100 km/h", "80 km/h"], 0, "RGC art. 48.1.a (RD 1514/2018)", QuizPictures.CountryRoad),
        new("Un peatón espera en un paso de peatones sin semáforo. ¿Qué debes hacer?",
            ["Seguir: él debe esperar a que no vengan coches", "Detenerte y dejarle cruzar", "Avisarle con el claxon y pasar"], 1,
            "RGC art. 65.1", QuizPictures.ZebraCrossing),
        new("¿Cuál es la tasa máxima de alcohol en sangre de un conductor profesional (camión, autobús, taxi)?",
            ["0,5 g/l", "0,8 g/l", "0,3 g/l"], 2, "RGC art. 20.1 (conductores profesionales)", QuizPictures.Professional),
        new("Con el asfalto mojado, la distancia de frenado…",
            ["Es mayor: el coche tarda más en parar", "Es la misma que en seco", "Es menor: el agua enfría los frenos"], 0,
            "DGT, manual del conductor: adherencia y frenado", QuizPictures.WetRoad),
        new("Si un bebé va delante en una silla mirando hacia atrás, ¿qué es obligatorio?",
            ["Que el viaje sea corto", "Que vaya en brazos de un adulto", "Desactivar el airbag del copiloto"], 2,
            "RGC art. 117.2", QuizPictures.BabySeatAirbag),
        new("Si vas al doble de velocidad, la energía de un choque…",
            ["Se duplica", "Se multiplica por cuatro", "No cambia"], 1,
            "Física: energía cinética = ½·m·v² (DGT, manual del conductor)", QuizPictures.Speedometers),
        new("A 100 km/h, mirar el móvil 2 segundos es recorrer a ciegas unos…",
            ["5 metros", "55 metros", "150 metros"], 1, "Cálculo: 100 km/h = 27,8 m/s; en 2 s, 55,6 m", QuizPictures.PhoneAt100),
        new("Fuera de poblado, ¿por qué lado de la carretera debe caminar un peatón?",
            ["Por la izquierda, de frente a los coches", "Por la derecha, de espaldas a los coches", "Por el centro de la calzada"], 0,
            "RGC art. 122", QuizPictures.PedestrianDusk),
        new("¿Qué te obliga a hacer la señal de ceda el paso?",
            ["Detenerte siempre, venga o no alguien", "Dejar pasar a los vehículos de la vía a la que llegas", "Acelerar para entrar antes que los demás"], 1,
            "RGC art. 151 (señal R-1)", QuizPictures.GiveWayJunction),
        new("En moto o ciclomotor, ¿cuándo es obligatorio el casco homologado?",
            ["Solo en carretera", "Solo a más de 50 km/h", "Siempre, en ciudad y en carretera"], 2,
            "RGC art. 118.1", QuizPictures.Helmet),
    ];

    /// <summary>
    /// Two digits for the id keep names in list order when sorted: round 4, id 3 gives
    /// ronda4_03.png. Quiz.Write and DocTables both go through here, so the pattern is changed in
    /// one place.
    /// </summary>
    public static string ImageName(int round, int id) => $"ronda{round}_{id:00}.png";

    public static void Generate(string contentDir, List<string> written)
    {
        string dir = Path.Combine(contentDir, "Quiz");
        Directory.CreateDirectory(dir);
        // Two different round numbers go in: 1 names the picture files, 0 is stored as
        // roundNumber. For the other round they are 4 and 3.
        Write(dir, "ronda1.json", 1, 0, Round1, written);
        Write(dir, "ronda4.json", 4, 3, Round4, written);
    }

    static void Write(string dir, string file, int shownRound, int roundNumber, IReadOnlyList<Question> questions, List<string> written)
    {
        var records = new List<object>();
        for (int id = 0; id < questions.Count; id++)
        {
            var q = questions[id];
            string image = ImageName(shownRound, id);
            string path = Path.Combine(dir, image);
            // The picture is drawn before its path is added, so the list holds only files that
            // were really written.
            Gfx.Render(path, Width, Height, q.Picture);
            written.Add(path);
            // The keys are the JSON property names exactly as spelled, because the serializer
            // options set no renaming for dictionary keys. Renaming one changes the file format.
            records.Add(new Dictionary<string, object>
            {
                ["id"] = id,
                ["roundNumber"] = roundNumber,
                ["image"] = image,
                ["question"] = q.Text,
                ["answerArray"] = q.Answers,
                ["correctQuestionIndex"] = q.Correct,
            });
        }
        // Written after the whole loop, so if a picture fails to draw, the round's previous JSON
        // file is left in place.
        Json.Write(Path.Combine(dir, file), records);
    }
}
