namespace AulaVial.Engine;

/// <summary>
/// Plays a clip on the host's audio device. <see cref="Play"/> restarts the source's own voice;
/// <see cref="PlayOneShot"/> layers extra voices that <see cref="Stop"/> also ends. Hiding or
/// destroying the object stops its sound. Volumes are 0..1 and are multiplied by the listener volume.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private readonly List<IAudioVoice> _oneShots = new();
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Start playing when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>True while the source's own voice (not one-shots) plays.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        StopMain();
        if (Clip == null)
        {
            Host.Log.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        if (!GameObject.ActiveInHierarchy) return;
        _voice = Host.Audio.Play(Clip, _volume, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !GameObject.ActiveInHierarchy) return;
        _oneShots.RemoveAll(static v => !v.IsPlaying);
        _oneShots.Add(Host.Audio.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false));
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();
}
