using AulaVial.Protocol;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Protocol;

/// <summary>Answers as HTTP answers, written in the protocol's answer shapes.</summary>
public static class ProtocolJson
{
    /// <summary>A carried-out request's answer, in the payload the request names.</summary>
    public static IResult Answer<TAnswer>(IRequest<TAnswer> request, TAnswer data, string message = "") where TAnswer : new() =>
        Write(ResponseModel.Ok(data, message));

    /// <summary>A refusal: no payload, whatever the request.</summary>
    public static IResult Refused(string error, string message, int statusCode = StatusCodes.Status200OK) =>
        Write(ResponseModel.Refused(error, message), statusCode);

    static IResult Write<TData>(ResponseModel<TData> answer, int statusCode = StatusCodes.Status200OK) where TData : new() =>
        TypedResults.Json(answer, AnswerJson.InfoOf<TData>(), statusCode: statusCode);
}
