using AulaVial.Protocol;
using AulaVial.Server.Hosting;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace AulaVial.Server.Protocol;

/// <summary>
/// Runs first for every protocol endpoint. The URL must end in param/n/seal with a valid seal, or the
/// request is refused with HTTP 403 before its body is read. Then the form is read within its limits,
/// and refusals raised by the handler become status-false envelopes.
/// </summary>
public sealed class SealFilter(ServerContext server, ILogger<SealFilter> logger) : IEndpointFilter
{
    readonly SampledLog _failures = server.LogSampler(logger, "failed requests");

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var shape = http.GetEndpoint()?.Metadata.GetMetadata<ProtocolAction>()?.Shape
            ?? throw new InvalidOperationException("A sealed endpoint was mapped without its request.");
        var action = shape.Action;

        if (!TryReadSuffix(http, out var param, out var n, out var seal) || !Seal.Verify(param, n, seal, server.SealSecret))
        {
            // Logged without the secret and without the seal given; a flood is counted, not written out.
            server.LogSampler(logger, "refused requests with a bad or missing seal to " + action).Log(LogLevel.Warning, "Refused request with a bad or missing seal: {Action} from {Remote}",
                action, http.Connection.RemoteIpAddress);
            return ProtocolJson.Refused(ErrorCodes.BadSeal, Mensajes.PeticionNoAutorizada, StatusCodes.Status403Forbidden);
        }

        IFormCollection form;
        try
        {
            form = await FormBody.ReadAsync(http.Request, server.BodyMemory, http.RequestAborted);
        }
        catch (RefusalException e)
        {
            return Refuse(action, e);
        }
        catch (BodyMemoryFullException)
        {
            // Large bodies being sent slowly hold all the room: this one is dropped unread, and the same
            // request may pass in a moment. Its client is told, as with a full pool.
            _failures.Log(LogLevel.Warning, "Refused {Action}, request bodies hold all their memory, from {Remote}", action, http.Connection.RemoteIpAddress);
            http.Response.Headers.RetryAfter = "1";
            return ProtocolJson.Refused(ErrorCodes.Unavailable, Mensajes.ServidorOcupado);
        }

        http.Items[typeof(ProtocolRequest)] = new ProtocolRequest(shape, param, form);
        try
        {
            return await next(context);
        }
        catch (RefusalException e)
        {
            return Refuse(action, e);
        }
        catch (Exception e) when (StoreFailure.IsBusy(e) && !http.RequestAborted.IsCancellationRequested)
        {
            // Every database connection is taken, or a statement waited on a lock past its limit:
            // nothing was done, and the same request may pass in a moment.
            _failures.Log(LogLevel.Warning, "Refused {Action}, store busy: {Message}", action, e.Message);
            http.Response.Headers.RetryAfter = "1";
            return ProtocolJson.Refused(ErrorCodes.Unavailable, Mensajes.ServidorOcupado);
        }
        catch (Exception e) when (StoreFailure.IsUnavailable(e) && !http.RequestAborted.IsCancellationRequested)
        {
            // The database is down or the disk is full: the same request may succeed in a moment, and
            // the game shows the message. One line, no stack trace; a long outage is counted.
            _failures.Log(LogLevel.Warning, "{Action} failed, store unavailable: {Error}", action, e.GetType().Name + ": " + e.Message);
            return ProtocolJson.Refused(ErrorCodes.Unavailable, Mensajes.NoSePuedeGuardar);
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
        {
            _failures.Log(LogLevel.Error, "{Action} failed: {Exception}", action, e.ToString());
            return ProtocolJson.Refused(ErrorCodes.Internal, Mensajes.ErrorInterno, StatusCodes.Status500InternalServerError);
        }
    }

    IResult Refuse(string action, RefusalException e)
    {
        // A client can repeat a refused request at will: sampled like bad seals.
        server.LogSampler(logger, "refused requests to " + action).Log(LogLevel.Information, "Refused {Action}: {Error} {Message}", action, e.Error, e.Message);
        return ProtocolJson.Refused(e.Error, e.Message);
    }

    /// <summary>
    /// Reads the last three segments of the raw request path. The raw form is used so the parameter is
    /// percent-decoded exactly once, whatever characters it holds (an encoded "/" included).
    /// </summary>
    static bool TryReadSuffix(HttpContext http, out string param, out int n, out string seal)
    {
        param = seal = "";
        n = 0;
        // The route's catch-all must hold exactly three segments: nothing missing, nothing extra.
        if (http.GetRouteValue("suffix") is not string suffix || suffix.Count(ch => ch == '/') != 2) return false;

        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        var query = raw.IndexOf('?');
        if (query >= 0) raw = raw[..query];
        var parts = raw.Split('/');
        if (parts.Length < 4) return false;

        if (!Seal.TryParseNumber(parts[^2], out n)) return false;
        seal = parts[^1];
        return PathSegment.TryDecode(parts[^3], out param);
    }
}
