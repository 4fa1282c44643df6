using System.Text.Json.Serialization;

namespace AulaVial.Protocol;

/// <summary>The answer to every request: status, a short error code, the payload and a message the game shows.</summary>
public sealed class Envelope
{
    [JsonPropertyName("status")] public bool Status { get; init; }
    [JsonPropertyName("error")] public string Error { get; init; } = "";
    [JsonPropertyName("data")] public EnvelopeData Data { get; init; } = new();
    [JsonPropertyName("message")] public string Message { get; init; } = "";

    public static Envelope Ok(EnvelopeData data, string message = "") => new() { Status = true, Data = data, Message = message };

    public static Envelope Refused(string error, string message) => new() { Status = false, Error = error, Message = message };
}

/// <summary>Only the members a caller reads are filled; the rest are left out of the JSON.</summary>
public sealed class EnvelopeData
{
    [JsonPropertyName("cursos")] public List<CourseJson>? Cursos { get; init; }
    [JsonPropertyName("curso")] public CourseJson? Curso { get; init; }
    [JsonPropertyName("filas")] public int? Filas { get; init; }
    [JsonPropertyName("participantes")] public List<ParticipantJson>? Participantes { get; init; }
    [JsonPropertyName("participante")] public ParticipantJson? Participante { get; init; }

    /// <summary>With a short list: how many players the course has (the list carries at most the head of the ranking).</summary>
    [JsonPropertyName("totalParticipantes")] public int? TotalParticipantes { get; init; }

    /// <summary>
    /// With a short list once the last round is open: whether the class is over (the trainer ended it,
    /// or everyone has finished), so a player's place is final.
    /// </summary>
    [JsonPropertyName("claseTerminada")] public bool? ClaseTerminada { get; init; }

    /// <summary>With <see cref="ClaseTerminada"/>: how many players have not finished the last round yet.</summary>
    [JsonPropertyName("siguenJugando")] public int? SiguenJugando { get; init; }

    /// <summary>With <see cref="ClaseTerminada"/>: each listed player's finished rounds, in the list's order (the short form has no game data).</summary>
    [JsonPropertyName("rondasTerminadas")] public List<int>? RondasTerminadas { get; init; }

    /// <summary>The answer to the room secret request: the seal secret.</summary>
    [JsonPropertyName("secreto")] public string? Secreto { get; init; }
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
