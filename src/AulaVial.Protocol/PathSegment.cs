using System.Text;

namespace AulaVial.Protocol;

/// <summary>
/// The seal parameter as one URL path segment: only what a segment may not hold is percent-encoded
/// (its UTF-8 bytes), so "marta@aula" stays as it is and "a/b" becomes "a%2Fb".
/// </summary>
public static class PathSegment
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The segment of a text. A lone surrogate goes as U+FFFD, as the seal's own UTF-8 does.</summary>
    public static string Encode(string text)
    {
        // "." and ".." would be read as steps up the path and removed before the server saw them.
        if (text is "." or "..") return text.Replace(".", "%2E");
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length);
        foreach (var b in bytes)
        {
            if (IsSegmentChar(b)) sb.Append((char)b);
            else sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
        }
        return sb.ToString();
    }

    /// <summary>Decodes a raw segment once; false for a broken escape or bytes that are not UTF-8.</summary>
    public static bool TryDecode(string raw, out string text)
    {
        text = "";
        var bytes = new List<byte>(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var ch = raw[i];
            if (ch == '%')
            {
                if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2])) return false;
                bytes.Add((byte)Convert.ToInt32(raw.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (ch < 0x80)
            {
                bytes.Add((byte)ch);
            }
            else
            {
                return false;
            }
        }
        try
        {
            text = StrictUtf8.GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>pchar of a URL path: unreserved, sub-delims, ":" and "@".</summary>
    static bool IsSegmentChar(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~'
            or (byte)'!' or (byte)'$' or (byte)'&' or (byte)'\'' or (byte)'(' or (byte)')' or (byte)'*' or (byte)'+'
            or (byte)',' or (byte)';' or (byte)'=' or (byte)':' or (byte)'@';

    static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    const string Hex = "0123456789ABCDEF";
}
