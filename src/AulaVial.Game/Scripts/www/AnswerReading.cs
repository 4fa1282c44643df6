using AulaVial.Engine;
using AulaVial.Data;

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

    public static Task<(ResponseModel? Answer, string? Error)> Start(string text)
    {
        if (text.Length <= AsideChars)
        {
            return Task.FromResult(Read(text));
        }
        return Aside(() => ReadLong(text));
    }

    /// <summary>
    /// An answer as the transport gave it: one that came as bytes (a long one) is read from its bytes on a
    /// worker, and made into text only if the general reader must decide.
    /// </summary>
    public static Task<(ResponseModel? Answer, string? Error)> Start(HttpResponse response)
    {
        if (!response.IsUtf8 || response.Utf8.Length <= AsideChars)
        {
            return Start(response.Body);
        }
        return Aside(() => ReadLong(response));
    }

    // On a worker, counted in InFlight while it reads.
    private static Task<(ResponseModel? Answer, string? Error)> Aside(Func<(ResponseModel? Answer, string? Error)> read)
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
    public static (ResponseModel? Answer, string? Error) ReadLong(HttpResponse response) =>
        PlayerListReading.Shared.TryRead(response.Utf8.Span) is { } answer ? (answer, null) : Read(response.Body);

    /// <summary>A long answer: in one pass, keeping unchanged game data texts; the general reader for anything else.</summary>
    public static (ResponseModel? Answer, string? Error) ReadLong(string text) =>
        PlayerListReading.Shared.TryRead(text) is { } answer ? (answer, null) : Read(text);

    public static (ResponseModel? Answer, string? Error) Read(string text) =>
        GameJson.TryRead<ResponseModel>(text, out var response, out var error) && response is not null
            ? (response, null)
            : (null, error ?? "respuesta vacía");
}
