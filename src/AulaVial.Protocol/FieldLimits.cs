namespace AulaVial.Protocol;

/// <summary>
/// Bounds of every field, for the server's checks and the game's input fields alike. Text lengths
/// count Unicode characters (code points), not UTF-16 units, so accents and emoji cost what they look
/// like. Anything over a bound is refused, never cut.
/// </summary>
public static class FieldLimits
{
    public const int Usuario = 64;
    public const int Password = 256;
    public const int Apodo = 32;
    public const int Avatar = 64;
    public const int Datos = 65536;
    public const int Fecha = 64;
    public const int Descripcion = 256;
    public const int Zona = 128;

    /// <summary>Digits of a course access code.</summary>
    public const int CodigoDigits = 8;

    /// <summary>Deepest nesting accepted in the game data JSON; the game's own data nests three levels.</summary>
    public const int DatosDepth = 16;

    public const int MinRound = -1;
    public const int MaxRound = 3;

    /// <summary>The round a console may ask to open: its current round + 1, from before the first to past the last.</summary>
    public const int MinNewRound = MinRound;
    public const int MaxNewRound = MaxRound + 1;
    public const int MinEstadoRonda = 0;
    public const int MaxEstadoRonda = 3;
    public const int MinPuntos = -1_000_000;
    public const int MaxPuntos = 1_000_000;

    /// <summary>Course access codes are eight digits, without a leading zero.</summary>
    public const int MinCodigo = 10_000_000;
    public const int MaxCodigo = 99_999_999;

    /// <summary>Participant ids: every positive int the field can carry.</summary>
    public const int MinId = 1;
    public const int MaxId = int.MaxValue;

    /// <summary>Bytes one character can take in a form body: four UTF-8 bytes, each written as %XX.</summary>
    public const int FormBytesPerChar = 12;

    /// <summary>Room for every field but the game data, with the field names and separators (characters).</summary>
    public const int OtherFieldsChars = 1024;

    /// <summary>
    /// Largest request body (bytes), measured so the largest valid form always fits: game data of
    /// <see cref="Datos"/> characters of any script, percent-encoded, and the other fields beside it.
    /// </summary>
    public const int RequestBody = FormBytesPerChar * (Datos + OtherFieldsChars);

    /// <summary>Most players a short list ("getUsers", "create", "getUser") carries: the head of the ranking.</summary>
    public const int RankingListLimit = 100;

    public const int FormFieldCount = 16;

    public const int FormKeyLength = 64;

    /// <summary>Length in Unicode code points, as every bound above counts it.</summary>
    public static int CountChars(string text)
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n;
    }
}
