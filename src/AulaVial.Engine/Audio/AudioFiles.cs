using NAudio.Wave;
using NVorbis;

namespace AulaVial.Engine;

/// <summary>Reads sound files into <see cref="AudioClip"/>s: WAV (PCM or float) and Ogg Vorbis.</summary>
public static class AudioFiles
{
    /// <summary>Loads a .wav or .ogg file (chosen by extension); the clip is named after the file.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".wav" => LoadWav(path, name),
            ".ogg" => LoadOgg(path, name),
            _ => throw new NotSupportedException($"Unsupported sound file '{path}' (use .wav or .ogg)."),
        };
    }

    public static AudioClip LoadWav(string path, string? name = null)
    {
        using var reader = new WaveFileReader(path);
        var provider = reader.ToSampleProvider();
        var samples = ReadAll(provider.Read, (int)Math.Min(int.MaxValue, reader.SampleCount * reader.WaveFormat.Channels));
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(path), samples, provider.WaveFormat.Channels, provider.WaveFormat.SampleRate);
    }

    public static AudioClip LoadOgg(string path, string? name = null)
    {
        using var reader = new VorbisReader(path);
        var samples = ReadAll((buf, off, count) => reader.ReadSamples(buf, off, count),
            (int)Math.Min(int.MaxValue, reader.TotalSamples * reader.Channels));
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(path), samples, reader.Channels, reader.SampleRate);
    }

    /// <summary>Writes a clip as 16-bit PCM WAV (for tools that generate the game's sounds).</summary>
    public static void SaveWav(AudioClip clip, string path)
    {
        using var writer = new WaveFileWriter(path, new WaveFormat(clip.SampleRate, 16, clip.Channels));
        writer.WriteSamples(clip.Samples, 0, clip.Samples.Length);
    }

    private static float[] ReadAll(Func<float[], int, int, int> read, int expected)
    {
        var result = new List<float>(Math.Max(expected, 0));
        var buffer = new float[8192];
        int n;
        while ((n = read(buffer, 0, buffer.Length)) > 0) result.AddRange(buffer.AsSpan(0, n));
        return result.ToArray();
    }
}
