using System.IO.Compression;
using AulaVial.Protocol;
using AulaVial.Server.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.Extensions.DependencyInjection;

namespace AulaVial.Server.Hosting;

/// <summary>
/// Compresses the answers that carry player lists (the board's is every player's game data) for
/// clients that accept it; the game's client does. Small answers are left alone: a compressor's set-up
/// costs more than their bytes. The lists hold no secret beside text a client chose, and the session
/// travels in a cookie, so compression over HTTPS does not expose one.
/// </summary>
public static class ListCompression
{
    static readonly string[] ListActions =
    [
        Routes.LoadGamers, Routes.TopRanking, Routes.GetUsers, Routes.Create, Routes.GetUser,
    ];

    public static IServiceCollection AddListCompression(this IServiceCollection services)
    {
        services.AddResponseCompression(o =>
        {
            o.EnableForHttps = true;
            o.MimeTypes = ["application/json"];
            o.Providers.Add<BrotliCompressionProvider>();
            o.Providers.Add<GzipCompressionProvider>();
        });
        services.Configure<BrotliCompressionProviderOptions>(o => o.Level = CompressionLevel.Fastest);
        services.Configure<GzipCompressionProviderOptions>(o => o.Level = CompressionLevel.Fastest);
        return services;
    }

    public static IApplicationBuilder UseListCompression(this IApplicationBuilder app) =>
        app.UseWhen(http => IsListAction(http.Request.Path), branch => branch.UseResponseCompression());

    public static bool IsListAction(PathString path)
    {
        var value = path.Value ?? "";
        if (!value.StartsWith(ProtocolRoutes.Prefix, StringComparison.Ordinal)) return false;
        var action = value.AsSpan(ProtocolRoutes.Prefix.Length);
        foreach (var a in ListActions)
            if (action.StartsWith(a, StringComparison.Ordinal)) return true;
        return false;
    }
}
