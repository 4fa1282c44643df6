/*
 * Builds the trainer's tutorial pages from fixed Spanish texts. Round, Gps and Carousel each pick
 * a text array and a width and hand them to Page, which lays out a heading above numbered rows and
 * builds the result hidden under the given parent, so a caller has to show it. In each array,
 * entry 0 is the heading and the rest are the steps. Carousel also attaches an explanation to its
 * page and returns both.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>The round tutorials: what the trainer tells the class before opening each round.</summary>
public static class AdminMainSceneTutorials
{
    /// <summary>
    /// The outer index is the zero-based round, so the order here must follow the rounds. Button
    /// labels and the number of brake runs are read from their owners once, when the class
    /// initialises, so those follow a rename; the speeds, conditions and question counts are plain
    /// text and must be edited by hand. TrimStart drops the leading tick and spaces from the OK
    /// label.
    /// </summary>
    public static readonly string[][] Steps =
    [
        [
            "QUIZ · 10 preguntas de normas y seguridad vial",
            "Pide a todos que toquen «Ronda 1» en su lista de rondas en cuanto la abras.",
            "Cada pregunta tiene tres respuestas y una cuenta atrás: cuanto antes se acierta, menos puntos se pierden (hasta 500 por pregunta).",
            "Una respuesta fallada o sin contestar a tiempo cuenta como fallo.",
            "En el tablero verás su estado: ● ENTRÓ al entrar, ◐ JUGANDO al responder, ✔ TERMINÓ al acabar.",
            "Cuando todos terminen, abre «INFORME DE LA RONDA» y comenta las preguntas más falladas.",
        ],
        [
            "LOCALIZA LOS DEFECTOS",
            "Aparecen 8 vehículos, uno tras otro: cada participante pulsa «" + GamePanels.OkLabel.TrimStart('✔', ' ') + "» o «" + GamePanels.StopLabel + "».",
            "Tras «" + GamePanels.StopLabel + "», elige cuál es el defecto entre dos respuestas.",
            "Pulsa «VER EXPLICACIÓN» y enséñala a la clase: después se podrá empezar.",
            "El informe te dirá qué imágenes han costado más.",
        ],
        [
            "SIMULADOR (BONUS) · pruebas de frenada",
            "Cada participante conduce y frena en " + BrakeRuns.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " pruebas: a 80 y a 120 km/h en seco, con alcohol, con lluvia, con hielo, con niebla y de noche.",
            "Hay que detener el coche dentro de la zona marcada; tienen tres intentos por prueba.",
            "Recuérdales que la distancia de frenado crece con la velocidad y con el mal estado de la vía.",
            "Después del simulador viene el circuito con GPS, que activarás antes de la última ronda.",
            "El informe de esta ronda muestra los intentos fallidos y las distancias de frenado medias.",
        ],
        [
            "QUIZ FINAL · otras 10 preguntas",
            "Funciona igual que la Ronda 1: tres respuestas y cuenta atrás.",
            "Sirve para repasar lo aprendido en el simulador y en el circuito.",
            "Cuando terminen, pulsa «" + AdminMainUiController.LabelClassEnd + "» en el menú: verás el podio final y, desde él, los informes.",
        ],
    ];

    /// <summary>
    /// Kept apart from Steps because the circuit comes between rounds and has no round index. The
    /// button names and "Ronda 4" are literals here, so they must be changed along with the menu.
    /// </summary>
    public static readonly string[] GpsSteps =
    [
        "CIRCUITO CON GPS · antes de la Ronda 4",
        "Al pulsar «ACTIVAR CIRCUITO GPS» se activa el circuito para el curso; la ronda todavía no cambia.",
        "En el circuito el coche conduce solo y el participante elige los giros que anuncia el GPS, entre distracciones.",
        "Explica que mirar el móvil al volante es una distracción: el GPS se escucha, no se mira.",
        "Cuando todos hayan hecho el circuito, vuelve a «SIGUIENTE RONDA» para abrir la Ronda 4.",
    ];

    /// <summary>
    /// Round 0 gives "Tutorial1" with Steps[0]; an index outside Steps throws.
    /// </summary>
    public static GameObject Round(GameObject parent, int round) => Page(parent, "Tutorial" + (round + 1), Steps[round], 1000);

    public static GameObject Gps(GameObject parent) => Page(parent, "TutorialGPS", GpsSteps, 1000);

    /// <summary>The carousel tutorial: steps on the left, the explanation that the video control plays on the right.</summary>
    public static (GameObject Page, CarouselExplanation Explanation) Carousel(GameObject parent)
    {
        // Uses the same name and steps as Round(parent, 1), but 560 wide instead of 1000, which
        // leaves the right side free for the explanation.
        var page = Page(parent, "Tutorial2", Steps[1], 560);
        // Passes the parent's own parent as well, or the parent itself when it is a root.
        return (page, AdminMainSceneReports.Explanation(page, parent.Parent ?? parent));
    }

    /// <summary>A page of steps: the heading, then each step's number beside its instruction.</summary>
    private static GameObject Page(GameObject parent, string name, string[] steps, float width)
    {
        var number = new TextStyle(22, Theme.Text, Bold: true, TextAnchor.MiddleCenter);
        var instruction = new TextStyle(24, Theme.TextSecondary, Alignment: TextAnchor.UpperLeft);
        return Box(name,
                Column(gap: 16,
                    Text("Heading", new TextStyle(28, Theme.Text, Bold: true), steps[0]).Height(40),
                    Column(gap: 10, steps.Skip(1).Select((step, k) =>
                    {
                        // Skip(1) restarts k at 0, so steps[1] is shown as "1" and its objects are
                        // Line1, Step1 and Text1.
                        var n = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        // The 36-wide badge and a gap of 16 put the text at 52. Each row is 70
                        // high whatever the length of its step, so check long instructions against
                        // that height.
                        return Box("Line" + n,
                            Panel("Step" + n, new PanelStyle(Theme.Info, 18, Shadow: false), Text("Number", number, n)).Size(36, 36).At(Anchor.TopLeft, 0, 4),
                            Text("Text" + n, instruction, step).Pin(left: 52)).Height(70);
                    }).ToArray()).Grow())
                .Pin(left: 0, top: 0, bottom: 0).Width(width))
            .Hidden().Build(parent);
    }
}
