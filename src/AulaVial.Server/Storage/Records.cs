namespace AulaVial.Server.Storage;

/// <summary>A trainer account. The password is only ever held as a salted hash.</summary>
public sealed record TrainerRecord(string Usuario, string PasswordHash, bool Activo, string Creado);

/// <summary>A course as stored. <see cref="RondaMax"/> is -1 before the first round, then 0..3.</summary>
public sealed record CourseRecord(
    int Codigo,
    string Profesor,
    string Fecha,
    string Zona,
    int RondaMax,
    int GpsActivo,
    string Descripcion,
    int Actualizado);

/// <summary>A participant as stored; <see cref="Datos"/> is the game data JSON text, kept verbatim.</summary>
public sealed record ParticipantRecord(
    int Id,
    int Codigo,
    string Apodo,
    string Avatar,
    int Ronda,
    int EstadoRonda,
    int Puntos,
    string Datos,
    int Actualizado,
    string Created)
{
    /// <summary>Joining order within the store: the ranking's last tie-break (ids are random). Not sent to devices.</summary>
    public long Seq { get; init; }
}

/// <summary>What a new participant starts with.</summary>
public sealed record NewParticipant(
    int Codigo,
    string Apodo,
    string Avatar,
    int Ronda,
    int EstadoRonda,
    int Puntos,
    string Datos,
    string Created);

/// <summary>The progress a player's device pushes after each step of a round.</summary>
public sealed record ProgressUpdate(int Ronda, int EstadoRonda, int Puntos, string Datos);

/// <summary>The head of a course's ranking (with each one's finished rounds, as the order counts them) and the course's whole count.</summary>
/// <summary>Where a course's class stands: ended by the trainer, and how many players have not finished the last round.</summary>
public sealed record ClassState(bool Ended, int StillPlaying);

public sealed record ParticipantPage(IReadOnlyList<ParticipantRecord> Top, int Total, IReadOnlyList<int> FinishedRounds)
{
    /// <summary>The class's state read with the page, when it was asked for.</summary>
    public ClassState? Class { get; init; }
}

/// <summary>What a board's reload since a mark carries (<see cref="IGameStore.ListParticipantChangesAsync"/>).</summary>
public sealed record ParticipantChanges(IReadOnlyList<int> Order, IReadOnlyList<ParticipantRecord> Changed, IReadOnlyList<int> FinishedRounds, IReadOnlyList<int> Places, long Mark);
