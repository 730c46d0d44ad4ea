/*
 * Tests AudioSource playback in a World stepped frame by frame. Without a backend service the
 * source times its clips from the frame steps, so the tests count frames until isPlaying turns
 * false. Where the exact requests matter, a RecordingBackend is registered as the world's
 * IAudioBackend before the source is added, and its list of calls is compared.
 */
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The length comes from the number of samples, at 22050 a second; a fraction is dropped, so
    /// 0.45 s gives 9922 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "beep") => new(name, new float[(int)(seconds * 22050)]);

    private static (World w, AudioSource src) Make()
    {
        var w = new World();
        var src = w.CreateObject("speaker").AddComponent<AudioSource>();
        return (w, src);
    }

    private static void Frames(World w, int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    /// <summary>Remembers what the players asked for.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> calls = new();
        public readonly HashSet<int> live = new();
        /// <summary>
        /// Voice numbers start at 1 and are not reused, so "stop 1" in the log means the first clip
        /// played.
        /// </summary>
        private int _next = 1;
        public bool IsReady => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            calls.Add($"play {clip.name} v{volume} p{pitch} {(loop ? "loop" : "once")}");
            live.Add(_next);
            return _next++;
        }
        public void Stop(int voice) { calls.Add($"stop {voice}"); live.Remove(voice); }
        public bool IsPlaying(int voice) => live.Contains(voice);
        public void SetVolume(int voice, float volume) => calls.Add($"volume {voice} {volume}");
        public void SetPitch(int voice, float pitch) => calls.Add($"pitch {voice} {pitch}");
        public void Update() { }
    }

    /// <summary>
    /// A clip is heard for its length divided by the pitch: 0.92 s at half speed takes 1.84 s,
    /// still playing after 18 frames of 0.1 s and finished after 19.
    /// </summary>
    [Theory]
    // lengths end between frames, so float sums of frame times cannot tip a case either way
    [InlineData(0.45f, 1f, 5)]
    [InlineData(0.45f, 2f, 3)] // 0.225 s at double speed: still playing at 0.2, done at 0.3
    [InlineData(0.92f, 0.5f, 19)]
    public void WithoutADeviceAClipPlaysForItsLengthOverThePitchOfRealTime(float length, float pitch, int frames)
    {
        var (w, src) = Make();
        src.clip = Clip(length);
        src.pitch = pitch;
        src.Play();
        Frames(w, frames - 1);
        Assert.True(src.isPlaying);
        Frames(w, 1);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// The new pitch affects just the rest of the clip: one frame at double speed uses 0.2 s of the
    /// remaining 0.25 s, and the next one ends it.
    /// </summary>
    [Fact]
    public void RaisingThePitchMidwayShortensWhatIsLeft()
    {
        var (w, src) = Make();
        src.clip = Clip(0.45f);
        src.Play();
        Frames(w, 2);
        src.pitch = 2f; // 0.25 s of clip left, heard in 0.125 s
        Frames(w, 1);
        Assert.True(src.isPlaying);
        Frames(w, 1);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// With game time stopped, a 0.25 s clip still ends within three frames. As a loop it is still
    /// playing after 50 frames, or 5 s, until Stop is called.
    /// </summary>
    [Fact]
    public void SoundRunsOnUnscaledTimeAndALoopDoesNotEnd()
    {
        var (w, src) = Make();
        w.Time.timeScale = 0f;
        src.clip = Clip(0.25f);
        src.Play();
        Frames(w, 3);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        Frames(w, 50);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// Counted from the first Play, the clip would end in frame 5. It is still playing after eight
    /// frames and ends in the fifth after the second Play.
    /// </summary>
    [Fact]
    public void PlayRestartsTheClipFromItsStart()
    {
        var (w, src) = Make();
        src.clip = Clip(0.45f);
        src.Play();
        Frames(w, 4);
        src.Play();
        Frames(w, 4);
        Assert.True(src.isPlaying);
        Frames(w, 1);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// 0.25 s are left at the pause. The 2 s spent paused use up none of it, so the clip ends in
    /// the third frame after UnPause.
    /// </summary>
    [Fact]
    public void PauseHoldsTheRestOfTheClip()
    {
        var (w, src) = Make();
        src.clip = Clip(0.45f);
        src.Play();
        Frames(w, 2);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        Frames(w, 20);
        src.UnPause();
        Frames(w, 2);
        Assert.True(src.isPlaying);
        Frames(w, 1);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// A one-shot counts towards isPlaying even when the source has no clip of its own. Stop must
    /// end both the looping clip and the 5 s one-shot.
    /// </summary>
    [Fact]
    public void OneShotsPlayOverTheClipAndStopEndsThemToo()
    {
        var (w, src) = Make();
        src.PlayOneShot(Clip(0.25f));
        Assert.True(src.isPlaying);
        Frames(w, 3);
        Assert.False(src.isPlaying);

        src.clip = Clip(1f);
        src.loop = true;
        src.Play();
        src.PlayOneShot(Clip(5f));
        src.Stop();
        Assert.False(src.isPlaying);
        src.PlayOneShot(null); // a missing clip plays nothing
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// The first source registers the null backend it falls back to as a world service, which is
    /// how the second one finds the same object.
    /// </summary>
    [Fact]
    public void AWorldWithoutABackendGetsOneNullBackendSharedByItsPlayers()
    {
        var (w, src) = Make();
        var other = w.CreateObject("other").AddComponent<AudioSource>();
        Assert.IsType<NullAudioBackend>(src.backend);
        Assert.Same(src.backend, other.backend);
        Assert.Same(src.backend, w.TryGetService<IAudioBackend>());
    }

    /// <summary>
    /// Volume and loop set before Play travel inside the play call; later changes are sent to the
    /// running voice. Mute sends volume 0, unmuting sends the kept 0.5, a volume of 3 arrives as 1,
    /// and hiding the object stops the voice.
    /// </summary>
    [Fact]
    public void PlayersTellTheWorldsBackendVolumeMutePitchAndLoop()
    {
        var w = new World();
        var rec = new RecordingBackend();
        w.SetService<IAudioBackend>(rec);
        var src = w.CreateObject("music").AddComponent<AudioSource>();
        src.clip = Clip(1f, "theme");
        src.volume = 0.5f;
        src.loop = true;
        src.Play();
        src.mute = true;
        src.mute = false;
        src.pitch = 1.25f;
        src.volume = 3f; // clamped
        src.gameObject.SetActive(false);
        Assert.Equal(new[]
        {
            "play theme v0.5 p1 loop", "volume 1 0", "volume 1 0.5", "pitch 1 1.25", "volume 1 1", "stop 1",
        }, rec.calls);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// Playing on awake is the default here, as the test does not switch it on. The template
    /// outside a world makes no sound; its copy plays when it enters the world and again from the
    /// start after being hidden and shown.
    /// </summary>
    [Fact]
    public void PlayOnAwakeStartsTheClipEachTimeTheObjectIsShown()
    {
        var w = new World();
        var rec = new RecordingBackend();
        w.SetService<IAudioBackend>(rec);
        var tmpl = new GameObject("jingle");
        var src = tmpl.AddComponent<AudioSource>();
        src.clip = Clip(1f, "bonus");
        var copy = GameObject.Instantiate(tmpl, w);
        Assert.True(copy.GetComponent<AudioSource>()!.isPlaying);
        copy.SetActive(false);
        copy.SetActive(true);
        Assert.Equal(new[] { "play bonus v1 p1 once", "stop 1", "play bonus v1 p1 once" }, rec.calls);

        var quiet = w.CreateObject("pool").AddComponent<AudioSource>();
        Assert.False(quiet.isPlaying); // no clip yet: nothing to play
    }

    /// <summary>
    /// One clip more than the limit is played, so voice 1 has to make room for the newest. The name
    /// c8 holds for a limit of 8 and must change along with MaxOneShots.
    /// </summary>
    [Fact]
    public void OneShotsBeyondTheLimitStopTheOldest()
    {
        var w = new World();
        var rec = new RecordingBackend();
        w.SetService<IAudioBackend>(rec);
        var src = w.CreateObject("sfx").AddComponent<AudioSource>();
        for (int i = 0; i < AudioSource.MaxOneShots + 1; i++) src.PlayOneShot(Clip(1f, "c" + i), 0.5f);
        Assert.Contains("stop 1", rec.calls);
        Assert.Equal(AudioSource.MaxOneShots, rec.live.Count);
        Assert.Equal("play c8 v0.5 p1 once", rec.calls[^1]);
    }
}
