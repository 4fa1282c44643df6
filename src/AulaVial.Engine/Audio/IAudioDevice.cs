namespace AulaVial.Engine;

/// <summary>
/// Plays clips. One voice per Play; the device mixes voices at voice volume × master volume.
/// Called on the main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Global volume 0..1 applied to every voice (the listener volume).</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts a voice. Volume 0..1.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Once per frame with the unscaled frame time (seconds): advances voices, restarts loops.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>A playing instance of a clip.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>
/// Plays nothing but keeps time: a voice "plays" for the clip's length of unscaled time (or
/// forever when looping), so game logic that waits for a sound behaves as with real audio.
/// Used headless and when the machine has no audio device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = new();

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every voice started, oldest first (tests check what played).</summary>
    public IReadOnlyList<IAudioVoice> Started => _voices;

    /// <summary>Clips started so far, in order.</summary>
    public IEnumerable<AudioClip> PlayedClips => _voices.Select(v => v.Clip);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new SilentVoice(clip, volume, loop);
        if (_voices.Count > 1000) _voices.RemoveAll(static x => !x.IsPlaying);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var v in _voices) v.Advance(unscaledDeltaTime);
    }

    public void Dispose() => _voices.Clear();

    private sealed class SilentVoice : IAudioVoice
    {
        private float _elapsed;
        private readonly bool _loop;

        public SilentVoice(AudioClip clip, float volume, bool loop)
        {
            Clip = clip;
            Volume = volume;
            _loop = loop;
            IsPlaying = clip.Length > 0 || loop;
        }

        public AudioClip Clip { get; }
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; }
        public void Stop() => IsPlaying = false;

        public void Advance(float dt)
        {
            if (!IsPlaying || _loop) return;
            _elapsed += dt;
            if (_elapsed >= Clip.Length) IsPlaying = false;
        }
    }
}
