/*
 * Covers sound from generated samples to playback: synthesised tones and chirps, saving and
 * loading files, and sources playing in a test host. Pitch is checked without a spectrum, by
 * counting how often the signal rises through zero. The playback tests advance the host's clock by
 * hand and look at the state of the sources and the list of played clips. Each test works in a
 * temporary folder of its own, removed afterwards.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives every
    /// case a separate folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "aulavial-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Counts one per cycle, so the count divided by the duration is the frequency. For -1, 0, 1,
    /// -1, 1 the result is 2. A signal that starts at zero does not count its first rise, because
    /// no negative sample comes before it.
    /// </summary>
    private static int ZeroCrossingsUp(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void ToneHasItsLengthPitchAndLevel(Waveform wave)
    {
        var s = SoundSynth.Tone(440, 0.5f, wave, 0.4f);
        // Half a second at 44100 samples per second.
        Assert.Equal(22050, s.Length);
        Assert.InRange(ZeroCrossingsUp(s), 218, 221);       // 440 Hz for 0.5 s
        Assert.InRange(s.Max(), 0.35f, 0.4001f);
        Assert.Equal(0, s[0]);                              // faded edges: no click
    }

    [Fact]
    public void RisingChirpEndsFasterThanItStarts()
    {
        var s = SoundSynth.Chirp(300, 900, 1f);
        // If the pitch rises evenly from 300 to 900 Hz, it passes 600 at the middle. The halves
        // then average 450 and 750 Hz, or about 225 and 375 cycles in half a second each.
        int firstHalf = ZeroCrossingsUp(s[..(s.Length / 2)]), secondHalf = ZeroCrossingsUp(s[(s.Length / 2)..]);
        Assert.InRange(firstHalf, 220, 230);   // mean 450 Hz over 0.5 s
        Assert.InRange(secondHalf, 370, 380);  // mean 750 Hz
    }

    [Fact]
    public void WavRoundTripKeepsTheSound()
    {
        var clip = SoundSynth.Clip("acierto", SoundSynth.Notes(new[] { 523.25f, 659.25f, 783.99f }, 0.12f));
        var path = Path.Combine(_dir, "acierto.wav");
        AudioFiles.SaveWav(clip, path);
        var back = AudioFiles.Load(path);
        Assert.Equal("acierto", back.Name);
        Assert.Equal(clip.Frames, back.Frames);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        for (int i = 0; i < clip.Samples.Length; i += 97) Assert.InRange(back.Samples[i] - clip.Samples[i], -1e-3f, 1e-3f); // 16-bit steps
    }

    [Fact]
    public void OggFileLoads()
    {
        var clip = AudioFiles.Load(Path.Combine(AppContext.BaseDirectory, "Assets", "tone440.ogg"));
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.25f, clip.Length, 2);
        // 440 Hz for a quarter of a second is 110 cycles; the margin allows for the lossy format
        // and the edges.
        Assert.InRange(ZeroCrossingsUp(clip.Samples), 105, 115);
    }

    /// <summary>
    /// The file x.mp3 is never created, so the refusal must come from its type, before any attempt
    /// to open it.
    /// </summary>
    [Fact]
    public void UnknownSoundFileTypeIsRefused() =>
        Assert.Throws<NotSupportedException>(() => AudioFiles.Load(Path.Combine(_dir, "x.mp3")));

    [Fact]
    public void SourcePlaysForTheClipLengthAndStopsWhenHidden()
    {
        AudioSource src = null!, loop = null!;
        using var host = TestHost.With(s =>
        {
            src = s.CreateObject("Ok").AddComponent<AudioSource>();
            src.Clip = SoundSynth.Clip("ok", SoundSynth.Tone(880, 0.5f));
            loop = s.CreateObject("Fondo").AddComponent<AudioSource>();
            loop.Clip = SoundSynth.Clip("fondo", SoundSynth.Tone(220, 0.1f));
            loop.Loop = true;
            loop.PlayOnAwake = true;
        });
        Assert.True(loop.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
        Time.TimeScale = 0;                 // audio keeps real time, a pause does not hold it
        // The clip lasts 0.5 s: it is still playing after 0.4 s and has ended after 0.6 s. The 0.1
        // s loop would have ended long before if it did not repeat.
        host.RunFor(0.4f);
        Assert.True(src.IsPlaying);
        host.RunFor(0.2f);
        Assert.False(src.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.GameObject.SetActive(false);
        Assert.False(loop.IsPlaying);
        // The loop comes first because it starts with the scene, before Play is called. Its
        // repeats add no further entries.
        Assert.Equal(new[] { "fondo", "ok" }, host.Sound.PlayedClips.Select(c => c.Name));
    }

    [Fact]
    public void ListenerVolumeIsGlobalAndClamped()
    {
        using var host = TestHost.With(_ => { });
        // The volume is static while the mixer belongs to the host, so the check on the host shows
        // that the setting reaches it. A value of 3 is cut to 1.
        AudioListener.Volume = 0;
        Assert.Equal(0, host.Audio.MasterVolume);
        AudioListener.Volume = 3;
        Assert.Equal(1, AudioListener.Volume);
    }
}
