namespace Velotrax.Engine.Audio;

/// <summary>
/// A step sequencer for short music loops: a tempo, a grid of steps per beat, and voices written as patterns.
/// <para>Melodic pattern: one token per step separated by spaces — a note ("C4", "F#3", "Bb2") starts it, "-" holds
/// the note before, "." is a rest; "|" may separate bars and is ignored. Drum pattern: "k" kick, "s" snare, "h" hat,
/// "o" open hat, "c" clap, "." rest, several at once joined with "+" ("k+h").</para>
/// <para>A pattern shorter than the song repeats. The song is as long as its longest pattern unless <see cref="Steps"/>
/// fixes it. Sound that runs past the end (a held last note, a drum tail) wraps to the start, so the rendered clip
/// loops without a seam.</para>
/// </summary>
public sealed class SynthSong
{
    private const int Rest = -1, Hold = -2;
    private const int Kick = 1, Snare = 2, Hat = 4, OpenHat = 8, Clap = 16;

    private sealed class Track
    {
        public int[] steps = Array.Empty<int>();
        public bool drums;
        public Waveform wave;
        public Envelope envelope;
        public float volume, duty, vibratoHz, vibratoDepth;
        public int transpose;
    }

    private readonly List<Track> _tracks = new();
    private int _fixedSteps;

    public float bpm { get; }
    public int stepsPerBeat { get; }
    public int sampleRate { get; }

    public SynthSong(float bpm, int stepsPerBeat = 4, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        if (bpm <= 0) throw new ArgumentOutOfRangeException(nameof(bpm));
        if (stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        this.bpm = bpm;
        this.stepsPerBeat = stepsPerBeat;
        this.sampleRate = sampleRate;
    }

    public float stepSeconds => 60f / bpm / stepsPerBeat;

    public int stepCount
    {
        get
        {
            if (_fixedSteps > 0) return _fixedSteps;
            int n = 0;
            foreach (var t in _tracks) n = Math.Max(n, t.steps.Length);
            return n;
        }
    }

    /// <summary>Length of the loop in seconds.</summary>
    public float duration => SampleAt(stepCount) / (float)sampleRate;

    /// <summary>Fixes the song's length in steps.</summary>
    public SynthSong Steps(int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count));
        _fixedSteps = count;
        return this;
    }

    /// <summary>A melodic voice; <paramref name="transpose"/> shifts its notes by semitones.</summary>
    public SynthSong Voice(string pattern, Waveform wave, Envelope envelope, float volume = 0.3f, float duty = 0.5f,
        int transpose = 0, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var tokens = Tokens(pattern);
        var steps = new int[tokens.Count];
        for (int i = 0; i < steps.Length; i++)
        {
            string tok = tokens[i];
            if (tok == ".") steps[i] = Rest;
            else if (tok == "-") steps[i] = Hold;
            else
            {
                int midi = SoundSynth.NoteNumber(tok);
                if (midi < 0) throw new ArgumentException($"'{tok}' is not a note (step {i + 1})", nameof(pattern));
                steps[i] = midi;
            }
        }
        _tracks.Add(new Track
        {
            steps = steps, wave = wave, envelope = envelope, volume = volume, duty = duty, transpose = transpose,
            vibratoHz = vibratoHz, vibratoDepth = vibratoDepth,
        });
        return this;
    }

    public SynthSong Drums(string pattern, float volume = 1f)
    {
        var tokens = Tokens(pattern);
        var steps = new int[tokens.Count];
        for (int i = 0; i < steps.Length; i++)
        {
            int mask = 0;
            if (tokens[i] != ".")
                foreach (var part in tokens[i].Split('+'))
                    mask |= part switch
                    {
                        "k" => Kick,
                        "s" => Snare,
                        "h" => Hat,
                        "o" => OpenHat,
                        "c" => Clap,
                        _ => throw new ArgumentException($"'{part}' is not a drum (step {i + 1})", nameof(pattern)),
                    };
            steps[i] = mask;
        }
        _tracks.Add(new Track { steps = steps, drums = true, volume = volume });
        return this;
    }

    private static List<string> Tokens(string pattern)
    {
        var list = new List<string>();
        foreach (var tok in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            if (tok != "|") list.Add(tok);
        if (list.Count == 0) throw new ArgumentException("empty pattern", nameof(pattern));
        return list;
    }

    private int SampleAt(int step) => (int)MathF.Round(step * stepSeconds * sampleRate);

    /// <summary>The loop mixed, centred on zero, soft-clipped and normalised to <paramref name="peak"/>.</summary>
    public float[] Render(float peak = 0.85f, float drive = 1.3f)
    {
        int steps = stepCount;
        if (steps == 0) return Array.Empty<float>();
        var dst = new float[SampleAt(steps)];
        float[]? kick = null, snare = null, hat = null, openHat = null, clap = null;

        foreach (var tr in _tracks)
        {
            int len = tr.steps.Length;
            if (tr.drums)
            {
                for (int i = 0; i < steps; i++)
                {
                    int m = tr.steps[i % len];
                    if (m == 0) continue;
                    int at = SampleAt(i);
                    if ((m & Kick) != 0) SoundSynth.MixInto(dst, kick ??= SoundSynth.Kick(sampleRate: sampleRate), at, tr.volume, wrap: true);
                    if ((m & Snare) != 0) SoundSynth.MixInto(dst, snare ??= SoundSynth.Snare(sampleRate: sampleRate), at, tr.volume, wrap: true);
                    if ((m & Hat) != 0) SoundSynth.MixInto(dst, hat ??= SoundSynth.HiHat(sampleRate: sampleRate), at, tr.volume, wrap: true);
                    if ((m & OpenHat) != 0) SoundSynth.MixInto(dst, openHat ??= SoundSynth.HiHat(open: true, sampleRate: sampleRate), at, tr.volume, wrap: true);
                    if ((m & Clap) != 0) SoundSynth.MixInto(dst, clap ??= SoundSynth.Clap(sampleRate: sampleRate), at, tr.volume, wrap: true);
                }
                continue;
            }
            for (int i = 0; i < steps; i++)
            {
                int note = tr.steps[i % len];
                if (note < 0) continue;
                int holds = 0;
                while (holds < steps - 1 && tr.steps[(i + 1 + holds) % len] == Hold) holds++;
                int start = SampleAt(i);
                int count = SampleAt(i + 1 + holds) - start;
                float f = SoundSynth.MidiFrequency(note + tr.transpose);
                SoundSynth.ToneInto(dst, start, count, tr.wave, f, f, tr.envelope, tr.volume, tr.duty, tr.vibratoHz,
                    tr.vibratoDepth, seed: i + 1, sampleRate, wrap: true);
            }
        }
        SoundSynth.RemoveDc(dst);
        SoundSynth.Normalize(dst, 1f);
        SoundSynth.SoftClip(dst, drive);
        return SoundSynth.Normalize(dst, peak);
    }

    public AudioClip ToClip(string name, float peak = 0.85f) => new(name, Render(peak), sampleRate);
}
