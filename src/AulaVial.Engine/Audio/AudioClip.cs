namespace AulaVial.Engine;

/// <summary>
/// A sound in memory: PCM float samples in -1..1, interleaved by channel, at a sample rate in Hz.
/// Made from generated samples (<see cref="SoundSynth"/>) or loaded from a WAV/OGG file.
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Channels = channels;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-unique id, used by devices to cache uploads.</summary>
    public int Id { get; }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
