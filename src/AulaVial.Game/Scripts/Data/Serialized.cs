using AulaVial.Engine;
using AulaVial.Protocol;

namespace AulaVial.Data;

/// <summary>
/// The shared vocabulary of the game: courses, participants, their game data, round content,
/// avatars and report rows. Field names are JSON keys and their declaration order is the order
/// the JSON writer emits them in, so do not reorder fields.
/// </summary>
public static partial class Serialized
{
    /// <summary>The demo course: signs in with developer shortcuts in rounds and car scenes.</summary>
    public const int CODIGO_CURSO_FAKE = 47205839;

    public const int NUM_QUIZ_QUENSTIONS = 10;

    /// <summary>Titles of the four fixed rounds, by round index.</summary>
    public static readonly IReadOnlyList<string> RoundTitles =
    [
        "Ronda 1: QUIZ",
        "Ronda 2: Localiza los defectos",
        "Ronda 3: Simulador (Bonus)",
        "Ronda 4: QUIZ",
    ];

    public class CourseItem
    {
        public int codigo;
        public string? profesor;
        public string? fecha;
        public string? zona;
        /// <summary>Index of the round opened last: -1 before the first, then 0 to 3.</summary>
        public int rondaMax;
        public int gpsactivo;
        public string? descripcion;
        public int actualizado;

        public bool isNextRound() => rondaMax < 3;

        public int nextRound() => rondaMax + 1;

        public void aumentarRonda() => rondaMax++;
    }

    public partial class Participante
    {
        public const int INIT_POINTS = Scoring.InitPoints;

        public int id;
        public int codigo;
        public string? apodo;
        public string? avatar;
        public int ronda;
        public int estadoRonda;
        public int puntos;
        public int position;
        /// <summary>
        /// Built from <see cref="datosStringJson"/> or fresh (made when first asked for: the board reads
        /// a thousand records a reload and needs none); not a field, so a response member of this name is ignored.
        /// </summary>
        public DatosPartida datos
        {
            get => _datos ??= new();
            set => _datos = value;
        }

        private DatosPartida? _datos;
        public string? datosStringJson;
        public int actualizado;
        public string? created;
    }

    public class DatosPartida
    {
        /// <summary>Total points when the current round began; -1 until captured.</summary>
        public int puntosAnteriores = -1;
        public List<Round> rondas = [];
        public List<DatosQuiz> datosQuiz1 = [];
        public List<DatosQuiz> datosQuiz2 = [];
        public List<DatosCaroussel> datosCaroussel = [];
        public List<DatosSimulador> datosSimulador = [];

        /// <summary>Game data of a participant who never played: the four rounds, nothing answered.</summary>
        public static DatosPartida Fresh()
        {
            var datos = new DatosPartida();
            for (var i = 0; i < RoundTitles.Count; i++)
            {
                datos.rondas.Add(new Round(i, RoundTitles[i]));
            }
            return datos;
        }
    }

    public class Round
    {
        public int id;
        public bool isFinished;
        public string? title;
        public int score;

        public Round()
        {
        }

        public Round(int id, string title)
        {
            this.id = id;
            this.title = title;
        }
    }

    public class DatosQuiz
    {
        public int id;
        /// <summary>Index of the chosen answer (0-2); -1 when time ran out.</summary>
        public int userAnswer;
        public bool answerOK;
        public int points;
    }

    public class DatosCaroussel
    {
        public int id;
        public bool userAnswerOK;
        public bool isImageOK;
        /// <summary>Option chosen in the follow-up question (0 or 1); -1 when none was answered.</summary>
        public int answerId;
        public int points;
        public bool answerIdOK;

        public bool isBienRespondida() => answerIdOK;
    }

    public class DatosSimulador
    {
        /// <summary>Run number from 1; -1 when never set.</summary>
        public int id = -1;
        public string? title;
        public int score;
        public int attempt = -1;
        /// <summary>Measured braking distance in metres; -1 when the run scored nothing.</summary>
        public int brakeMeters = -1;
        public int theoricalBrakeDistance;
        public int reactionMeters;

        /// <summary>Braking distance of the run's last braked attempt, won or lost; -1 when none braked.
        /// Shown on the statistics only: the stored form keeps its seven members.</summary>
        [NotInJson]
        public int lastBrakeMeters = -1;
        /// <summary>Where that attempt stopped, in the meter's metres: short of the zone negative, past the cones positive, 0 inside.</summary>
        [NotInJson]
        public int stopMeters;
    }

    public class Quiz
    {
        public int id;
        public int roundNumber;
        [NotInJson]
        public Texture? image;
        public string? question;
        public string[] answerArray = ["", "", ""];
        public int correctQuestionIndex;

        /// <summary>Quiz list of a round: the first for round 0, the second for round 2 (kept as it
        /// always was; the live lookup is <see cref="Contenidos.getListaQuizRondaActual"/>).</summary>
        public static List<Quiz>? getQuestions(int ronda, Contenidos contenidos) => ronda switch
        {
            0 => contenidos.listaPreguntasQuiz1,
            2 => contenidos.listaPreguntasQuiz2,
            _ => null,
        };
    }

    public class Caroussel
    {
        public int id;
        public int roundNumber;
        [NotInJson]
        public Texture? imageCorrect;
        [NotInJson]
        public Texture? imageInCorrect;
        public bool hasQuestion;
        public string? question;
        public string[] answerArray = ["", ""];
        public int correctQuestionIndex;

        /// <summary>Placeholder pictures for trying the carousel without content (4 when <paramref name="number"/> is -1).</summary>
        public static List<Caroussel> getPruebas(int number)
        {
            if (number == -1)
            {
                number = 4;
            }
            var pruebas = new List<Caroussel>();
            for (var i = 0; i < number; i++)
            {
                pruebas.Add(new Caroussel
                {
                    id = i,
                    roundNumber = 1,
                    hasQuestion = i % 2 == 0,
                    question = string.Concat(Enumerable.Repeat("Pregunta ", 12)) + (i + 1),
                    answerArray =
                    [
                        string.Join(' ', Enumerable.Repeat("Respuesta 1", 6)),
                        string.Join(' ', Enumerable.Repeat("Respuesta 2", 6)),
                    ],
                    correctQuestionIndex = 0,
                });
            }
            return pruebas;
        }
    }

    public class AvatarItem
    {
        public int id;
        /// <summary>The avatar picture; its name is what <see cref="Participante.avatar"/> stores.</summary>
        [NotInJson]
        public Texture? image;
        public string? nickName;
    }

    public class AvatarRanking
    {
        public AvatarItem avatar = new();
        public int score;
    }

    public class DatosFeedback
    {
        public int id;
        public string? dato;
        public int noAcertados;
    }

    public class Profesor
    {
        public string? usuario;
        public string? password;
        public string? activo;
        public string? creado;
    }
}
