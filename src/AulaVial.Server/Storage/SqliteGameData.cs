using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace AulaVial.Server.Storage;

/// <summary>
/// Game data as the SQLite store keeps it: Brotli-packed UTF-8 in a BLOB. A whole game's record
/// (4.8 KB) packs to under 800 bytes, so the row fits its leaf page with others and an update writes
/// one page to the WAL instead of the row's page and its overflow chain. Rows written before hold the text
/// itself and are read as they are; the column's type tells the two apart.
/// </summary>
static class SqliteGameData
{
    // Quality 2: a sixth of the game's JSON in about 12 µs per 5 KB, on the request's thread, not the
    // writer's; qualities 0 and 1 leave it larger (1.1 and 0.8 KB of the driver's 5 KB, against 0.6).
    const int Quality = 2;
    const int Window = 18;

    public static byte[] Pack(string datos)
    {
        var text = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(datos.Length));
        var packed = ArrayPool<byte>.Shared.Rent(BrotliEncoder.GetMaxCompressedLength(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(datos, text);
            using var encoder = new BrotliEncoder(Quality, Window);
            if (encoder.Compress(text.AsSpan(0, length), packed, out _, out var written, isFinalBlock: true) != OperationStatus.Done)
                throw new InvalidOperationException("Game data did not pack.");
            return packed[..written];
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
            ArrayPool<byte>.Shared.Return(packed);
        }
    }

    /// <summary>The stored value as text: packed (a BLOB) or, from an older row, the text itself.</summary>
    public static string Unpack(object stored)
    {
        if (stored is string text) return text;
        var packed = (byte[])stored;
        // Game data is at most 65,536 code points, so at most 256 KiB of UTF-8: a larger need is damage.
        for (var size = Math.Max(packed.Length * 16, 16 << 10); ; size *= 4)
        {
            var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(size, MaxText));
            try
            {
                if (BrotliDecoder.TryDecompress(packed, buffer, out var written) && written < buffer.Length)
                    return Encoding.UTF8.GetString(buffer, 0, written);
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
            if (size >= MaxText) throw new InvalidDataException("Stored game data is damaged.");
        }
    }

    const int MaxText = (256 << 10) + 1;
}
