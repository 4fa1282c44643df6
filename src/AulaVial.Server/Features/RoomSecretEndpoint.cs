using System.Net;
using AulaVial.Protocol;
using AulaVial.Server.Hosting;
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace AulaVial.Server.Features;

/// <summary>
/// Gives a device in the room the seal secret for the course code the trainer gave out. It is not
/// sealed (the device has no secret yet), so it is guarded otherwise: answered only over HTTPS (the
/// device has pinned the certificate, so no one else on the network reads the answer) or from this
/// machine; wrong codes are limited per address; the secret is never logged.
/// </summary>
public static class RoomSecretEndpoint
{
    public static IEndpointRouteBuilder MapRoomSecret(this IEndpointRouteBuilder admin)
    {
        admin.MapPost(Routes.RoomSecret, Handle);
        return admin;
    }

    static async Task<IResult> Handle(HttpContext http, ServerContext server, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(RoomSecretEndpoint).FullName!);
        var remote = http.Connection.RemoteIpAddress;
        if (!http.Request.IsHttps && !(remote is not null && IPAddress.IsLoopback(remote)))
        {
            server.LogSampler(logger, "room secret requests over plain HTTP")
                .Log(LogLevel.Warning, "Refused the room secret over plain HTTP to {Remote}", remote);
            return ProtocolJson.Refused(ErrorCodes.Forbidden, Mensajes.ClaveSoloPorHttps, StatusCodes.Status403Forbidden);
        }

        // Its own limit (a clear 429 a device can show), and the code lookups every player request
        // shares: this request is no cheaper a way of trying codes than the others.
        var address = remote?.ToString() ?? "";
        using var attempt = server.WrongCodes.TryBegin(address, out var wait);
        using var lookup = attempt is null ? null : server.CodeLookups.TryBegin(address, out wait);
        if (attempt is null || lookup is null)
        {
            server.LogSampler(logger, "room secret requests past the wrong-code limit")
                .Log(LogLevel.Warning, "Refused the room secret to {Remote}: too many wrong codes", remote);
            http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ProtocolJson.Refused(ErrorCodes.TooManyAttempts, Mensajes.DemasiadosCodigos(wait), StatusCodes.Status429TooManyRequests);
        }

        IFormCollection form;
        try
        {
            form = await FormBody.ReadAsync(http.Request, server.BodyMemory, http.RequestAborted);
        }
        catch (RefusalException e)
        {
            return ProtocolJson.Refused(e.Error, e.Message);
        }
        catch (BodyMemoryFullException)
        {
            http.Response.Headers.RetryAfter = "1";
            return ProtocolJson.Refused(ErrorCodes.Unavailable, Mensajes.ServidorOcupado);
        }

        var values = form[Fields.Codigo];
        if (values.Count != 1 || !Validate.TryCodigo(values[0] ?? "", out var codigo))
        {
            attempt.Missed();
            lookup.Missed();
            return ProtocolJson.Refused(ErrorCodes.BadRequest, Mensajes.CodigoNoValido);
        }

        CourseRecord? course;
        try
        {
            course = await server.Store.GetCourseAsync(codigo, http.RequestAborted);
        }
        catch (Exception e) when ((StoreFailure.IsBusy(e) || StoreFailure.IsUnavailable(e)) && !http.RequestAborted.IsCancellationRequested)
        {
            http.Response.Headers.RetryAfter = "1";
            return ProtocolJson.Refused(ErrorCodes.Unavailable, Mensajes.ServidorOcupado);
        }
        if (course is null)
        {
            attempt.Missed();
            lookup.Missed();
            return ProtocolJson.Refused(ErrorCodes.NotFound, Mensajes.CursoNoExiste);
        }

        // Who got it, never what: the log folder is not where the secret lives.
        server.LogSampler(logger, "room secrets given").Log(LogLevel.Information, "Room secret given to {Remote}", remote);
        return ProtocolJson.Answer(new RoomSecretRequest(codigo), new RoomSecretAnswer { secreto = server.SealSecret });
    }
}
