/*
 * Turns play requests into numbered voices on raylib's sound device and keeps them until they end
 * or are stopped. Play converts a clip's samples on first use, caches the result on the clip, and
 * then starts either a music stream or one of the clip's sound slots. A slot records the id of the
 * voice that owns it, so a voice whose slot was taken can no longer affect the new sound. Update
 * has to run regularly: it feeds the streams, restarts looping sounds and drops finished voices.
 * Dispose releases voices before the clip memory they read from.
 */
using System.Buffers.Binary;
using Raylib_cs;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. One-shot sounds play on a small pool of aliases per clip, so the
/// same clip overlaps itself at different pitches; looping voices stream the clip as music, which loops
/// without a gap. Open it with <see cref="Open"/>, which falls back to the silent backend when no device opens.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Upper limit on slots per clip, counting the original sound in slot 0, so at most seven real
    /// aliases are added.
    /// </summary>
    private const int MaxAliases = 8;

    private sealed class ClipData
    {
        public Sound sound;
        /// <summary>
        /// Runs parallel to owners: the same index gives a playable sound and the voice id holding
        /// it. Slot 0 is the loaded sound itself, later ones are aliases sharing its samples.
        /// </summary>
        public readonly List<Sound> slots = new();
        public readonly List<int> owners = new();
        public int nextSteal;
        /// <summary>
        /// Native memory that open music streams decode from, so it must outlive them; only Dispose
        /// frees it.
        /// </summary>
        public byte* wav;
        public int wavLength;
        public bool valid;
    }

    private sealed class Voice
    {
        public ClipData data = null!;
        /// <summary>
        /// Index into data.slots, or -1 when the voice holds none: it is music, found no slot, or
        /// lost its slot to a newer voice.
        /// </summary>
        public int slot = -1;
        public Music music;
        public bool isMusic;
        public bool loop;
        public bool playing;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// The keys of _voices in start order, kept apart so that Update can remove voices while it
    /// walks them.
    /// </summary>
    private readonly List<int> _voiceIds = new();
    private readonly List<ClipData> _clips = new();
    /// <summary>
    /// Starts at 1 because 0 in an owners list means that nobody holds the slot.
    /// </summary>
    private int _next = 1;
    private bool _disposed;

    public bool IsReady => !_disposed;
    public int VoiceCount => _voices.Count;

    private RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; without one the game gets a <see cref="NullAudioBackend"/>.</summary>
    public static IAudioBackend Open()
    {
        RaylibLog.Install();
        try
        {
            RL.InitAudioDevice();
        }
        catch (DllNotFoundException ex)
        {
            RaylibLog.Target.Warn("no sound: " + ex.Message);
            return new NullAudioBackend();
        }
        // raylib reports a failed device through this flag, not an exception, so it needs its own
        // check after the missing-library case.
        if (!RL.IsAudioDeviceReady())
        {
            RaylibLog.Target.Info("no sound device; the game runs silent");
            return new NullAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    /// <summary>
    /// Returns a fresh id even when nothing could start, for instance for an empty clip. Such an id
    /// is not stored, so Stop, SetVolume and SetPitch ignore it and IsPlaying answers false.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        var data = Prepare(clip);
        var v = new Voice { data = data, loop = loop };
        if (data.valid && loop && TryMusic(data, out var music))
        {
            v.isMusic = true;
            v.music = music;
            RL.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            RL.SetMusicPitch(music, ClampPitch(pitch));
            RL.PlayMusicStream(music);
        }
        else if (data.valid)
        {
            int slot = FreeSlot(data);
            if (slot >= 0)
            {
                int owner = data.owners[slot];
                // The slot may still name an earlier voice, either cut off just now or finished
                // but not yet swept by Update. Clearing its slot keeps its later volume, pitch or
                // stop calls off the new sound.
                if (owner != 0 && _voices.TryGetValue(owner, out var stolen)) stolen.slot = -1;
                data.owners[slot] = id;
                v.slot = slot;
                var s = data.slots[slot];
                // A reused slot keeps the settings of its last voice, so both are set again before
                // the sound starts.
                RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
                RL.SetSoundPitch(s, ClampPitch(pitch));
                RL.PlaySound(s);
            }
        }
        v.playing = v.isMusic || v.slot >= 0;
        if (v.playing)
        {
            _voices[id] = v;
            _voiceIds.Add(id);
        }
        return id;
    }

    /// <summary>
    /// Keeps the rate above zero: a pitch of 0 or less becomes 0.05.
    /// </summary>
    private static float ClampPitch(float p) => Math.Clamp(p, 0.05f, 8f);

    private ClipData Prepare(AudioClip clip)
    {
        if (clip.backendHandle is ClipData known) return known;
        var data = new ClipData();
        // Cached before the samples are looked at, so an empty clip is also remembered, with valid
        // left false, and is not examined again.
        clip.backendHandle = data;
        _clips.Add(data);
        var samples = clip.samples;
        if (samples.Length == 0) return data;

        // clips are floats in -1..1; accept 16-bit magnitudes too
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // A peak of 0.8 counts as float audio and is scaled by 32767; a peak of 12000 is taken as
        // 16-bit already and kept. A float peak of 1.2 still scales, and the clamp below cuts it
        // to 32767.
        float scale = peak > 1.5f ? 1f : 32767f;
        int frames = samples.Length;
        var pcm = (short*)RL.MemAlloc((uint)(frames * 2));
        for (int i = 0; i < frames; i++) pcm[i] = (short)Math.Clamp(samples[i] * scale, -32768f, 32767f);

        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)Math.Max(1, clip.sampleRate), SampleSize = 16, Channels = 1, Data = pcm };
        data.sound = RL.LoadSoundFromWave(wave);
        data.valid = RL.IsSoundValid(data.sound);
        if (data.valid)
        {
            data.slots.Add(data.sound);
            data.owners.Add(0);
        }

        // a wav image in native memory for looping streams: the decoder reads from it while playing
        int bytes = frames * 2;
        // 44 header bytes plus two per mono sample: 1000 samples give 2000 data bytes, a length of
        // 2044 and a RIFF size field of 2036.
        data.wavLength = 44 + bytes;
        data.wav = (byte*)RL.MemAlloc((uint)data.wavLength);
        var header = new Span<byte>(data.wav, 44);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + bytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], bytes);
        Buffer.MemoryCopy(pcm, data.wav + 44, bytes, bytes);
        // Freed only here because both the sound and the wav image are filled from it; each now
        // has its own copy.
        RL.MemFree(pcm);
        return data;
    }

    /// <summary>
    /// Each looping voice opens its own stream over the clip's shared wav image. On false, Play
    /// falls back to a sound slot.
    /// </summary>
    private static bool TryMusic(ClipData data, out Music music)
    {
        fixed (byte* ext = ".wav\0"u8)
            music = RL.LoadMusicStreamFromMemory((sbyte*)ext, data.wav, data.wavLength);
        if (!RL.IsMusicValid(music)) return false;
        music.Looping = true;
        return true;
    }

    /// <summary>
    /// Prefers an idle slot, then a new alias, then a busy slot taken in turn; -1 means the clip
    /// has no slots.
    /// </summary>
    private static int FreeSlot(ClipData data)
    {
        for (int i = 0; i < data.slots.Count; i++)
            if (!RL.IsSoundPlaying(data.slots[i])) return i;
        if (data.slots.Count < MaxAliases && RL.IsSoundValid(data.sound))
        {
            var alias = RL.LoadSoundAlias(data.sound);
            if (RL.IsSoundValid(alias))
            {
                data.slots.Add(alias);
                data.owners.Add(0);
                return data.slots.Count - 1;
            }
        }
        if (data.slots.Count == 0) return -1;
        // all busy: the oldest start gives way
        int steal = data.nextSteal % data.slots.Count;
        data.nextSteal++;
        RL.StopSound(data.slots[steal]);
        return steal;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Release(voice, v);
        _voices.Remove(voice);
        _voiceIds.Remove(voice);
    }

    /// <summary>
    /// Leaves _voices and _voiceIds alone, so Dispose can call it while enumerating the dictionary;
    /// Stop removes the entries itself.
    /// </summary>
    private static void Release(int id, Voice v)
    {
        if (v.isMusic)
        {
            RL.StopMusicStream(v.music);
            RL.UnloadMusicStream(v.music);
            v.isMusic = false;
        }
        else if (v.slot >= 0 && v.data.owners[v.slot] == id)
        {
            RL.StopSound(v.data.slots[v.slot]);
            v.data.owners[v.slot] = 0;
        }
        v.slot = -1;
        v.playing = false;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (v.isMusic) return RL.IsMusicStreamPlaying(v.music);
        if (v.slot < 0) return false;
        // A looping sound may have run out just before Update restarts it, so it counts as playing
        // throughout.
        return v.loop || RL.IsSoundPlaying(v.data.slots[v.slot]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.isMusic) RL.SetMusicVolume(v.music, volume);
        else if (v.slot >= 0) RL.SetSoundVolume(v.data.slots[v.slot], volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        pitch = ClampPitch(pitch);
        if (v.isMusic) RL.SetMusicPitch(v.music, pitch);
        else if (v.slot >= 0) RL.SetSoundPitch(v.data.slots[v.slot], pitch);
    }

    public void Update()
    {
        if (_disposed) return;
        // Walks backwards because RemoveAt shifts only the later entries, which are already done.
        for (int i = _voiceIds.Count - 1; i >= 0; i--)
        {
            int id = _voiceIds[i];
            var v = _voices[id];
            if (v.isMusic)
            {
                // Refills the stream's buffers; without regular calls the music runs dry. Music
                // voices stay listed until Stop or Dispose.
                RL.UpdateMusicStream(v.music);
                continue;
            }
            if (v.slot >= 0 && v.data.owners[v.slot] == id)
            {
                var s = v.data.slots[v.slot];
                if (RL.IsSoundPlaying(s)) continue;
                // a loop that fell back to a plain sound starts over
                if (v.loop) { RL.PlaySound(s); continue; }
                v.data.owners[v.slot] = 0;
            }
            // Reached by one-shots that have ended and by voices whose slot was taken, looping or
            // not.
            _voices.Remove(id);
            _voiceIds.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (id, v) in _voices) Release(id, v);
        _voices.Clear();
        _voiceIds.Clear();
        foreach (var c in _clips)
        {
            // Starts at 1 since slot 0 is the sound itself. Aliases share its sample data, so they
            // go before it is unloaded.
            for (int i = 1; i < c.slots.Count; i++) RL.UnloadSoundAlias(c.slots[i]);
            if (c.valid) RL.UnloadSound(c.sound);
            if (c.wav != null) RL.MemFree(c.wav);
            c.wav = null;
            c.slots.Clear();
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
