namespace Velotrax.Engine.Audio;

/// <summary>A sound: mono 16-bit-range float samples at a sample rate, made in code at start-up.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 22050)
{
    public string name { get; } = name;
    public float[] samples { get; } = samples;
    public int sampleRate { get; } = sampleRate;
    public float length => samples.Length / (float)sampleRate;
    /// <summary>Backend handle, set the first time the clip is played.</summary>
    public object? backendHandle { get; set; }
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
}

/// <summary>No sound device: voices "play" for the clip's length of real time, so game logic that asks sees sensible answers.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (double end, bool loop)> _voices = new();
    private int _next = 1;
    private readonly Func<double> _clock;

    public NullAudioBackend(Func<double>? clock = null) => _clock = clock ?? (() => Environment.TickCount64 / 1000.0);

    public bool IsReady => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        _voices[id] = (_clock() + clip.length / Math.Max(0.01f, pitch), loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || _clock() < v.end);
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Update() { }
}
