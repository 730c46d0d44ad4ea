using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

/// <summary>A null audio device on the world's clock that remembers every voice it was asked to start.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public readonly record struct PlayCall(AudioClip clip, float volume, float pitch, bool loop, int voice);

    private readonly NullAudioBackend _inner;
    public readonly List<PlayCall> plays = new();

    public RecordingAudio(World world) => _inner = NullAudioBackend.ForWorld(world);

    public PlayCall Last => plays[^1];

    public bool IsReady => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _inner.Play(clip, volume, pitch, loop);
        plays.Add(new PlayCall(clip, volume, pitch, loop, id));
        return id;
    }
    public void Stop(int voice) => _inner.Stop(voice);
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
    public void Update() => _inner.Update();
}

/// <summary>A headless world with the game state, a recording audio device and an effect-player pool.</summary>
internal sealed class AudioTestWorld
{
    public readonly World World = new();
    public readonly Modules M;
    public readonly RecordingAudio Audio;
    public readonly List<AudioSource> Players = new();

    public AudioTestWorld(int players = 8)
    {
        M = Modules.Install(World);
        Audio = new RecordingAudio(World);
        World.SetService<IAudioBackend>(Audio);
        var root = World.CreateObject("Pool");
        for (int i = 0; i < players; i++)
        {
            var p = World.CreateObject("Player" + i, root.transform);
            var src = p.AddComponent<AudioSource>();
            src.playOnAwake = false;
            Players.Add(src);
            M.audioSource.Add(p);
        }
    }

    /// <summary>A clip of <paramref name="seconds"/> of quiet tone.</summary>
    public static AudioClip Clip(string name, float seconds) =>
        SoundSynth.ToClip(name, SoundSynth.Tone(Waveform.Sine, 440f, seconds, Envelope.Flat, 0.1f));

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> more game time has passed.</summary>
    public void Advance(float seconds, float dt = 0.05f)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) World.Step(dt);
    }
}
