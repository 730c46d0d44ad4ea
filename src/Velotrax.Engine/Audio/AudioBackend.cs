using Velotrax.Engine.Core;

namespace Velotrax.Engine.Audio;

/// <summary>A sound: mono float samples in −1..1 (16-bit PCM once the backend loads it) at a sample rate, made in code at start-up.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 22050)
{
    public string name { get; } = name;
    public float[] samples { get; } = samples;
    public int sampleRate { get; } = sampleRate;
    public float length => samples.Length / (float)sampleRate;
    /// <summary>Backend handle, set the first time the clip is played.</summary>
    public object? backendHandle { get; set; }

    public override string ToString() => name;
}

/// <summary>Where sounds go. The desktop backend plays them; the null backend only keeps the bookkeeping.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>Starts a voice for the clip and returns its id.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Called once per frame (streams music, reaps finished voices).</summary>
    void Update();

    /// <summary>Holds a voice where it is; a backend that cannot pause leaves it playing.</summary>
    void Pause(int voice) { }
    /// <summary>Lets a paused voice go on from where it was held.</summary>
    void Resume(int voice) { }
}

/// <summary>No sound device: voices "play" for the clip's length of real time, so game logic that asks sees sensible answers.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public double end;        // clock time the voice finishes (while running)
        public double remaining;  // seconds left (while paused)
        public bool loop, paused;
        public float pitch;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _reap = new();
    private int _next = 1;
    private readonly Func<double> _clock;

    public NullAudioBackend(Func<double>? clock = null) => _clock = clock ?? (() => Environment.TickCount64 / 1000.0);

    /// <summary>A null backend on the world's unscaled clock (sounds keep "playing" while the game is paused, as real ones do).</summary>
    public static NullAudioBackend ForWorld(World world)
    {
        var time = world.Time;
        return new NullAudioBackend(() => time.unscaledTime);
    }

    public bool IsReady => false;

    /// <summary>Voices started and not yet stopped or reaped (finished voices go at the next <see cref="Update"/>).</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        float p = Math.Max(0.01f, pitch);
        _voices[id] = new Voice { end = _clock() + clip.length / p, loop = loop, pitch = p };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.paused && (v.loop || _clock() < v.end);

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        float p = Math.Max(0.01f, pitch);
        if (v.paused) v.remaining = v.remaining * v.pitch / p;
        else v.end = _clock() + Math.Max(0, v.end - _clock()) * v.pitch / p;
        v.pitch = p;
        _voices[voice] = v;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return;
        v.remaining = Math.Max(0, v.end - _clock());
        v.paused = true;
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.end = _clock() + v.remaining;
        v.paused = false;
        _voices[voice] = v;
    }

    public void Update()
    {
        double now = _clock();
        foreach (var (id, v) in _voices)
            if (!v.loop && !v.paused && now >= v.end) _reap.Add(id);
        foreach (var id in _reap) _voices.Remove(id);
        _reap.Clear();
    }
}
