using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// Decodes backend answers without holding up the frame. A short answer is read at once (its handler
/// still runs in the frame the answer arrived); a long one (the board's: every player's game data,
/// megabytes for a large class) is read on a worker thread and handed to its handler on the main thread
/// in a later frame. Reading builds only plain records, so it touches nothing of the host.
/// </summary>
public static class AnswerReading
{
    /// <summary>Answers longer than this (characters) are read on a worker.</summary>
    public const int AsideChars = 64 * 1024;

    private static int inFlight;

    /// <summary>Answers being read on workers now, in this process (benchmarks wait on it).</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    public static Task<(ResponseModel<TData>? Answer, string? Error)> Start<TData>(string text) where TData : new()
    {
        if (text.Length <= AsideChars)
        {
            return Task.FromResult(Read<TData>(text));
        }
        return Aside(() => ReadLong<TData>(text));
    }

    /// <summary>
    /// An answer as the transport gave it: one that came as bytes (a long one) is read from its bytes on a
    /// worker, and made into text only if the general reader must decide.
    /// </summary>
    public static Task<(ResponseModel<TData>? Answer, string? Error)> Start<TData>(HttpResponse response) where TData : new()
    {
        if (!response.IsUtf8 || response.Utf8.Length <= AsideChars)
        {
            return Start<TData>(response.Body);
        }
        return Aside(() => ReadLong<TData>(response));
    }

    // On a worker, counted in InFlight while it reads.
    private static Task<(T? Answer, string? Error)> Aside<T>(Func<(T? Answer, string? Error)> read) where T : class
    {
        Interlocked.Increment(ref inFlight);
        return Task.Run(() =>
        {
            try
            {
                return read();
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
            }
        });
    }

    /// <summary>A long answer from its bytes; the general reader, on its text, for anything else.</summary>
    public static (ResponseModel<TData>? Answer, string? Error) ReadLong<TData>(HttpResponse response) where TData : new() =>
        typeof(TData) == typeof(PlayersAnswer) && PlayerListReading.Shared.TryRead(response.Utf8.Span) is ResponseModel<TData> answer
            ? (answer, null)
            : Read<TData>(response.Body);

    /// <summary>A long answer: a player list in one pass, keeping unchanged game data texts; the general reader for anything else.</summary>
    public static (ResponseModel<TData>? Answer, string? Error) ReadLong<TData>(string text) where TData : new() =>
        typeof(TData) == typeof(PlayersAnswer) && PlayerListReading.Shared.TryRead(text) is ResponseModel<TData> answer
            ? (answer, null)
            : Read<TData>(text);

    public static (ResponseModel<TData>? Answer, string? Error) Read<TData>(string text) where TData : new() =>
        GameJson.TryRead<ResponseModel<TData>>(text, out var response, out var error) && response is not null
            ? (response, null)
            : (null, error ?? "respuesta vacía");
}
