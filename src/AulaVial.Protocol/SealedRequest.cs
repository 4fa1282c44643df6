using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace AulaVial.Protocol;

/// <summary>The action path a request record is posted to.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ActionAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>A form field of a request record: its name on the wire. Fields are sent in declaration order.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class FieldAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// The field whose text the seal stands for. The seal covers only the URL, so the server checks that this
/// field carries the same text as the sealed parameter.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SealedAttribute : Attribute;

/// <summary>
/// One request of the protocol as a record: its action, its fields in order and the sealed field are read
/// from its attributes. Fields are text or numbers (an absent optional number is left out of the form).
/// </summary>
public abstract record SealedRequest
{
    /// <summary>The request's action path and field order.</summary>
    public RequestShape Shape => RequestRecords.Of(GetType()).Shape;

    /// <summary>The form as sent: fields in order, numbers in their plain decimal form.</summary>
    public List<KeyValuePair<string, string>> Form() => RequestRecords.Of(GetType()).Form(this);

    /// <summary>The text of the sealed field: the parameter the seal is made over.</summary>
    public string SealParam => RequestRecords.Of(GetType()).SealParam(this);
}

/// <summary>A request whose answer's payload is <typeparamref name="TAnswer"/>.</summary>
public interface IRequest<TAnswer> where TAnswer : new();

/// <summary>A sealed request whose answer's payload is <typeparamref name="TAnswer"/>.</summary>
public abstract record SealedRequest<TAnswer> : SealedRequest, IRequest<TAnswer> where TAnswer : new();

/// <summary>How a request record maps onto its form; made once per record type.</summary>
public sealed class RequestRecord
{
    readonly PropertyInfo[] _properties;
    readonly ConstructorInfo _constructor;
    readonly int _sealed;

    RequestRecord(Type type)
    {
        var action = type.GetCustomAttribute<ActionAttribute>()
            ?? throw new InvalidOperationException($"{type.Name} names no action.");
        // Declaration order is metadata order: the form's order is the record's.
        _properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetCustomAttribute<FieldAttribute>() is not null)
            .OrderBy(p => p.MetadataToken)
            .ToArray();
        foreach (var p in _properties)
        {
            if (p.PropertyType != typeof(string) && p.PropertyType != typeof(int) && p.PropertyType != typeof(int?) && p.PropertyType != typeof(long?))
                throw new InvalidOperationException($"{type.Name}.{p.Name}: a field is text or a number.");
        }
        _sealed = Array.FindIndex(_properties, p => p.GetCustomAttribute<SealedAttribute>() is not null);
        if (_sealed < 0 || _properties.Count(p => p.GetCustomAttribute<SealedAttribute>() is not null) != 1)
            throw new InvalidOperationException($"{type.Name} must mark exactly one sealed field.");
        var names = _properties.Select(p => p.GetCustomAttribute<FieldAttribute>()!.Name).ToArray();
        _constructor = type.GetConstructor(_properties.Select(p => p.PropertyType).ToArray())
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor taking its fields in order.");
        Type = type;
        Shape = new RequestShape(action.Path, names[_sealed], names);
    }

    public Type Type { get; }

    public RequestShape Shape { get; }

    /// <summary>Whether the field in that place is a number (checked against its rule when read).</summary>
    public bool IsNumber(int field) => _properties[field].PropertyType != typeof(string);

    /// <summary>Whether the field in that place may be absent.</summary>
    public bool IsOptional(int field) => _properties[field].PropertyType == typeof(int?) || IsLong(field);

    /// <summary>Whether the field in that place is a mark of 64 bits (<see cref="IntegerRules.TryParseMark"/>), not an int with a rule of its own.</summary>
    public bool IsLong(int field) => _properties[field].PropertyType == typeof(long?);

    public List<KeyValuePair<string, string>> Form(SealedRequest request)
    {
        var form = new List<KeyValuePair<string, string>>(_properties.Length);
        for (var i = 0; i < _properties.Length; i++)
        {
            if (Text(request, i) is { } text) form.Add(new(Shape.Fields[i], text));
        }
        return form;
    }

    public string SealParam(SealedRequest request) => Text(request, _sealed) ?? "";

    /// <summary>Makes the record from its field values, in field order (text, int, long, or null for an absent optional number).</summary>
    public SealedRequest Create(object?[] values) => (SealedRequest)_constructor.Invoke(values);

    string? Text(SealedRequest request, int field) => _properties[field].GetValue(request) switch
    {
        null => null,
        string s => s,
        int n => n.ToString(CultureInfo.InvariantCulture),
        long n => n.ToString(CultureInfo.InvariantCulture),
        var other => throw new InvalidOperationException($"Unexpected field value {other}."),
    };

    internal static RequestRecord For(Type type) => new(type);
}

/// <summary>The record maps, made once per request type.</summary>
public static class RequestRecords
{
    static readonly ConcurrentDictionary<Type, RequestRecord> Known = new();

    public static RequestRecord Of(Type type) => Known.GetOrAdd(type, RequestRecord.For);

    public static RequestRecord Of<T>() where T : SealedRequest => Of(typeof(T));
}
