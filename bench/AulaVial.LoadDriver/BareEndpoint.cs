using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace AulaVial.LoadDriver;

/// <summary>
/// The reference: a bare ASP.NET Core endpoint that reads the same form body as an update and answers
/// a one-line envelope, with no seal, no checks and no store. Run in the same process as an in-process
/// server, so both share the machine the same way.
/// </summary>
sealed class BareEndpoint : IAsyncDisposable
{
    readonly WebApplication _app;

    BareEndpoint(WebApplication app, string url) { _app = app; Url = url; }

    /// <summary>POST target, e.g. "http://127.0.0.1:40123/bare/".</summary>
    public string Url { get; }

    public static async Task<BareEndpoint> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        var app = builder.Build();
        app.MapPost("/bare/{**rest}", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            return Results.Text(form.Count > 0 ? "{\"status\":true}" : "{\"status\":false}", "application/json");
        });
        await app.StartAsync();
        return new BareEndpoint(app, app.Urls.First().TrimEnd('/') + "/bare/");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
