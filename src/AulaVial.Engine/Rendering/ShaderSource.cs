using System.Text;

namespace AulaVial.Engine;

/// <summary>
/// Shader text read from files. A line <c>#include "name"</c> is replaced by that file's text, each
/// file at most once per shader (two passes' shared declarations never clash); <c>#line</c> marks keep
/// the compiler's line numbers those of the including file. Values the code owns (array sizes) are
/// added as <c>#define</c>s after the <c>#version</c> line. A file's includes are looked up beside
/// it, then among the engine's shared files (<see cref="Shared"/>).
/// </summary>
public static class ShaderSource
{
    private const string SharedPrefix = "AulaVial.Engine.Shaders.";

    /// <summary>The shader file at <paramref name="path"/> with its includes resolved.</summary>
    public static string Load(string path, IReadOnlyDictionary<string, string>? defines = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string? Find(string name)
        {
            var beside = Path.Combine(dir, name);
            return File.Exists(beside) ? File.ReadAllText(beside) : Shared(name);
        }
        return Expand(Path.GetFileName(path), File.ReadAllText(path), Find, defines);
    }

    /// <summary>
    /// <paramref name="text"/> (named <paramref name="name"/> in errors) with every include replaced by
    /// what <paramref name="find"/> gives for its name; a name it does not know is an error.
    /// </summary>
    public static string Expand(string name, string text, Func<string, string?> find, IReadOnlyDictionary<string, string>? defines = null)
    {
        var output = new StringBuilder(text.Length + 256);
        var seen = new HashSet<string>(StringComparer.Ordinal) { name };
        Append(output, name, text, find, seen);
        if (defines is { Count: > 0 }) AddDefines(output, name, defines);
        return output.ToString();
    }

    /// <summary>One of the engine's shared shader files (such as <c>post.glsl</c>), or null.</summary>
    public static string? Shared(string name)
    {
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream(SharedPrefix + name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Names of the engine's shared shader files.</summary>
    public static IEnumerable<string> SharedNames() =>
        typeof(ShaderSource).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(SharedPrefix, StringComparison.Ordinal))
            .Select(n => n[SharedPrefix.Length..]);

    private static void Append(StringBuilder output, string name, string text, Func<string, string?> find, HashSet<string> seen)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var trimmed = line.TrimStart();
            if (!trimmed.StartsWith("#include", StringComparison.Ordinal))
            {
                output.Append(line).Append('\n');
                continue;
            }
            var include = IncludeName(trimmed) ?? throw new ShaderSourceException($"{name} line {i + 1}: an include names its file in double quotes");
            if (!seen.Add(include)) continue;
            var body = find(include) ?? throw new ShaderSourceException($"{name} line {i + 1}: no shader file '{include}' to include");
            output.Append("#line 1\n");
            Append(output, include, body, find, seen);
            output.Append("#line ").Append(i + 2).Append('\n');
        }
    }

    private static string? IncludeName(string line)
    {
        var rest = line["#include".Length..].Trim();
        if (rest.Length < 3 || rest[0] != '"' || rest[^1] != '"') return null;
        var inner = rest[1..^1];
        return inner.Length == 0 || inner.Contains('"') ? null : inner;
    }

    private static void AddDefines(StringBuilder output, string name, IReadOnlyDictionary<string, string> defines)
    {
        var text = output.ToString();
        int at = text.StartsWith("#version", StringComparison.Ordinal) ? 0 : text.IndexOf("\n#version", StringComparison.Ordinal) + 1;
        if (!text.AsSpan(at).StartsWith("#version")) throw new ShaderSourceException($"{name}: defines need a #version line to follow");
        int end = text.IndexOf('\n', at);
        if (end < 0) end = text.Length;
        int versionLine = text.AsSpan(0, at).Count('\n') + 1;
        var block = new StringBuilder("\n");
        foreach (var (key, value) in defines) block.Append("#define ").Append(key).Append(' ').Append(value).Append('\n');
        block.Append("#line ").Append(versionLine + 1);
        output.Clear().Append(text, 0, end).Append(block).Append(text, end, text.Length - end);
    }
}

/// <summary>A shader file that cannot be put together: a bad or missing include.</summary>
public sealed class ShaderSourceException(string message) : Exception(message);
