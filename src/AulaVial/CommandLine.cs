using System.Globalization;

namespace AulaVial;

/// <summary>The game's command line: which scene to open, screenshots, window size.</summary>
public sealed class CommandLine
{
    public string Scene { get; private set; } = GameScenes.Title;
    public string? ScreenshotFile { get; private set; }
    public float? ScreenshotAfter { get; private set; }
    public string? Click { get; private set; }
    public float ClickAt { get; private set; } = 0.6f;
    public int? Round { get; private set; }
    public bool Played { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }

    public const string Usage = """
        Uso: dotnet run --project src/AulaVial -- [opciones]
          --scene NOMBRE        abre la escena NOMBRE (TitleScene, PlayerLogInScene, PlayerMainScene,
                                ADMIN_LogInScene, ADMIN_MainScene, CarBrakeScene, CarCircuitScene)
          --screenshot FICHERO  guarda la pantalla como PNG y termina
          --after SEGUNDOS      segundos de juego antes de la captura (por defecto 0.6)
          --click NOMBRE        pulsa el control NOMBRE (tras la entrada de la escena, o en --click-at)
          --click-at SEGUNDOS   cuándo pulsar el control de --click (por defecto 0.6)
          --round N             con --scene PlayerMainScene: entra en la ronda N (0 a 3) como si el
                                profesor la hubiera abierto, para ver sus pantallas
          --played              con --round: la ronda ya está contestada (muestra el resumen)
          --size ANCHOxALTO     tamaño de la ventana (por defecto 1280x720)
        """;

    /// <exception cref="ArgumentException">An option is unknown or its value is missing or wrong.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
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
                    line.Click = Value();
                    break;
                case "--click-at":
                    line.ClickAt = Seconds(Value());
                    break;
                case "--round":
                    line.Round = int.TryParse(Value(), out var r) && r is >= 0 and <= 3
                        ? r
                        : throw new ArgumentException("Ronda no válida: use un número de 0 a 3.");
                    break;
                case "--played":
                    line.Played = true;
                    break;
                case "--size":
                    var parts = Value().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                    {
                        throw new ArgumentException("Tamaño no válido: use ANCHOxALTO, por ejemplo 1280x720.");
                    }
                    (line.Width, line.Height) = (w, h);
                    break;
                case "--help" or "-h":
                    line.Help = true;
                    break;
                default:
                    throw new ArgumentException("Opción desconocida: " + args[i] + ".");
            }
        }
        return line;
    }

    private static float Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0
            ? s
            : throw new ArgumentException("Segundos no válidos: " + text + ".");
}
