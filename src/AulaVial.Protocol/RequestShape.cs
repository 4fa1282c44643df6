namespace AulaVial.Protocol;

/// <summary>
/// One request of the protocol: its action path, the form fields in the order they are sent, and the
/// field whose text is the seal parameter (the seal covers only the URL, so the server checks that
/// this field carries the same text).
/// </summary>
public sealed class RequestShape
{
    public RequestShape(string action, string paramField, params string[] fields)
    {
        if (!fields.Contains(paramField)) throw new ArgumentException("The seal parameter must be one of the fields.", nameof(paramField));
        Action = action;
        ParamField = paramField;
        Fields = fields;
    }

    public string Action { get; }

    public string ParamField { get; }

    public IReadOnlyList<string> Fields { get; }

    /// <summary>The form of this request from its values, given in field order.</summary>
    public List<KeyValuePair<string, string>> Form(params string[] values)
    {
        if (values.Length != Fields.Count)
            throw new ArgumentException($"{Action} takes {Fields.Count} fields, got {values.Length}.", nameof(values));
        var form = new List<KeyValuePair<string, string>>(values.Length);
        for (var i = 0; i < values.Length; i++) form.Add(new(Fields[i], values[i]));
        return form;
    }

    public override string ToString() => Action;
}
