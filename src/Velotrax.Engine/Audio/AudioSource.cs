using Velotrax.Engine.Core;

namespace Velotrax.Engine.Audio;

/// <summary>Finds the audio backend of a world.</summary>
public static class AudioBackends
{
    /// <summary>
    /// The world's <see cref="IAudioBackend"/> service; a world without one gets a <see cref="NullAudioBackend"/> on its
    /// unscaled clock, registered as its service so every player of the world shares it.
    /// </summary>
    public static IAudioBackend For(World world)
    {
        var b = world.TryGetService<IAudioBackend>();
        if (b != null) return b;
        var n = NullAudioBackend.ForWorld(world);
        world.SetService<IAudioBackend>(n);
        return n;
    }
}

/// <summary>
/// An audio player on an object: one clip with volume, pitch, loop and mute, plus one-shot sounds laid over it.
/// Sound runs on real time: the time scale does not slow or pause it. It stops when its object is hidden or
/// destroyed; with <see cref="playOnAwake"/> it starts its clip each time it is shown.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shot sounds kept per player; a new one beyond this stops the oldest.</summary>
    public const int MaxOneShots = 8;

    private float _volume = 1f, _pitch = 1f;
    private bool _mute;
    private int _voice;            // 0: none
    private bool _paused;
    private IAudioBackend? _voiceBackend;
    private int[] _oneShots = new int[MaxOneShots];
    private float[] _oneShotScale = new float[MaxOneShots];
    private int _oneShotCount;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = value < 0 ? 0 : value > 1 ? 1 : value;
            PushVolume();
        }
    }

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            var b = _voiceBackend;
            if (b == null) return;
            if (_voice != 0) b.SetPitch(_voice, value);
            for (int i = 0; i < _oneShotCount; i++) b.SetPitch(_oneShots[i], value);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>True while the clip (not paused) or any one-shot sound is playing.</summary>
    public bool isPlaying
    {
        get
        {
            var b = _voiceBackend;
            if (b == null) return false;
            if (_voice != 0 && !_paused && b.IsPlaying(_voice)) return true;
            for (int i = 0; i < _oneShotCount; i++)
                if (b.IsPlaying(_oneShots[i])) return true;
            return false;
        }
    }

    public bool isPaused => _paused;

    public IAudioBackend backend => AudioBackends.For(World);

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void PushVolume()
    {
        var b = _voiceBackend;
        if (b == null) return;
        if (_voice != 0) b.SetVolume(_voice, EffectiveVolume(1f));
        for (int i = 0; i < _oneShotCount; i++) b.SetVolume(_oneShots[i], EffectiveVolume(_oneShotScale[i]));
    }

    /// <summary>Plays <see cref="clip"/> from its start (restarting it when it already plays). Nothing without a clip.</summary>
    public void Play()
    {
        StopVoice();
        if (clip == null || IsDestroyed || !gameObject.activeInHierarchy) return;
        var b = backend;
        _voiceBackend = b;
        _voice = b.Play(clip, EffectiveVolume(1f), _pitch, loop);
        _paused = false;
    }

    /// <summary>Stops the clip and every one-shot sound.</summary>
    public void Stop()
    {
        StopVoice();
        var b = _voiceBackend;
        if (b != null)
            for (int i = 0; i < _oneShotCount; i++) b.Stop(_oneShots[i]);
        _oneShotCount = 0;
    }

    private void StopVoice()
    {
        if (_voice != 0) _voiceBackend?.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    /// <summary>Holds the clip where it is (one-shot sounds go on).</summary>
    public void Pause()
    {
        if (_voice == 0 || _paused || _voiceBackend == null || !_voiceBackend.IsPlaying(_voice)) return;
        _voiceBackend.Pause(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused || _voiceBackend == null) return;
        _voiceBackend.Resume(_voice);
        _paused = false;
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever this player plays, at its volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound == null || IsDestroyed || !gameObject.activeInHierarchy) return;
        var b = backend;
        if (_voiceBackend != null && _voiceBackend != b) Stop();
        _voiceBackend = b;
        ReapOneShots(b);
        if (_oneShotCount == MaxOneShots)
        {
            b.Stop(_oneShots[0]);
            Array.Copy(_oneShots, 1, _oneShots, 0, MaxOneShots - 1);
            Array.Copy(_oneShotScale, 1, _oneShotScale, 0, MaxOneShots - 1);
            _oneShotCount--;
        }
        _oneShots[_oneShotCount] = b.Play(sound, EffectiveVolume(volumeScale), _pitch, false);
        _oneShotScale[_oneShotCount] = volumeScale;
        _oneShotCount++;
    }

    private void ReapOneShots(IAudioBackend b)
    {
        int w = 0;
        for (int r = 0; r < _oneShotCount; r++)
        {
            if (!b.IsPlaying(_oneShots[r])) { b.Stop(_oneShots[r]); continue; }
            _oneShots[w] = _oneShots[r];
            _oneShotScale[w] = _oneShotScale[r];
            w++;
        }
        _oneShotCount = w;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component original)
    {
        _voice = 0;
        _paused = false;
        _voiceBackend = null;
        _oneShots = new int[MaxOneShots];
        _oneShotScale = new float[MaxOneShots];
        _oneShotCount = 0;
    }
}
