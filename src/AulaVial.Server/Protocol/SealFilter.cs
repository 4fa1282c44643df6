using System.Globalization;
using AulaVial.Protocol;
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
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var shape = http.GetEndpoint()?.Metadata.GetMetadata<ProtocolAction>()?.Shape
            ?? throw new InvalidOperationException("A sealed endpoint was mapped without its request.");
        var action = shape.Action;

        if (!TryReadSuffix(http, out var param, out var n, out var seal) || !Seal.Verify(param, n, seal, server.SealSecret))
        {
            // Logged without the secret and without the seal given.
            logger.LogWarning("Refused request with a bad or missing seal: {Action} from {Remote}",
                action, http.Connection.RemoteIpAddress);
            return ProtocolJson.Answer(Envelope.Refused(ErrorCodes.BadSeal, Mensajes.PeticionNoAutorizada), StatusCodes.Status403Forbidden);
        }

        IFormCollection form;
        try
        {
            if (!http.Request.HasFormContentType) return Refuse(action, RefusalException.BadRequest(Mensajes.FormularioNoValido));
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Refuse(action, RefusalException.BadRequest(Mensajes.FormularioDemasiadoGrande));
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            // The form reader reports its size limits ("... limit N exceeded.") and bad encodings alike.
            var tooLarge = e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase);
            return Refuse(action, RefusalException.BadRequest(tooLarge ? Mensajes.FormularioDemasiadoGrande : Mensajes.FormularioNoValido));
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
    }

    IResult Refuse(string action, RefusalException e)
    {
        logger.LogInformation("Refused {Action}: {Error} {Message}", action, e.Error, e.Message);
        return ProtocolJson.Answer(Envelope.Refused(e.Error, e.Message));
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
