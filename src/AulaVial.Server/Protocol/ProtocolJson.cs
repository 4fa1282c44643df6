using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Protocol;

/// <summary>Writes envelopes: members in declaration order, absent members left out, text as plain UTF-8.</summary>
public static class ProtocolJson
{
    static readonly ProtocolJsonContext Context = new(new JsonSerializerOptions
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // The answer is application/json, never HTML, so accents and quotes need no escaping beyond JSON's own.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static JsonTypeInfo<Envelope> EnvelopeInfo => Context.Envelope;

    public static IResult Answer(Envelope envelope, int statusCode = StatusCodes.Status200OK) =>
        TypedResults.Json(envelope, EnvelopeInfo, statusCode: statusCode);

    public static IResult Ok(EnvelopeData data, string message = "") => Answer(Envelope.Ok(data, message));

    public static string Serialize(Envelope envelope) => JsonSerializer.Serialize(envelope, EnvelopeInfo);
}
