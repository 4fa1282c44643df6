using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Circuit;

/// <summary>
/// The circuit's result is a record of its own, after the brake-test runs: id -1, with the
/// reference distances of the trainer report's last row. The circuit's round list is the brake
/// runs followed by this entry, so taking over the stored records never lands on a brake run.
/// </summary>
public static class CircuitRecord
{
    public const int Id = -1;
    public const string Title = "Distracciones al volante";
    public const int ReactionMeters = 17;
    public const int TheoreticalMeters = 60;

    /// <summary>The circuit scene's runs: the seven brake runs and the circuit.</summary>
    public static List<RoundManager.CarRound> Rounds()
    {
        var rounds = BrakeRuns.Create();
        rounds.Add(Entry());
        return rounds;
    }

    private static RoundManager.CarRound Entry() => new()
    {
        datosSimulador = new DatosSimulador { id = Id, title = Title, reactionMeters = ReactionMeters, theoricalBrakeDistance = TheoreticalMeters },
        roundDescription = "El coche conduce solo. Escucha al GPS, elige cada giro y frena a tiempo.",
        mode = Mode.NORMAL,
        maxSpeed = 80,
    };

    /// <summary>Whether the participant's records already hold the circuit's.</summary>
    public static bool IsRecorded(Participante? participante) =>
        participante?.datos?.datosSimulador?.Exists(d => d.id == Id) ?? false;

    /// <summary>Makes the circuit's entry the active one (the resume rule leaves it on the last stored record).</summary>
    public static void Activate(RoundManager roundManager)
    {
        var index = roundManager.roundList.FindIndex(r => r.datosSimulador.id == Id);
        if (index < 0)
        {
            // More stored records than brake runs took the circuit's place: it gets a fresh one,
            // so no brake-test record is ever written over.
            Log.Warning("From CircuitRecord.Activate-> El circuito no tiene entrada propia; se añade una.");
            roundManager.roundList.Add(Entry());
            index = roundManager.roundList.Count - 1;
        }
        roundManager.SetActiveRound(index);
    }
}
