/*
 * Turns the argument array into one object that the program's start reads to choose between
 * printing help, running a windowless table, simulating players and opening the window. Parse
 * walks the arguments once from left to right, storing each value as it is checked, and then tests
 * the rules that span several options, so those hold whatever order the options come in. Bad input
 * ends in an ArgumentException whose Spanish message the caller prints above Usage before exiting
 * with code 2. The setters are private, so the options are settled once Parse returns.
 */
using System.Globalization;
using AulaVial.Car.Brake;
using AulaVial.Screens;

namespace AulaVial;

/// <summary>The game's command line: which scene to open, screenshots, window size, or simulated players.</summary>
public sealed class CommandLine
{
    public string Scene { get; private set; } = GameScenes.Title;
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// Null when --after is not given; the program then waits 0.6 s before the capture.
    /// </summary>
    public float? ScreenshotAfter { get; private set; }
    /// <summary>
    /// Name of the first click only, or null without one; the program's start goes through Clicks
    /// instead.
    /// </summary>
    public string? Click => Clicks.Count > 0 ? Clicks[0].Name : null;
    public float ClickAt => Clicks.Count > 0 ? Clicks[0].At : 0.6f;

    /// <summary>Every --click in order, each with the --click-at that follows it (0.6 s when none does).</summary>
    public List<(string Name, float At)> Clicks { get; } = [];
    /// <summary>
    /// Null means not given, which a plain int could not tell from round 0. The program acts on it
    /// only when Scene is the player's main scene; with another scene it is ignored without an
    /// error.
    /// </summary>
    public int? Round { get; private set; }
    public int? Run { get; private set; }
    /// <summary>
    /// Read only together with Round, so --played alone changes nothing.
    /// </summary>
    public bool Played { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }
    public bool Bot { get; private set; }
    public string? Code { get; private set; }
    public string? Nick { get; private set; }
    public int Seed { get; private set; } = 1;
    public int? Count { get; private set; }
    public bool RealTime { get; private set; }

    /// <summary>With --bot and no backend set: find the class on the room's network by multicast DNS.</summary>
    public bool Discover { get; private set; }
    public bool StoppingTable { get; private set; }
    public bool BrakeWindows { get; private set; }
    /// <summary>
    /// Null lets the program use BrakeWindows.DefaultFps, and lets Parse tell that --fps was given
    /// at all.
    /// </summary>
    public int? Fps { get; private set; }

    /// <summary>Most simulated players in one process: each is a thread with a host of its own.</summary>
    public const int MaxBots = 500;

    /// <summary>
    /// Printed to standard output for --help and to standard error after a parse error. Limits and
    /// defaults are typed into the text, so a change to MaxBots, the fps range or the default size
    /// must be repeated here.
    /// </summary>
    public const string Usage = """
        Uso: AulaVial [opciones]   (desde el código: dotnet run --project src/AulaVial -- [opciones])
          --scene NOMBRE        abre la escena NOMBRE (TitleScene, PlayerLogInScene, PlayerMainScene,
                                ADMIN_LogInScene, ADMIN_MainScene, CarBrakeScene, CarCircuitScene)
          --screenshot FICHERO  guarda la pantalla como PNG y termina
          --after SEGUNDOS      segundos de juego antes de la captura (por defecto 0.6)
          --click NOMBRE        pulsa el control NOMBRE (tras la entrada de la escena, o en --click-at)
          --click-at SEGUNDOS   cuándo pulsar el control del --click anterior (por defecto 0.6);
                                --click puede repetirse, cada uno con su --click-at
          --round N             con --scene PlayerMainScene: entra en la ronda N (0 a 3) como si el
                                profesor la hubiera abierto, para ver sus pantallas
          --played              con --round: la ronda ya está contestada (muestra el resumen)
          --run N               con --scene CarBrakeScene: empieza ya la prueba de frenada N (1 a 7)
          --size ANCHOxALTO     tamaño de la ventana (por defecto 1280x720)
          --stopping-table      conduce el coche sin ventana en seco, mojado y hielo a 50, 80, 100 y
                                120 km/h y escribe en CSV la velocidad, la frenada y el tiempo de parada
          --brake-windows       juega sin ventana cada prueba de frenada y el circuito y escribe en CSV
                                cuándo hay que frenar para parar en la zona
          --fps N               con --brake-windows: imágenes por segundo (por defecto 60)

        Jugadores simulados (sin ventana):
          --bot                 juega sin ventana contra el servidor configurado
          --code CÓDIGO         código de acceso del curso
          --nick APODO          apodo del jugador (con --count: APODO1, APODO2, ...)
          --seed N              semilla de la forma de responder (por defecto 1; el jugador k usa N+k-1)
          --count K             número de jugadores (1 a 500)
          --realtime            juega a tiempo real en lugar de tan rápido como se pueda
          --discover            sin servidor configurado: busca la clase en la red del aula (DNS
                                multicast), se une por HTTPS con la huella anunciada y la recuerda
                                en la carpeta de datos; sin --nick, cada jugador recibe un apodo propio
        """;

    /// <exception cref="ArgumentException">An option is unknown or its value is missing or wrong.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        string? botOption = null;
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: for "--seed 7" at
            // i = 0 it returns args[1], and the loop goes on at 2. Without a next argument i stays
            // put and the message names the option. Whatever follows is taken, even text that
            // looks like an option: "--nick --bot" gives the nick "--bot".
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("Falta el valor de " + args[i] + ".");
            switch (args[i])
            {
                case "--scene":
                    line.Scene = Value();
                    if (!GameScenes.All.Contains(line.Scene))
                    {
                        throw new ArgumentException("Escena desconocida: " + line.Scene + ".");
                    }
                    break;
                case "--screenshot":
                    line.ScreenshotFile = Path.GetFullPath(Value());
                    break;
                case "--after":
                    line.ScreenshotAfter = Seconds(Value());
                    break;
                case "--click":
                    // The pair goes in with the default time, which a following --click-at
                    // replaces.
                    line.Clicks.Add((Value(), 0.6f));
                    break;
                case "--click-at":
                    var at = Seconds(Value());
                    if (line.Clicks.Count == 0)
                    {
                        throw new ArgumentException("--click-at va detrás de un --click.");
                    }
                    // Tuples in a list are values, so the whole element is written back rather
                    // than its At alone. A second --click-at after the same --click overwrites the
                    // first.
                    line.Clicks[^1] = (line.Clicks[^1].Name, at);
                    break;
                case "--round":
                    line.Round = int.TryParse(Value(), out var r) && r is >= 0 and <= 3
                        ? r
                        : throw new ArgumentException("Ronda no válida: use un número de 0 a 3.");
                    break;
                case "--run":
                    // NumberStyles.None accepts digits only, so "+3" and " 3" are refused along
                    // with 0 and anything above BrakeRuns.Count.
                    line.Run = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var run) && run is >= 1 and <= BrakeRuns.Count
                        ? run
                        : throw new ArgumentException("Prueba no válida: use un número de 1 a " + BrakeRuns.Count + ".");
                    break;
                case "--played":
                    line.Played = true;
                    break;
                case "--size":
                    var parts = Value().Split('x');
                    // The separator is a lowercase x: "1280x720" gives two parts, "1280X720" one,
                    // and "1x2x3" three. The smallest size accepted is 320x240.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                    {
                        throw new ArgumentException("Tamaño no válido: use ANCHOxALTO, por ejemplo 1280x720.");
                    }
                    (line.Width, line.Height) = (w, h);
                    break;
                case "--bot":
                    line.Bot = true;
                    break;
                case "--code":
                    // Keeps the first bot-only option seen, for the error after the loop. It must
                    // run before Value(), which moves i so that args[i] is the value and no longer
                    // the option.
                    botOption ??= args[i];
                    line.Code = Value();
                    break;
                case "--nick":
                    botOption ??= args[i];
                    line.Nick = Value();
                    if (string.IsNullOrEmpty(line.Nick))
                    {
                        throw new ArgumentException("El apodo no puede estar vacío.");
                    }
                    break;
                case "--seed":
                    botOption ??= args[i];
                    // A leading sign is allowed here, so negative seeds are valid.
                    line.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new ArgumentException("Semilla no válida: use un número entero.");
                    break;
                case "--count":
                    botOption ??= args[i];
                    line.Count = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k is >= 1 and <= MaxBots
                        ? k
                        : throw new ArgumentException("Número de jugadores no válido: use un número de 1 a " + MaxBots + ".");
                    break;
                case "--realtime":
                    botOption ??= args[i];
                    line.RealTime = true;
                    break;
                case "--discover":
                    botOption ??= args[i];
                    line.Discover = true;
                    break;
                case "--stopping-table":
                    line.StoppingTable = true;
                    break;
                case "--brake-windows":
                    line.BrakeWindows = true;
                    break;
                case "--fps":
                    line.Fps = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= 10 and <= 500
                        ? fps
                        : throw new ArgumentException("Imágenes por segundo no válidas: use un número de 10 a 500.");
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a wrong option later in the line still
                    // throws.
                    line.Help = true;
                    break;
                default:
                    // A stray value with no option before it ends up here too.
                    throw new ArgumentException("Opción desconocida: " + args[i] + ".");
            }
        }
        if (line.Run is not null && line.Scene != GameScenes.CarBrake)
        {
            throw new ArgumentException("--run solo vale con --scene " + GameScenes.CarBrake + ".");
        }
        if (line.Fps is not null && !line.BrakeWindows)
        {
            throw new ArgumentException("--fps solo vale con --brake-windows.");
        }
        // Must come before the next check, which would otherwise refuse the missing nick. Two
        // random bytes make four hex digits: 0A and FF give "Jug0AFF".
        if (line.Bot && line.Discover && line.Nick is null)
        {
            // Players of several devices join one class: each process's names must differ.
            line.Nick = "Jug" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(2));
        }
        // Help is exempt, so "--bot --help" prints the usage instead of failing.
        if (line.Bot && !line.Help && (line.Code is null || line.Nick is null))
        {
            throw new ArgumentException("Con --bot hacen falta --code y --nick.");
        }
        if (!line.Bot && botOption is { } option)
        {
            throw new ArgumentException(option + " solo vale con --bot.");
        }
        return line;
    }

    /// <summary>
    /// Reads a point as the decimal mark whatever the system's language: "0.5" passes and "0,5" is
    /// refused. NaN fails the s &gt;= 0 test, as negatives do, while zero is allowed.
    /// </summary>
    private static float Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0
            ? s
            : throw new ArgumentException("Segundos no válidos: " + text + ".");
}
