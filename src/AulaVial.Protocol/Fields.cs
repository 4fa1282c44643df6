namespace AulaVial.Protocol;

/// <summary>The form field names requests carry.</summary>
public static class Fields
{
    public const string User = "user";
    public const string Pass = "pass";
    public const string Codigo = "codigo";
    public const string NewRound = "newRound";
    public const string Apodo = "apodo";
    public const string Avatar = "avatar";
    public const string Datos = "datos";
    public const string Id = "id";
    public const string IdRonda = "idRonda";
    public const string Ronda = "ronda";
    public const string EstadoRonda = "estadoRonda";
    public const string Puntos = "puntos";
    public const string Fecha = "fecha";
    public const string Descripcion = "descripcion";

    /// <summary>The board's change mark: only the players changed since the answer that gave it.</summary>
    public const string Desde = "desde";
}
