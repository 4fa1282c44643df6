using AulaVial.Protocol;
using AulaVial.Server.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace AulaVial.Server.Features;

/// <summary>Maps the whole protocol under "/admin/": the reachability page and the sealed endpoints.</summary>
public static class ProtocolRoutes
{
    /// <summary>The base URL's path: every action is below it.</summary>
    public const string Prefix = "/" + Routes.BasePath;

    public static IEndpointRouteBuilder MapAulaVial(this IEndpointRouteBuilder app)
    {
        var admin = app.MapGroup(Prefix.TrimEnd('/'));
        // The game's connection check fetches the base URL and wants a non-empty body.
        admin.MapGet("/", () => TypedResults.Text("AulaVial"));
        // Unsealed: a device in the room asks for the secret the seals need.
        admin.MapRoomSecret();

        var api = admin.MapGroup("/").AddEndpointFilter<SealFilter>();
        api.MapTrainerEndpoints();
        api.MapPlayerEndpoints();
        return app;
    }

    /// <summary>Maps the request whose record is <typeparamref name="T"/>; its handler binds that record.</summary>
    public static RouteHandlerBuilder MapAction<T>(this IEndpointRouteBuilder group, Delegate handler) where T : SealedRequest =>
        group.MapAction(RequestRecords.Of<T>().Shape, handler);

    /// <summary>Maps one sealed request: a POST to its action path followed by param/n/seal.</summary>
    public static RouteHandlerBuilder MapAction(this IEndpointRouteBuilder group, RequestShape request, Delegate handler) =>
        group.MapPost(request.Action + "{**suffix}", handler).WithMetadata(new ProtocolAction(request));
}
