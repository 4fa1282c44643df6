using System.Buffers;
using System.Text;
using AulaVial.Protocol;
using AulaVial.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace AulaVial.Server.Protocol;

/// <summary>
/// Reads a request's body as the protocol's form: application/x-www-form-urlencoded in UTF-8, and
/// nothing else. Decoding is strict: a broken escape, bytes that are not UTF-8 or a NUL refuse the
/// whole form instead of being altered, and the bounds refuse it before it is held in memory.
/// </summary>
public static class FormBody
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <exception cref="RefusalException">The body is not such a form, or is over a bound.</exception>
    /// <exception cref="BodyMemoryFullException">The bodies being read hold all the memory they may.</exception>
    public static async Task<IFormCollection> ReadAsync(HttpRequest request, RequestBodyMemory memory, CancellationToken ct)
    {
        if (!IsUrlEncodedUtf8(request.ContentType)) throw RefusalException.BadRequest(Mensajes.FormularioNoValido);
        if (request.ContentLength > DrainLimit) throw RefusalException.BadRequest(Mensajes.FormularioDemasiadoGrande);
        return Parse(await ReadBoundedAsync(request.Body, memory, ct));
    }

    /// <summary>Parses a urlencoded body; fields keep their order and repeats (the handlers refuse repeats).</summary>
    public static IFormCollection Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var count = 0;
        while (!body.IsEmpty)
        {
            var amp = body.IndexOf((byte)'&');
            var pair = amp < 0 ? body : body[..amp];
            body = amp < 0 ? ReadOnlySpan<byte>.Empty : body[(amp + 1)..];
            if (pair.IsEmpty) continue;
            if (++count > FieldLimits.FormFieldCount) throw RefusalException.BadRequest(Mensajes.FormularioDemasiadoGrande);
            var eq = pair.IndexOf((byte)'=');
            var key = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (key.Length > FieldLimits.FormKeyLength) throw RefusalException.BadRequest(Mensajes.FormularioDemasiadoGrande);
            fields[key] = fields.TryGetValue(key, out var existing) ? StringValues.Concat(existing, value) : new StringValues(value);
        }
        return new FormCollection(fields);
    }

    static bool IsUrlEncodedUtf8(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return false;
        var charset = type.Charset;
        return !charset.HasValue || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A body somewhat over the limit is still read to its end (and thrown away) before the refusal,
    /// so the client finishes sending and reads the answer instead of meeting a closed connection.
    /// Kestrel cuts anything beyond this.
    /// </summary>
    public const long DrainLimit = 2L * FieldLimits.RequestBody;

    const int ChunkSize = 16 * 1024;

    /// <summary>
    /// Reads the body into pooled chunks, each taken from the memory all bodies share before it is
    /// filled, and copies it into one array once complete. What a body held is given back when it ends,
    /// however it ends (finished, refused, or its client gone).
    /// </summary>
    static async Task<byte[]> ReadBoundedAsync(Stream body, RequestBodyMemory memory, CancellationToken ct)
    {
        var chunks = new List<byte[]>();
        long length = 0, taken = 0;
        var tooLarge = false;
        try
        {
            while (true)
            {
                if (length == taken && !tooLarge)
                {
                    if (!memory.TryTake(taken, ChunkSize)) throw new BodyMemoryFullException();
                    taken += ChunkSize;
                    chunks.Add(ArrayPool<byte>.Shared.Rent(ChunkSize));
                }
                // Past the limit the rest is read into the last chunk and dropped.
                var into = tooLarge ? chunks[^1].AsMemory(0, ChunkSize) : chunks[^1].AsMemory((int)(length % ChunkSize), ChunkSize - (int)(length % ChunkSize));
                var n = await body.ReadAsync(into, ct);
                if (n == 0) break;
                if (tooLarge) continue;
                length += n;
                tooLarge = length > FieldLimits.RequestBody;
            }
            if (tooLarge) throw RefusalException.BadRequest(Mensajes.FormularioDemasiadoGrande);
            var whole = new byte[length];
            for (var i = 0; i < chunks.Count && i * (long)ChunkSize < length; i++)
                chunks[i].AsSpan(0, (int)Math.Min(ChunkSize, length - i * (long)ChunkSize)).CopyTo(whole.AsSpan(i * ChunkSize));
            return whole;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw RefusalException.BadRequest(Mensajes.FormularioDemasiadoGrande);
        }
        catch (BadHttpRequestException)
        {
            // A body that ended early or broke its own framing.
            throw RefusalException.BadRequest(Mensajes.FormularioNoValido);
        }
        finally
        {
            foreach (var chunk in chunks) ArrayPool<byte>.Shared.Return(chunk);
            memory.Release(taken);
        }
    }

    static string Decode(ReadOnlySpan<byte> encoded)
    {
        var bytes = new byte[encoded.Length];
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (b == '%')
            {
                if (i + 2 >= encoded.Length || HexValue(encoded[i + 1]) is not { } hi || HexValue(encoded[i + 2]) is not { } lo)
                    throw RefusalException.BadRequest(Mensajes.FormularioNoValido);
                bytes[n++] = (byte)(hi * 16 + lo);
                i += 2;
            }
            else
            {
                bytes[n++] = b;
            }
        }
        string text;
        try { text = StrictUtf8.GetString(bytes, 0, n); }
        catch (DecoderFallbackException) { throw RefusalException.BadRequest(Mensajes.FormularioNoValido); }
        // No store keeps a NUL (PostgreSQL text cannot), and no field of the protocol has one.
        if (text.Contains('\0')) throw RefusalException.BadRequest(Mensajes.FormularioNoValido);
        return text;
    }

    static int? HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => null,
    };
}
