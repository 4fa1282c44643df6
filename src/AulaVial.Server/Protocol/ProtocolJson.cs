using AulaVial.Protocol;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Protocol;

/// <summary>Envelopes as HTTP answers, written as the protocol's answer shapes.</summary>
public static class ProtocolJson
{
    public static IResult Answer(Envelope envelope, int statusCode = StatusCodes.Status200OK) =>
        TypedResults.Json(envelope, AnswerJson.EnvelopeInfo, statusCode: statusCode);

    public static IResult Ok(EnvelopeData data, string message = "") => Answer(Envelope.Ok(data, message));
}
