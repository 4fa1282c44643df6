using System.Text.Json.Serialization;

namespace AulaVial.Protocol;

/// <summary>
/// The envelope every answer comes in: whether the request was carried out, a short error code, and
/// the message the game shows. The payload's shape is the answer's own (<see cref="ResponseModel{TData}"/>);
/// whoever only needs the verdict (logs, the outbox, the removal note) reads this part.
/// </summary>
public abstract class ResponseModel
{
    [JsonPropertyOrder(0)] public bool status;
    [JsonPropertyOrder(1)] public string? error;
    [JsonPropertyOrder(3)] public string? message;

    /// <summary>The raw answer text, kept by the client after decoding; never written.</summary>
    [JsonIgnore] public string? Json { get; set; }

    /// <summary>A carried-out request's answer, as the server writes it.</summary>
    public static ResponseModel<TData> Ok<TData>(TData data, string message = "") where TData : new() =>
        new() { status = true, error = "", data = data, message = message };

    /// <summary>A refusal: a code for the device and a message for the player or trainer; no payload.</summary>
    public static ResponseModel<EmptyAnswer> Refused(string error, string message) =>
        new() { status = false, error = error, data = new(), message = message };
}

/// <summary>An answer with its payload: one type per answer shape, read by the game as the server writes it.</summary>
public sealed class ResponseModel<TData> : ResponseModel where TData : new()
{
    [JsonPropertyOrder(2)] public TData data = new();
}

// The answers' payloads. Member names are the JSON keys, in the order they are written; a member
// that may be left out is nullable (the server leaves out null members, the game reads it as absent).
// Course and participant records are the side's own: the server writes CourseJson and ParticipantJson,
// the game reads its course and participant records.

/// <summary>Nothing beyond the verdict: the code checks, the round check, a progress update, every refusal.</summary>
public sealed class EmptyAnswer;

/// <summary>The trainer's courses (the login).</summary>
public sealed class CoursesAnswer<TCourse>
{
    public List<TCourse> cursos = [];
}

/// <summary>One course: the course choice, a new course, the GPS round's switch and its state.</summary>
public sealed class CourseAnswer<TCourse> where TCourse : new()
{
    public TCourse curso = new();
}

/// <summary>How many rows the request changed (0 or less: nothing changed): a new round, a removal, the class's end.</summary>
public sealed class RowsAnswer
{
    public int filas;
}

/// <summary>The room secret request's answer: the seal secret.</summary>
public sealed class RoomSecretAnswer
{
    public string secreto = "";
}

/// <summary>Every player of the course: the trainer's board (with game data) and ranking (short form, with places).</summary>
public sealed class PlayersAnswer<TPlayer>
{
    public List<TPlayer> participantes = [];

    /// <summary>
    /// The board's reload by change mark (the request's <see cref="Fields.Desde"/>): the list holds only the
    /// players changed since the mark, in the short form; these are their finished rounds, in the list's order.
    /// </summary>
    public List<int>? rondasTerminadas;

    /// <summary>With a reload by change mark: every player's id in the board's order (a player removed is one no longer in it).</summary>
    public List<int>? orden;

    /// <summary>With <see cref="orden"/>: the mark the next reload sends.</summary>
    public long? desde;
}

/// <summary>
/// The course's short list, the player hub's poll; a sign-in (create, getUser) adds the signed-in player.
/// The list holds at most the head of the ranking, with the course's count and round beside it, and once
/// the last round is open whether the class is over and how many still play.
/// </summary>
public sealed class ClassListAnswer<TCourse, TPlayer>
{
    public TCourse? curso;
    public List<TPlayer> participantes = [];
    /// <summary>With a sign-in: the player, game data included.</summary>
    public TPlayer? participante;
    /// <summary>How many players the course has (the list carries at most the head of the ranking).</summary>
    public int totalParticipantes;

    /// <summary>
    /// Once the last round is open: whether the class is over (the trainer ended it, or everyone has
    /// finished), so a player's place is final.
    /// </summary>
    public bool? claseTerminada;

    /// <summary>With <see cref="claseTerminada"/>: how many players have not finished the last round yet.</summary>
    public int? siguenJugando;

    /// <summary>With <see cref="claseTerminada"/>: each listed player's finished rounds, in the list's order (the short form has no game data).</summary>
    public List<int>? rondasTerminadas;
}

/// <summary>A course in the members and order the game's course record has.</summary>
public sealed class CourseJson
{
    [JsonPropertyName("codigo")] public int Codigo { get; init; }
    [JsonPropertyName("profesor")] public string Profesor { get; init; } = "";
    [JsonPropertyName("fecha")] public string Fecha { get; init; } = "";
    [JsonPropertyName("zona")] public string Zona { get; init; } = "";
    [JsonPropertyName("rondaMax")] public int RondaMax { get; init; }
    [JsonPropertyName("gpsactivo")] public int GpsActivo { get; init; }
    [JsonPropertyName("descripcion")] public string Descripcion { get; init; } = "";
    [JsonPropertyName("actualizado")] public int Actualizado { get; init; }
}

/// <summary>
/// A participant in the members and order the game's participant record has. The game data travels
/// only as the text member datosStringJson (never as a member "datos"). The short form used by the
/// ranking polls leaves out the game data and the markers.
/// </summary>
public sealed class ParticipantJson
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("codigo")] public int Codigo { get; init; }
    [JsonPropertyName("apodo")] public string Apodo { get; init; } = "";
    [JsonPropertyName("avatar")] public string Avatar { get; init; } = "";
    [JsonPropertyName("ronda")] public int Ronda { get; init; }
    [JsonPropertyName("estadoRonda")] public int EstadoRonda { get; init; }
    [JsonPropertyName("puntos")] public int Puntos { get; init; }
    [JsonPropertyName("position")] public int Position { get; init; }
    [JsonPropertyName("datosStringJson")] public string? DatosStringJson { get; init; }
    [JsonPropertyName("actualizado")] public int? Actualizado { get; init; }
    [JsonPropertyName("created")] public string? Created { get; init; }
}
