/*
 * Native sounds are cached by clip id until Dispose, while Play adds each new voice to a list that
 * Update sweeps. Stopping a voice only silences and flags it; a later Update frees its alias, so
 * Update must keep running for finished voices to be released and loops to restart. Once an alias
 * is freed, Released tells a voice still held by a caller to leave the native handle alone.
 */
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Plays clips through Raylib's audio device: one uploaded sound per clip, one alias per voice
/// so a clip can overlap itself. Looping voices are restarted when they end. Create it with
/// <see cref="TryCreate"/>, which falls back to silence when the machine has no audio device.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly List<Voice> _voices = new();
    private float _master = 1;

    private RaylibAudioDevice() { }

    /// <summary>The Raylib device, or a <see cref="SilentAudioDevice"/> (with a warning) when none opens.</summary>
    public static IAudioDevice TryCreate(Logger log)
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Audio library unavailable: {e.Message}");
        }
        // Reached both when the device is not ready and after the catch above, so a missing
        // library logs two warnings.
        log.Warning("No audio device could be opened; sound is off.");
        return new SilentAudioDevice();
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0, 1);
            Raylib_cs.Raylib.SetMasterVolume(_master);
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (!_sounds.TryGetValue(clip.Id, out var sound))
        {
            // The samples need pinning only for this call, since Raylib copies them into its own
            // buffer. The length is given in frames, not single values: one second of stereo at
            // 44100 Hz is 44100.
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            }
            _sounds[clip.Id] = sound;
        }
        var alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        // Setting Volume here passes the clamped level to the alias before PlaySound, so the voice
        // does not start at full volume.
        var v = new Voice(alias, loop) { Volume = volume };
        Raylib_cs.Raylib.PlaySound(alias);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards so that RemoveAt shifts only voices already visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stopped || (!v.Loop && !Raylib_cs.Raylib.IsSoundPlaying(v.Sound)))
            {
                Raylib_cs.Raylib.StopSound(v.Sound);
                Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
                v.Released = true;
                _voices.RemoveAt(i);
            }
            else if (v.Loop && !Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) Raylib_cs.Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        // Aliases go first because they share the sample data of the sounds unloaded below; the
        // device closes last.
        foreach (var v in _voices)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
            // A component still holding the voice must not reach the freed buffer through it.
            v.Released = true;
        }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed class Voice : IAudioVoice
    {
        private float _volume;

        public Voice(Sound sound, bool loop)
        {
            Sound = sound;
            Loop = loop;
        }

        public Sound Sound { get; }
        public bool Loop { get; }
        public bool Stopped { get; private set; }
        public bool Released { get; set; }

        /// <summary>
        /// A looping voice counts as playing even between its end and the restart in Update.
        /// </summary>
        public bool IsPlaying => !Stopped && !Released && (Loop || Raylib_cs.Raylib.IsSoundPlaying(Sound));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0, 1);
                // After release the value is still stored, but no longer reaches Raylib.
                if (!Released) Raylib_cs.Raylib.SetSoundVolume(Sound, _volume);
            }
        }

        public void Stop()
        {
            if (Released) return;
            Stopped = true;
            Raylib_cs.Raylib.StopSound(Sound);
        }
    }
}
