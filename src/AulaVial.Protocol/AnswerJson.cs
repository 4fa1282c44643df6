using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace AulaVial.Protocol;

/// <summary>Writes envelopes: members in declaration order, absent members left out, text as plain UTF-8.</summary>
public static class AnswerJson
{
    static readonly AnswerJsonContext Context = new(new JsonSerializerOptions
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // The answer is application/json, never HTML, so accents and quotes need no escaping beyond JSON's own.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static JsonTypeInfo<Envelope> EnvelopeInfo => Context.Envelope;

    public static string Serialize(Envelope envelope) => JsonSerializer.Serialize(envelope, EnvelopeInfo);
}

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(Envelope))]
internal sealed partial class AnswerJsonContext : JsonSerializerContext;
