using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace AulaVial.Data;

/// <summary>
/// The JSON form of the game records: the writer emits public fields in declaration order with
/// no whitespace; the reader is lenient (unknown or mistyped members are ignored, missing members
/// keep the record's defaults) because the backend stores our text and may hand back older shapes.
/// </summary>
public static class GameJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Spanish texts stay readable in the stored text; this never ends up inside HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The serialised fields of a record type, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t => t
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.GetCustomAttribute<NotInJsonAttribute>() is null)
        // Reflection does not promise declaration order; metadata tokens do follow it.
        .OrderBy(f => f.MetadataToken)
        .ToArray());

    public static string Write(object record)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteRecord(writer, record);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a record; an empty or absent text is no record at all.</summary>
    /// <exception cref="GameJsonException">The text is not a JSON object of Unicode text; no other exception leaves.</exception>
    public static T? Read<T>(string? text) where T : class, new()
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: a lone surrogate in the text itself, which has no UTF-8 form.
            throw new GameJsonException($"Texto JSON no válido: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new GameJsonException($"Se esperaba un objeto JSON y llegó {document.RootElement.ValueKind}.");
            }
            try
            {
                return (T)ReadRecord(document.RootElement, typeof(T));
            }
            catch (InvalidOperationException e)
            {
                // A text or a name whose escapes make no Unicode text ("\ud800"): the text is broken.
                throw new GameJsonException($"Texto JSON no válido: {e.Message}", e);
            }
        }
    }

    /// <summary>Like <see cref="Read{T}"/> but reports a bad text instead of throwing.</summary>
    public static bool TryRead<T>(string? text, out T? record, out string? error) where T : class, new()
    {
        try
        {
            record = Read<T>(text);
            error = null;
            return true;
        }
        catch (GameJsonException e)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                WriteValue(writer, underlying, value);
            }
            return;
        }
        if (type == typeof(int))
        {
            writer.WriteNumberValue((int)value!);
        }
        else if (type == typeof(long))
        {
            writer.WriteNumberValue((long)value!);
        }
        else if (type == typeof(bool))
        {
            writer.WriteBooleanValue((bool)value!);
        }
        else if (type == typeof(float))
        {
            writer.WriteNumberValue((float)value!);
        }
        else if (type == typeof(string))
        {
            writer.WriteStringValue((string?)value ?? "");
        }
        else if (ElementTypeOf(type) is { } elementType)
        {
            writer.WriteStartArray();
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                {
                    WriteValue(writer, elementType, item);
                }
            }
            writer.WriteEndArray();
        }
        else if (value is null)
        {
            // A record with no value is written as a default record, as the reader would build it.
            WriteRecord(writer, Activator.CreateInstance(type)!);
        }
        else
        {
            WriteRecord(writer, value);
        }
    }

    private static object ReadRecord(JsonElement element, Type type)
    {
        var record = Activator.CreateInstance(type)!;
        var fields = FieldsOf(type);
        foreach (var member in element.EnumerateObject())
        {
            var field = fields.FirstOrDefault(f => f.Name == member.Name);
            if (field is not null && TryReadValue(member.Value, field.FieldType, out var value))
            {
                field.SetValue(record, value);
            }
        }
        return record;
    }

    private static bool TryReadValue(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // A member that may be absent: null unless the answer carries it.
            return TryReadValue(element, underlying, out value);
        }
        if (type == typeof(int))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i))
            {
                value = i;
                return true;
            }
            return false;
        }
        if (type == typeof(long))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var l))
            {
                value = l;
                return true;
            }
            return false;
        }
        if (type == typeof(float))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f))
            {
                value = f;
                return true;
            }
            return false;
        }
        if (type == typeof(bool))
        {
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = element.GetBoolean();
                return true;
            }
            return false;
        }
        if (type == typeof(string))
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                value = element.GetString();
                return true;
            }
            return false;
        }
        if (ElementTypeOf(type) is { } elementType)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var item in element.EnumerateArray())
            {
                if (TryReadValue(item, elementType, out var itemValue))
                {
                    items.Add(itemValue);
                }
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = items;
            }
            return true;
        }
        if (element.ValueKind == JsonValueKind.Object && type.IsClass)
        {
            value = ReadRecord(element, type);
            return true;
        }
        return false;
    }

    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }
}

public sealed class GameJsonException : Exception
{
    public GameJsonException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
