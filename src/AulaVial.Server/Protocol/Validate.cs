using System.Text;
using AulaVial.Protocol;

namespace AulaVial.Server.Protocol;

/// <summary>Checks of the protocol's texts. Each returns the value unchanged or raises a refusal.</summary>
public static class Validate
{
    /// <summary>A course access code: eight ASCII digits, the first not zero. Nothing is trimmed, no sign taken.</summary>
    public static int Codigo(string text) => Integer(IntegerRules.Codigo, text);

    public static bool TryCodigo(string text, out int codigo) => IntegerRules.Codigo.TryParse(text, out codigo);

    /// <summary>A participant id: a positive decimal int, plain digits, no leading zero.</summary>
    public static int Id(string text) => Integer(IntegerRules.Id, text);

    /// <summary>
    /// A numeric field checked against its rule (<see cref="IntegerRules"/>), refused with the field's
    /// own message: what the game shows for a bad code, id, round, round state or score.
    /// </summary>
    public static int Integer(IntegerRule rule, string text)
    {
        var check = rule.Check(text, out var value);
        if (check == IntegerCheck.Ok) return value;
        var (notANumber, outOfRange) = MessagesOf(rule);
        throw RefusalException.BadRequest(check == IntegerCheck.NotANumber ? notANumber : outOfRange);
    }

    /// <summary>A change mark: a plain decimal of 0 or more that fits 64 bits.</summary>
    public static long Mark(string name, string text) =>
        IntegerRules.TryParseMark(text, out var value) ? value : throw RefusalException.BadRequest(Mensajes.CampoNoNumerico(name));

    static (string NotANumber, string OutOfRange) MessagesOf(IntegerRule rule) => rule.Field switch
    {
        Fields.Codigo => (Mensajes.CodigoNoValido, Mensajes.CodigoNoValido),
        Fields.Id => (Mensajes.IdNoValido, Mensajes.IdNoValido),
        Fields.Ronda or Fields.IdRonda or Fields.NewRound => (Mensajes.CampoNoNumerico(rule.Field), Mensajes.RondaNoValida),
        Fields.EstadoRonda => (Mensajes.CampoNoNumerico(rule.Field), Mensajes.EstadoRondaNoValido),
        Fields.Puntos => (Mensajes.CampoNoNumerico(rule.Field), Mensajes.PuntosNoValidos),
        _ => (Mensajes.CampoNoNumerico(rule.Field), Mensajes.CampoFueraDeRango(rule.Field)),
    };

    /// <summary>A text field by its name: the nickname, avatar and game data have their checks, other texts pass as sent.</summary>
    public static string Field(string name, string text) => name switch
    {
        Fields.Apodo => Apodo(text),
        Fields.Avatar => Avatar(text),
        Fields.Datos => Datos(text),
        _ => text,
    };

    /// <summary>A nickname, kept verbatim: blanks and case are part of it. Control and layout characters are refused.</summary>
    public static string Apodo(string text)
    {
        if (IsBlank(text)) throw RefusalException.BadRequest(Mensajes.ApodoVacio);
        if (FieldLimits.CountChars(text) > FieldLimits.Apodo) throw RefusalException.BadRequest(Mensajes.ApodoLargo(FieldLimits.Apodo));
        if (TextRules.HasRefusedChar(text)) throw RefusalException.BadRequest(Mensajes.ApodoCaracteres);
        return text;
    }

    /// <summary>An avatar picture name.</summary>
    public static string Avatar(string text)
    {
        if (text.Length == 0 || FieldLimits.CountChars(text) > FieldLimits.Avatar || TextRules.HasRefusedChar(text))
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
        (allowEmpty || text.Length > 0) && FieldLimits.CountChars(text) <= max && !TextRules.HasRefusedChar(text);

    /// <summary>Nothing anyone could see: empty, or only blanks and invisible format characters.</summary>
    static bool IsBlank(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsWhiteSpace(rune) && Rune.GetUnicodeCategory(rune) != System.Globalization.UnicodeCategory.Format) return false;
        return true;
    }
}
