using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Data;

public static partial class Serialized
{
    /// <summary>Progress and scoring of a participant through the four rounds.</summary>
    public partial class Participante
    {
        /// <summary>
        /// Finished rounds as a board's answer in the short form said them (it carries no game data to
        /// count them from); null otherwise. Not a field, so never in JSON.
        /// </summary>
        public int? rondasTerminadasSabidas { get; set; }

        /// <summary>Prepares the signed-in participant from a record the backend answered with.</summary>
        public static Participante init(Participante participante)
        {
            // datosStringJson is not carried over: the new record holds its game data as objects
            // in datos, and getJsonDatos produces the text again.
            var nuevo = new Participante
            {
                id = participante.id,
                codigo = participante.codigo,
                apodo = participante.apodo,
                avatar = participante.avatar,
                ronda = participante.ronda,
                estadoRonda = participante.estadoRonda,
                puntos = participante.puntos,
                position = participante.position,
                actualizado = participante.actualizado,
                created = participante.created,
            };
            nuevo.datos = participante.ronda == -1 ? DatosPartida.Fresh() : ParseStoredDatos(participante);
            return nuevo;
        }

        // A player who has played has stored game data; when that text is missing or broken the
        // progress cannot be recovered, and fresh data keeps the rounds playable.
        private static DatosPartida ParseStoredDatos(Participante participante)
        {
            // An empty or null text makes TryRead succeed with a null record and no error, so
            // datos needs its own check; the warning then falls back to "texto vacío".
            if (GameJson.TryRead<DatosPartida>(participante.datosStringJson, out var datos, out var error) && datos is not null)
            {
                return datos;
            }
            Log.Warning("From Participante.init-> Datos de partida no válidos para el participante "
                + participante.id + ", se empieza de nuevo: " + (error ?? "texto vacío"));
            return DatosPartida.Fresh();
        }

        public void Reset()
        {
            ronda = -1;
            estadoRonda = (int)RoundStatus.NONE;
            puntos = INIT_POINTS;
            datos = DatosPartida.Fresh();
        }

        public void iniciarRonda(int ronda)
        {
            // The parameter hides the field, so this is required. The answer lists are kept, since
            // the total spans the rounds played so far.
            this.ronda = ronda;
            datos.puntosAnteriores = -1;
            estadoRonda = (int)RoundStatus.PENDING;
        }

        public void empezandoRonda() => estadoRonda = (int)RoundStatus.DOING;

        public void terminarRonda()
        {
            // Set before the range check, so the round counts as finished even when it has no
            // entry to receive a score.
            estadoRonda = (int)RoundStatus.FINISHED;
            if (ronda < 0 || ronda >= datos.rondas.Count)
            {
                // Game data read from "{}" has no round list; closing must not crash the round.
                Log.Warning("From Participante.terminarRonda-> La ronda " + ronda + " no está en la lista de rondas.");
                return;
            }
            datos.rondas[ronda].isFinished = true;
            datos.rondas[ronda].score = calculateRoundPoints(ronda);
        }

        /// <summary>
        /// NONE and PENDING count too, so a round opened but not yet answered is also half done;
        /// ronda -1 is not.
        /// </summary>
        public bool isRondaAMedias() => ronda >= 0 && estadoRonda < (int)RoundStatus.FINISHED;

        public void addQuizAnswer(int idQuestion, int idAnswer, bool answerOK, int points)
        {
            // Rounds 1 and 2 have no quiz list: the answer is dropped and only the total is
            // recomputed.
            var lista = ronda switch
            {
                0 => datos.datosQuiz1,
                3 => datos.datosQuiz2,
                _ => null,
            };
            if (lista is not null)
            {
                Append(lista, new DatosQuiz { id = idQuestion, userAnswer = idAnswer, answerOK = answerOK, points = points });
            }
            calculatePoints();
        }

        public void addCarrouselAnswer(int idImage, bool userAnswerHasQuestions, bool hasQuestion, int answerId, int points, bool answerIDOK)
        {
            // Both flags are stored inverted, as "picture is OK". A player who reports a defect in
            // a defective picture passes true and true, stored as false and false; equal values
            // mean the judgement was right.
            Append(datos.datosCaroussel, new DatosCaroussel
            {
                id = idImage,
                userAnswerOK = !userAnswerHasQuestions,
                isImageOK = !hasQuestion,
                answerId = answerId,
                points = points,
                answerIdOK = answerIDOK,
            });
            calculatePoints();
        }

        /// <summary>Records a simulator run; the record itself is kept, shared with the simulator.</summary>
        public void AddSimulatorRound(DatosSimulador datosSimulador)
        {
            Append(datos.datosSimulador, datosSimulador);
            calculatePoints();
        }

        private void Append<T>(List<T> lista, T registro)
        {
            // The first record of a list moves the round to DOING; later ones leave the status
            // alone.
            if (lista.Count == 0)
            {
                estadoRonda = (int)RoundStatus.DOING;
            }
            lista.Add(registro);
        }

        /// <summary>The current round's summary: right answers, wrong answers, round points.</summary>
        public Vector3 getActualInformacion() => ronda switch
        {
            0 or 3 => getActualQuizinformacion(),
            1 => getActualCarrouselinformacion(),
            _ => Vector3.Zero,
        };

        public string getJsonDatos() => GameJson.Write(datos);

        private void calculatePoints()
        {
            var sum = SumOf(datos.datosQuiz1, d => d.points)
                + SumOf(datos.datosQuiz2, d => d.points)
                + SumOf(datos.datosCaroussel, d => d.points)
                + SumOf(datos.datosSimulador, d => d.score);
            // Must run before puntos is overwritten. If quiz 1 gave 30, puntos is INIT_POINTS +
            // 30; after iniciarRonda(1), a first carousel answer worth 10 saves that value here,
            // then puntos becomes INIT_POINTS + 40. Later answers find it already captured.
            if (datos.puntosAnteriores == -1)
            {
                datos.puntosAnteriores = puntos;
            }
            puntos = sum + INIT_POINTS;
        }

        internal int calculateRoundPoints(int ronda) => ronda switch
        {
            0 => SumOf(datos.datosQuiz1, d => d.points),
            1 => SumOf(datos.datosCaroussel, d => d.points),
            2 => SumOf(datos.datosSimulador, d => d.score),
            3 => SumOf(datos.datosQuiz2, d => d.points),
            _ => 0,
        };

        // Plain 32-bit sums like the total; LINQ's Sum would throw on overflow instead.
        private static int SumOf<T>(List<T> lista, Func<T, int> points)
        {
            var sum = 0;
            foreach (var item in lista)
            {
                sum += points(item);
            }
            return sum;
        }

        private Vector3 getActualQuizinformacion()
        {
            var lista = ronda == 0 ? datos.datosQuiz1 : datos.datosQuiz2;
            return new Vector3(lista.Count(d => d.answerOK), lista.Count(d => !d.answerOK), SumOf(lista, d => d.points));
        }

        private Vector3 getActualCarrouselinformacion()
        {
            var lista = datos.datosCaroussel;
            return new Vector3(lista.Count(d => d.answerIdOK), lista.Count(d => !d.answerIdOK), SumOf(lista, d => d.points));
        }
    }
}
