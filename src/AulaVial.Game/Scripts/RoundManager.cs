using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Car;

/// <summary>
/// The runs of a car scene and the record each leaves. Records already stored for the simulator
/// round are taken over on creation, so a resumed test shows them and fills no run twice.
/// </summary>
public class RoundManager : Component
{
    /// <summary>One run of the scene: its record, its introduction and its driving condition.</summary>
    public class CarRound
    {
        public DatosSimulador datosSimulador = new();
        public string roundDescription = "";
        public Mode mode = Mode.NORMAL;
        public int maxSpeed = 80;
        public int drunkLevel;
        /// <summary>Where the run starts the car; its condition's rule when not set.</summary>
        public SpawnPoint? spawn;
    }

    private const int SimulatorRound = 2;

    public List<CarRound> roundList = [];
    public CarRound actualRound = null!;

    /// <summary>How many runs of <see cref="roundList"/> already hold a stored record (0 on a fresh test).</summary>
    public int RecordedRounds { get; private set; }

    protected override void Awake()
    {
        if (roundList.Count == 0)
        {
            Log.Warning("From RoundManager.Awake-> La lista de rondas está vacía.");
            return;
        }
        actualRound = roundList[0];
        var participante = GameDataParticipante.getInstance().Participante;
        var stored = participante?.datos?.datosSimulador;
        if (participante is null || participante.ronda != SimulatorRound || stored is null || stored.Count == 0)
        {
            return;
        }
        // More records than runs can only come from another scene's list: take what fits.
        var k = stored.Count;
        if (k > roundList.Count)
        {
            Log.Warning("From RoundManager.Awake-> Hay " + k + " resultados guardados y solo " + roundList.Count + " rondas.");
            k = roundList.Count;
        }
        for (var i = 0; i < k; i++)
        {
            roundList[i].datosSimulador = stored[i];
        }
        RecordedRounds = k;
        actualRound = roundList[k - 1];
    }

    public void SetActiveRound(int index) => actualRound = roundList[index];

    public bool CheckIfLastRound() => roundList.Count > 0 && ReferenceEquals(actualRound, roundList[^1]);

    public void SetNextRoundActive()
    {
        if (CheckIfLastRound())
        {
            Log.Warning("From RoundManager.SetNextRoundActive-> No hay más rondas.");
            return;
        }
        var index = IndexOf(actualRound);
        actualRound = roundList[index + 1];
    }

    /// <summary>A failed run (score 0) keeps no attempt and no measured distance.</summary>
    public void UpdateActualRoundData(int score, int attemptNumber, int brakeMeters)
    {
        var datos = actualRound.datosSimulador;
        datos.score = score;
        datos.attempt = score != 0 ? attemptNumber : 0;
        datos.brakeMeters = score != 0 ? brakeMeters : -1;
    }

    public List<DatosSimulador> GetDataList() => roundList.Select(r => r.datosSimulador).ToList();

    /// <summary>The position of a run in the list (by identity), -1 when it is not there.</summary>
    public int IndexOf(CarRound round)
    {
        for (var i = 0; i < roundList.Count; i++)
        {
            if (ReferenceEquals(roundList[i], round))
            {
                return i;
            }
        }
        return -1;
    }
}
