namespace AulaVial.Protocol;

/// <summary>
/// One numeric form field: its bounds and the only way it may be written. A number is its plain
/// decimal form: an optional '-' and ASCII digits, no '+', no leading zero, no "-0", no blanks. Any
/// other spelling of the same value is refused: a code "+47205839" or "047205839" is not the code.
/// </summary>
public sealed class IntegerRule(string field, int min, int max)
{
    public string Field { get; } = field;
    public int Min { get; } = min;
    public int Max { get; } = max;

    public IntegerCheck Check(string text, out int value)
    {
        value = 0;
        if (!IsPlainDecimal(text)) return IntegerCheck.NotANumber;
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value))
            return IntegerCheck.NotANumber;
        return value < Min || value > Max ? IntegerCheck.OutOfRange : IntegerCheck.Ok;
    }

    public bool TryParse(string text, out int value) => Check(text, out value) == IntegerCheck.Ok;

    /// <summary>The text this rule accepts for a value: the invariant decimal form.</summary>
    public static string Format(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static bool IsPlainDecimal(string text)
    {
        var digits = text.AsSpan(text.StartsWith('-') ? 1 : 0);
        if (digits.Length == 0 || (digits[0] == '0' && (digits.Length > 1 || text.Length > 1))) return false;
        foreach (var ch in digits) if (ch is < '0' or > '9') return false;
        return true;
    }

    public override string ToString() => $"{Field} {Min}..{Max}";
}

public enum IntegerCheck { Ok, NotANumber, OutOfRange }

/// <summary>Every numeric field of every request, with its rule: the server checks each field against this table.</summary>
public static class IntegerRules
{
    /// <summary>A course access code: eight digits, the first not zero.</summary>
    public static readonly IntegerRule Codigo = new(Fields.Codigo, FieldLimits.MinCodigo, FieldLimits.MaxCodigo);

    /// <summary>A participant id: any positive int (ids are drawn at random over all of them).</summary>
    public static readonly IntegerRule Id = new(Fields.Id, FieldLimits.MinId, FieldLimits.MaxId);

    public static readonly IntegerRule Ronda = new(Fields.Ronda, FieldLimits.MinRound, FieldLimits.MaxRound);
    public static readonly IntegerRule IdRonda = new(Fields.IdRonda, 0, FieldLimits.MaxRound);
    public static readonly IntegerRule NewRound = new(Fields.NewRound, FieldLimits.MinNewRound, FieldLimits.MaxNewRound);
    public static readonly IntegerRule EstadoRonda = new(Fields.EstadoRonda, FieldLimits.MinEstadoRonda, FieldLimits.MaxEstadoRonda);
    public static readonly IntegerRule Puntos = new(Fields.Puntos, FieldLimits.MinPuntos, FieldLimits.MaxPuntos);

    public static IReadOnlyDictionary<string, IntegerRule> ByField { get; } =
        new[] { Codigo, Id, Ronda, IdRonda, NewRound, EstadoRonda, Puntos }.ToDictionary(r => r.Field, StringComparer.Ordinal);

    /// <summary>The rule of a field, or null for a text field.</summary>
    public static IntegerRule? For(string field) => ByField.GetValueOrDefault(field);

    /// <summary>The fields that carry a change mark (<see cref="TryParseMark"/>) instead of an int with a rule.</summary>
    public static IReadOnlySet<string> MarkFields { get; } = new HashSet<string>(StringComparer.Ordinal) { Fields.Desde };

    /// <summary>
    /// A change mark (the board's <see cref="Fields.Desde"/>): 0 or more, up to 64 bits, in the same plain
    /// decimal form as every number. Marks are the store's, so nothing else is asked of one.
    /// </summary>
    public static bool TryParseMark(string text, out long value)
    {
        value = 0;
        var digits = text.AsSpan();
        if (digits.Length == 0 || (digits[0] == '0' && digits.Length > 1)) return false;
        foreach (var ch in digits) if (ch is < '0' or > '9') return false;
        return long.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
