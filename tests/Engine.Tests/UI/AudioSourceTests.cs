/*
 * Checks how audio sources start, end, pause and stop voices, how the master volume follows the
 * listener, and how clips are read from WAV files. The constructor puts a recording backend in
 * place of the current one, so no sound is made and the tests can see which voices are still held.
 * Sources run on frames of 1/60 s, which is why lengths appear as frame counts. The file tests
 * write their own WAV data into the temp folder and remove it again in a finally block.
 */
namespace Fletchline.Engine.Tests.UI;

public class AudioSourceTests : UiFixture
{
    private readonly RecordingBackend _backend = new();

    public AudioSourceTests()
    {
        AudioSystem.Backend = _backend;
    }

    private static AudioClip Clip(float seconds) => new() { Name = "Beep", FilePath = "beep.wav", Length = seconds };

    private static AudioSource Source() => new SceneObject("Speaker").AddComponent<AudioSource>();

    /// <summary>
    /// Playing time is length over pitch: 0.5 s at pitch 2 lasts 0.25 s, or 15 frames, and 0.25 s
    /// at pitch 0.5 lasts 0.5 s, or 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(2f, 0.5f, 15)]
    [InlineData(0.5f, 0.25f, 30)]
    public void AOneShotPlaysForItsLengthOverThePitch(float pitch, float seconds, int frames)
    {
        var source = Source();
        source.Pitch = pitch;
        source.PlayOneShot(Clip(seconds));

        // The checks sit one frame before and one frame after the expected end, so rounding in the
        // summed frame times cannot tip the result.
        Frames(frames - 1);
        Assert.True(source.IsPlaying);
        Frames(2);
        Assert.False(source.IsPlaying);
        // The recorder drops a voice only when Stop is called on it, so an empty set shows that
        // the engine released the ended voice and did not merely let it run out.
        Assert.Empty(_backend.Live);
    }

    [Fact]
    public void OneShotsLayerOnSeparateVoicesAndStopEndsThemAll()
    {
        var source = Source();
        var clip = Clip(1f);
        source.Loop = true;
        source.Clip = Clip(0.1f);
        source.Play();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);

        Assert.Equal(3, _backend.Live.Count);
        // Two seconds outlast both one-shots of 1 s, whereas the looping clip of 0.1 s has started
        // over many times and keeps its one voice.
        Frames(120);
        Assert.True(source.IsPlaying); // the loop goes on
        Assert.Single(_backend.Live);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(_backend.Live);
    }

    /// <summary>
    /// The clip lasts 30 frames. 15 are played, the 120 paused ones must not count, and 16 more go
    /// one frame past the end.
    /// </summary>
    [Fact]
    public void PauseFreezesTheRemainingTime()
    {
        var source = Source();
        source.Clip = Clip(0.5f);
        source.Play();
        Frames(15);
        source.Pause();
        Assert.False(source.IsPlaying);
        Frames(120);
        source.UnPause();

        Assert.True(source.IsPlaying);
        Frames(16);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ListenerVolumeZeroSilencesEverything()
    {
        // This test adds no listener, and the volume is still 1 after a frame: a scene without a
        // listener is not muted. The next test shows that one whose only listener is disabled is.
        Source().Clip = Clip(1f);
        Frames(1);
        Assert.Equal(1f, _backend.MasterVolume);

        AudioListener.Volume = 0f;
        Frames(1);

        Assert.Equal(0f, _backend.MasterVolume);
    }

    [Fact]
    public void DisabledListenersMuteTheScene()
    {
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        Frames(1);
        Assert.Equal(1f, _backend.MasterVolume);

        listener.Enabled = false;
        Frames(1);

        Assert.Equal(0f, _backend.MasterVolume);
    }

    [Fact]
    public void AMissingClipIsSilentAndLoggedOnce()
    {
        // The folder name holds a new Guid and the folder is never created, so the lookup is sure
        // to miss. Asking twice must start no voice and log one line, so a sound requested over
        // and over does not flood the log.
        AudioClips.UseFolder(Path.Combine(Path.GetTempPath(), "no-such-sounds-" + Guid.NewGuid()));
        try
        {
            var source = Source();
            source.PlayOneShot(AudioClips.Get("Nothing"));
            source.PlayOneShot(AudioClips.Get("Nothing"));

            Assert.Empty(_backend.Live);
            Assert.Single(LogLines, l => l.Text.Contains("Nothing", StringComparison.Ordinal));
        }
        finally
        {
            Assets.Clear();
        }
    }

    /// <summary>
    /// 11025 frames at 22050 per second are 0.5 s. Two channels are used because counting samples
    /// instead of frames would give 1 s.
    /// </summary>
    [Fact]
    public void ClipLengthsComeFromTheWavHeader()
    {
        string path = Path.Combine(Path.GetTempPath(), "clip-" + Guid.NewGuid() + ".wav");
        try
        {
            WriteWav(path, sampleRate: 22050, channels: 2, frames: 11025);
            var clip = AudioClips.FromFile(path);

            Assert.NotNull(clip);
            Assert.Equal(0.5f, clip.Length, 4);
            Assert.Equal(2, clip.Channels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The length is the size of the file left on disk: 44 header bytes plus the data kept. The
    /// header still announces 22050 × 2 = 44100 bytes, and the last case, one byte short, shows
    /// that the check has no tolerance.
    /// </summary>
    [Theory]
    [InlineData(44, "the file holds 0")]
    [InlineData(44 + 1000, "the file holds 1000")]
    [InlineData(44 + 44099, "the file holds 44099")]
    public void ASoundCutShorterThanItsHeaderSaysGivesOneWarningAndPlaysSilence(int length, string says)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "Cut.wav");
            WriteWav(path, sampleRate: 22050, channels: 1, frames: 22050);
            var whole = File.ReadAllBytes(path);
            // Only the tail is cut, so the header stays valid and the mismatch can be found only
            // by comparing it with the file's size.
            File.WriteAllBytes(path, whole[..length]);
            AudioClips.UseFolder(folder);

            var source = Source();
            source.PlayOneShot(AudioClips.Get("Cut"));
            source.PlayOneShot(AudioClips.Get("Cut"));

            Assert.Empty(_backend.Live);
            var line = Assert.Single(LogLines, l => l.Text.Contains("Cut.wav", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("cut short", line.Text, StringComparison.Ordinal);
            Assert.Contains("announces 44100 bytes", line.Text, StringComparison.Ordinal);
            Assert.Contains(says, line.Text, StringComparison.Ordinal);
        }
        finally
        {
            Assets.Clear();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Writes a silent 16-bit PCM file with the plain 44-byte header that the cut lengths above
    /// count on. BinaryWriter writes little-endian, as RIFF needs, and the u8 literals go out as
    /// bare bytes, where a string would get a length prefix.
    /// </summary>
    private static void WriteWav(string path, int sampleRate, int channels, int frames)
    {
        int dataBytes = frames * channels * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // The casts choose the two-byte overload. Without them four bytes would be written and
        // each later field would shift.
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
    }

    /// <summary>The silent backend, keeping a list of the voices it was not told to stop.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly NullAudioBackend _inner = new();

        public HashSet<int> Live { get; } = new();

        public bool IsSilent => true;

        /// <summary>
        /// The value is only stored for the tests to read and is not passed on to the inner
        /// backend.
        /// </summary>
        public float MasterVolume { get; set; } = 1f;

        public int LoadClip(string path, float lengthSeconds) => _inner.LoadClip(path, lengthSeconds);

        public int Play(int clip, float volume, float pitch, bool loop)
        {
            // The inner backend gives out the voice number, so it must be called first. The same
            // number comes back in Stop.
            int v = _inner.Play(clip, volume, pitch, loop);
            Live.Add(v);
            return v;
        }

        public void Stop(int voice)
        {
            Live.Remove(voice);
            _inner.Stop(voice);
        }

        public void Pause(int voice) => _inner.Pause(voice);

        public void Resume(int voice) => _inner.Resume(voice);

        public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);

        public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);

        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

        public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);
    }
}
