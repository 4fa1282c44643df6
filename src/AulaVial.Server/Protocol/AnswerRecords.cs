using AulaVial.Protocol;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Protocol;

/// <summary>Stored records in the answer shapes of the protocol.</summary>
public static class AnswerRecords
{
    /// <param name="withOwner">Player-facing answers leave the trainer's user name out.</param>
    public static CourseJson ToJson(this CourseRecord c, bool withOwner = true) => new()
    {
        Codigo = c.Codigo,
        Profesor = withOwner ? c.Profesor : "",
        Fecha = c.Fecha,
        Zona = c.Zona,
        RondaMax = c.RondaMax,
        GpsActivo = c.GpsActivo,
        Descripcion = c.Descripcion,
        Actualizado = c.Actualizado,
    };

    /// <summary>Every member, the game data text included.</summary>
    public static ParticipantJson ToFullJson(this ParticipantRecord p) => new()
    {
        Id = p.Id, Codigo = p.Codigo, Apodo = p.Apodo, Avatar = p.Avatar, Ronda = p.Ronda, EstadoRonda = p.EstadoRonda,
        Puntos = p.Puntos, Position = 0, DatosStringJson = p.Datos, Actualizado = p.Actualizado, Created = p.Created,
    };

    /// <summary>The members a ranking shows, up to the position.</summary>
    public static ParticipantJson ToShortJson(this ParticipantRecord p, int position = 0) => new()
    {
        Id = p.Id, Codigo = p.Codigo, Apodo = p.Apodo, Avatar = p.Avatar, Ronda = p.Ronda, EstadoRonda = p.EstadoRonda,
        Puntos = p.Puntos, Position = position,
    };
}
