using AulaVial.Protocol;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Protocol;

/// <summary>A request whose seal has been checked: what it is, its decoded seal parameter and its form fields.</summary>
public sealed class ProtocolRequest(RequestShape shape, string param, IFormCollection form)
{
    public RequestShape Shape { get; } = shape;

    /// <summary>The seal parameter, percent-decoded from its URL segment.</summary>
    public string Param { get; } = param;

    public IFormCollection Form { get; } = form;

    internal static ProtocolRequest Of(HttpContext http) =>
        http.Items[typeof(ProtocolRequest)] as ProtocolRequest
        ?? throw new InvalidOperationException("The protocol filter did not run for this endpoint.");

    /// <summary>The text of a field that must be present exactly once (it may be empty).</summary>
    public string Text(string name)
    {
        if (!Form.TryGetValue(name, out var values) || values.Count == 0) throw RefusalException.BadRequest(Mensajes.FaltaCampo(name));
        if (values.Count > 1) throw RefusalException.BadRequest(Mensajes.CampoRepetido(name));
        return values[0] ?? "";
    }

    /// <summary>A numeric field, checked against its rule in <see cref="IntegerRules"/>.</summary>
    public int Int(string name) =>
        Validate.Integer(IntegerRules.For(name) ?? throw new ArgumentException($"«{name}» is not a numeric field.", nameof(name)), Text(name));

    /// <summary>Whether the form carries the field at all (once or more).</summary>
    public bool Has(string name) => Form.TryGetValue(name, out var values) && values.Count > 0;

    /// <summary>
    /// The request's record, read field by field in its order with the same checks the fields always
    /// had: the sealed field first against the seal's parameter, each number against its rule, and the
    /// nickname, avatar and game data texts against theirs. An absent optional number is null.
    /// </summary>
    public T Bind<T>() where T : SealedRequest
    {
        var record = RequestRecords.Of<T>();
        if (record.Shape.Action != Shape.Action)
            throw new InvalidOperationException($"{typeof(T).Name} is not the record of {Shape.Action}.");
        var values = new object?[record.Shape.Fields.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var name = record.Shape.Fields[i];
            if (record.IsOptional(i) && !Has(name)) continue;
            var text = name == Shape.ParamField ? ParamField() : Text(name);
            values[i] = record.IsLong(i) ? Validate.Mark(name, text)
                : record.IsNumber(i)
                ? Validate.Integer(IntegerRules.For(name) ?? throw new InvalidOperationException($"«{name}» has no rule."), text)
                : Validate.Field(name, text);
        }
        return (T)record.Create(values);
    }

    /// <summary>
    /// The text of the field the seal parameter stands for. The seal covers only the URL's parameter, so
    /// that field must carry the same text; otherwise a sealed URL could be replayed with another body.
    /// </summary>
    public string ParamField()
    {
        var text = Text(Shape.ParamField);
        if (!string.Equals(text, Param, StringComparison.Ordinal)) throw RefusalException.BadRequest(Mensajes.PeticionIncoherente);
        return text;
    }
}
