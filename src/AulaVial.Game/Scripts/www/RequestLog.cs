using System.Runtime.CompilerServices;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// How the backend client logs its requests. At information level each request's action and its
/// outcome, one line when it ends ("api/admin/getFormationUsers/ :: ok"); failures as warnings with
/// the action too. Never the seal: the full sealed URL and an answer's whole JSON are debug lines,
/// written only when debugging is on (<see cref="DebugVariable"/>=1, or <see cref="Debug"/> for one host).
/// The engine's log has no debug level, so debug lines are information lines that start with
/// <see cref="DebugPrefix"/>.
/// </summary>
public static class RequestLog
{
    public const string DebugVariable = "AULAVIAL_HTTP_DEBUG";
    public const string DebugPrefix = "[debug] ";

    private static readonly bool DebugFromEnvironment = Environment.GetEnvironmentVariable(DebugVariable) == "1";
    private static readonly HostLocal<StrongBox<bool>> debug = new(() => new StrongBox<bool>(DebugFromEnvironment));

    /// <summary>Whether this host writes the debug lines (sealed URLs, whole answers).</summary>
    public static bool Debug
    {
        get => debug.Value!.Value;
        set => debug.Value!.Value = value;
    }

    /// <summary>The action of a request URL: the path after the base URL, without the sealed suffix.</summary>
    public static string ActionOf(string url)
    {
        var baseUrl = AppServices.Settings.BaseUrl ?? "";
        var path = url.StartsWith(baseUrl, StringComparison.Ordinal) ? url[baseUrl.Length..] : url;
        // Every action is "api/<side>/<name>/", followed by param/n/seal.
        var end = 0;
        for (var segments = 0; segments < 3; segments++)
        {
            var slash = path.IndexOf('/', end);
            if (slash < 0)
            {
                return path;
            }
            end = slash + 1;
        }
        return path[..end];
    }

    /// <summary>The information line of a request that got an answer: its action and whether it was accepted.</summary>
    public static void Answered(string url, ResponseModel response) =>
        Log.Info(ActionOf(url) + " :: " + (response.status ? "ok" : "rechazada (" + (string.IsNullOrEmpty(response.error) ? "sin código" : response.error) + ")"));

    /// <summary>The warning of a request that got no answer for its caller.</summary>
    public static void Failed(string url, string what) => Log.Warning(ActionOf(url) + ": " + what);

    /// <summary>A debug line: written only while debugging is on.</summary>
    public static void DebugLine(string text)
    {
        if (Debug)
        {
            Log.Info(DebugPrefix + text);
        }
    }
}
