using AulaVial.Server.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace AulaVial.Server.Features;

/// <summary>Maps the whole protocol under "/admin/": the reachability page and the sealed endpoints.</summary>
public static class ProtocolRoutes
{
    public const string Prefix = "/admin";

    public static IEndpointRouteBuilder MapAulaVial(this IEndpointRouteBuilder app)
    {
        var admin = app.MapGroup(Prefix);
        // The game's connection check fetches the base URL and wants a non-empty body.
        admin.MapGet("/", () => TypedResults.Text("AulaVial"));

        var api = admin.MapGroup("/").AddEndpointFilter<SealFilter>();
        api.MapTrainerEndpoints();
        api.MapPlayerEndpoints();
        return app;
    }

    /// <summary>Maps one sealed action: a POST to the action path followed by param/n/seal.</summary>
    public static RouteHandlerBuilder MapAction(this IEndpointRouteBuilder group, string action, Delegate handler) =>
        group.MapPost(action + "{**suffix}", handler).WithMetadata(new ProtocolAction(action));
}
