using System.Text;
using AulaVial.Protocol;

namespace AulaVial.Server.Protocol;

/// <summary>Checks of the protocol's texts. Each returns the value unchanged or raises a refusal.</summary>
public static class Validate
{
    /// <summary>A course access code: eight ASCII digits, the first not zero. Nothing is trimmed.</summary>
    public static int Codigo(string text)
    {
        if (!TryCodigo(text, out var codigo)) throw RefusalException.BadRequest(Mensajes.CodigoNoValido);
        return codigo;
    }

    public static bool TryCodigo(string text, out int codigo)
    {
        codigo = 0;
        if (text.Length != FieldLimits.CodigoDigits || text[0] == '0') return false;
        foreach (var ch in text)
        {
            if (ch is < '0' or > '9') return false;
            codigo = codigo * 10 + (ch - '0');
        }
        return codigo is >= FieldLimits.MinCodigo and <= FieldLimits.MaxCodigo;
    }

    /// <summary>A participant id: a positive decimal int, plain digits.</summary>
    public static int Id(string text)
    {
        if (text.Length is 0 or > 10 || text.Any(ch => ch is < '0' or > '9')
            || !int.TryParse(text, out var id) || id <= 0)
            throw RefusalException.BadRequest(Mensajes.IdNoValido);
        return id;
    }

    /// <summary>A nickname, kept verbatim: blanks and case are part of it. Control characters are refused.</summary>
    public static string Apodo(string text)
    {
        if (IsBlank(text)) throw RefusalException.BadRequest(Mensajes.ApodoVacio);
        if (FieldLimits.CountChars(text) > FieldLimits.Apodo) throw RefusalException.BadRequest(Mensajes.ApodoLargo(FieldLimits.Apodo));
        if (HasControl(text)) throw RefusalException.BadRequest(Mensajes.ApodoCaracteres);
        return text;
    }

    /// <summary>An avatar picture name.</summary>
    public static string Avatar(string text)
    {
        if (text.Length == 0 || FieldLimits.CountChars(text) > FieldLimits.Avatar || HasControl(text))
            throw RefusalException.BadRequest(Mensajes.AvatarNoValido);
        return text;
    }

    /// <summary>The game data: a JSON object of bounded size and depth, stored as the exact text sent.</summary>
    public static string Datos(string text)
    {
        if (FieldLimits.CountChars(text) > FieldLimits.Datos) throw RefusalException.BadRequest(Mensajes.DatosLargos(FieldLimits.Datos));
        if (!GameDataText.IsValid(text)) throw RefusalException.BadRequest(Mensajes.DatosNoValidos);
        return text;
    }

    /// <summary>A bounded free text for the commands (trainer names, course dates and descriptions).</summary>
    public static bool IsBoundedText(string text, int max, bool allowEmpty) =>
        (allowEmpty || text.Length > 0) && FieldLimits.CountChars(text) <= max && !HasControl(text);

    /// <summary>Nothing anyone could see: empty, or only blanks and invisible format characters.</summary>
    static bool IsBlank(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsWhiteSpace(rune) && Rune.GetUnicodeCategory(rune) != System.Globalization.UnicodeCategory.Format) return false;
        return true;
    }

    static bool HasControl(string text)
    {
        foreach (var ch in text) if (char.IsControl(ch)) return true;
        return false;
    }
}
