using System.Diagnostics;
using Velotrax.Engine.Audio;

namespace Velotrax.Game.Content;

/// <summary>
/// Every sound of the game, made in code at start-up: the effect clips (named like the clip fields of the game
/// state), the pick-up sounds of the track and two looping music tracks. Deterministic: the same samples every time.
/// </summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> SharedSounds = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process-wide set, made on first use (clips are read-only samples, safe to share between worlds).</summary>
    public static GameSounds Shared => SharedSounds.Value;

    public const float MenuBpm = 128f;
    public const float BonusBpm = 156f;

    // ---- music ----
    /// <summary>Menu and run theme, looping.</summary>
    public AudioClip audioBackgrond { get; }
    /// <summary>The faster bonus-road theme, looping.</summary>
    public AudioClip audioRoadBonus { get; }

    // ---- interface ----
    public AudioClip audioButton { get; }
    public AudioClip audioTapPlay { get; }
    public AudioClip audioShowMessage { get; }
    public AudioClip audioBonusText { get; }
    public AudioClip audioOpenBox { get; }

    // ---- the runner ----
    public AudioClip audioSwipeMove { get; }
    public AudioClip audioSwipeUp { get; }
    public AudioClip audioSwipeDown { get; }
    public AudioClip audioSurprise { get; }
    public AudioClip audioCollider { get; }
    public AudioClip audioColliderDie { get; }
    public AudioClip audioBrokenGlass { get; }

    // ---- power-ups ----
    public AudioClip audioUpSkis { get; }
    public AudioClip audioParColSkis { get; }
    public AudioClip audioParReborn { get; }
    public AudioClip audioEatBonusBox { get; }
    public AudioClip audioRocket { get; }
    public AudioClip audioCable { get; }
    public AudioClip audioTrapoline { get; }

    // ---- the chaser's siren ----
    public AudioClip audioPoStart { get; }
    public AudioClip audioPoNear { get; }
    public AudioClip audioPoFar { get; }

    // ---- pick-ups on the track (played by the pick-up effects) ----
    public AudioClip coin { get; }
    public AudioClip key { get; }
    public AudioClip powerUp { get; }

    // ---- moments of the run ----
    /// <summary>The chaser catches the runner: a siren blare cut short by a whistle and a thump.</summary>
    public AudioClip audioCaught { get; }

    /// <summary>Wall-clock milliseconds the whole set took to make.</summary>
    public double synthesisMilliseconds { get; }

    /// <summary>Every clip of the set, music first.</summary>
    public IReadOnlyList<AudioClip> all { get; }

    private GameSounds()
    {
        var watch = Stopwatch.StartNew();
        // the two songs are most of the work: they render on the thread pool while the effects are made here
        var menu = Task.Run(MenuTheme);
        var bonus = Task.Run(BonusTheme);

        audioButton = Button();
        audioTapPlay = TapPlay();
        audioShowMessage = ShowMessage();
        audioBonusText = BonusText();
        audioOpenBox = OpenBox();

        audioSwipeMove = SwipeMove();
        audioSwipeUp = SwipeUp();
        audioSwipeDown = SwipeDown();
        audioSurprise = Surprise();
        audioCollider = Collider();
        audioColliderDie = ColliderDie();
        audioBrokenGlass = BrokenGlass();

        audioUpSkis = UpSkis();
        audioParColSkis = ParColSkis();
        audioParReborn = ParReborn();
        audioEatBonusBox = EatBonusBox();
        audioRocket = Rocket();
        audioCable = Cable();
        audioTrapoline = Trampoline();

        audioPoStart = SirenStart();
        audioPoNear = SirenNear();
        audioPoFar = SirenFar();

        coin = Coin();
        key = Key();
        powerUp = PowerUp();
        audioCaught = Caught();
        audioBackgrond = menu.GetAwaiter().GetResult();
        audioRoadBonus = bonus.GetAwaiter().GetResult();
        watch.Stop();
        synthesisMilliseconds = watch.Elapsed.TotalMilliseconds;

        all =
        [
            audioBackgrond, audioRoadBonus, audioButton, audioTapPlay, audioShowMessage, audioBonusText, audioOpenBox,
            audioSwipeMove, audioSwipeUp, audioSwipeDown, audioSurprise, audioCollider, audioColliderDie, audioBrokenGlass,
            audioUpSkis, audioParColSkis, audioParReborn, audioEatBonusBox, audioRocket, audioCable, audioTrapoline,
            audioPoStart, audioPoNear, audioPoFar, coin, key, powerUp, audioCaught,
        ];
    }

    /// <summary>A fresh set (the shared one is enough for the game; this is for measuring and tests).</summary>
    public static GameSounds Create() => new();

    // ---- helpers ----

    private static Envelope Env(float attack, float decay, float sustain, float release) => new(attack, decay, sustain, release);

    private static float[] Tone(Waveform wave, float from, float to, float seconds, Envelope env, float volume,
        float duty = 0.5f, float vibratoHz = 0f, float vibratoDepth = 0f, int seed = 1) =>
        SoundSynth.Tone(wave, from, to, seconds, env, volume, duty, vibratoHz, vibratoDepth, seed);

    private static float Note(string name) => SoundSynth.NoteFrequency(name);

    /// <summary>Centred, peak-normalised, with click-free ends.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        SoundSynth.RemoveDc(samples);
        SoundSynth.Normalize(samples, peak);
        SoundSynth.Declick(samples);
        return SoundSynth.ToClip(name, samples);
    }

    /// <summary>Notes one after another, each <paramref name="step"/> seconds apart and ringing for <paramref name="ring"/>.</summary>
    private static float[] Arpeggio(string[] notes, float step, float ring, Waveform wave, Envelope env, float volume, float start = 0f)
    {
        var dst = SoundSynth.Silence(start + step * (notes.Length - 1) + ring);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note(notes[i]);
            SoundSynth.MixInto(dst, Tone(wave, f, f, ring, env, volume), SoundSynth.SampleCount(start + step * i));
        }
        return dst;
    }

    // ---- interface sounds ----

    // a short soft tick: a falling triangle blip with a breath of noise on top
    private static AudioClip Button() => Finish("audioButton", SoundSynth.Mix(
        Tone(Waveform.Triangle, 1250f, 760f, 0.06f, Envelope.Hit(0.055f), 0.7f),
        SoundSynth.Noise(0.025f, Envelope.Hit(0.02f), 0.2f, highPassHz: 2500f, seed: 3)), 0.55f);

    // three rising square notes: a confident "let's go"
    private static AudioClip TapPlay()
    {
        var env = Env(0.002f, 0.08f, 0.3f, 0.04f);
        return Finish("audioTapPlay", SoundSynth.Mix(
            Arpeggio(["C5", "G5", "C6"], 0.07f, 0.16f, Waveform.Square, env, 0.3f),
            Arpeggio(["C4", "G4", "C5"], 0.07f, 0.16f, Waveform.Triangle, env, 0.3f)), 0.6f);
    }

    // a round pop as a dialog grows in
    private static AudioClip ShowMessage() => Finish("audioShowMessage", SoundSynth.Mix(
        Tone(Waveform.Sine, 380f, 900f, 0.12f, Env(0.003f, 0.1f, 0f, 0.015f), 0.8f),
        Tone(Waveform.Triangle, 900f, 1200f, 0.07f, Envelope.Hit(0.06f), 0.2f)), 0.55f);

    // a little brass fanfare: three quick notes and a held top note with its third under it
    private static AudioClip BonusText()
    {
        var brass = Env(0.012f, 0.06f, 0.7f, 0.05f);
        var line = SoundSynth.Concat(
            Tone(Waveform.Saw, Note("G4"), Note("G4"), 0.1f, brass, 0.4f),
            Tone(Waveform.Saw, Note("C5"), Note("C5"), 0.1f, brass, 0.4f),
            Tone(Waveform.Saw, Note("E5"), Note("E5"), 0.1f, brass, 0.4f),
            Tone(Waveform.Saw, Note("G5"), Note("G5"), 0.5f, Env(0.012f, 0.1f, 0.65f, 0.2f), 0.4f, vibratoHz: 5.5f, vibratoDepth: 0.008f));
        var harmony = Tone(Waveform.Saw, Note("E5"), Note("E5"), 0.5f, Env(0.02f, 0.1f, 0.6f, 0.2f), 0.25f, vibratoHz: 5.5f, vibratoDepth: 0.008f);
        var mix = SoundSynth.MixAt(line, harmony, 0.3f);
        SoundSynth.LowPass(mix, 2600f);
        return Finish("audioBonusText", mix, 0.65f);
    }

    // the lid pops, then a sparkle runs up
    private static AudioClip OpenBox()
    {
        var pop = SoundSynth.Mix(
            SoundSynth.Noise(0.12f, Envelope.Hit(0.1f), 0.6f, lowPassHz: 4000f, highPassHz: 400f, seed: 5),
            Tone(Waveform.Sine, 220f, 90f, 0.12f, Envelope.Hit(0.11f), 0.7f));
        var sparkle = Arpeggio(["G5", "C6", "E6", "G6", "C7"], 0.055f, 0.3f, Waveform.Triangle, Env(0.002f, 0.2f, 0.15f, 0.08f), 0.35f, 0.08f);
        return Finish("audioOpenBox", SoundSynth.Mix(pop, sparkle), 0.65f);
    }

    // ---- the runner ----

    // air rushing past: noise whose colour opens up
    private static AudioClip SwipeMove() => Finish("audioSwipeMove",
        SoundSynth.Noise(0.2f, Env(0.04f, 0.1f, 0.3f, 0.06f), 0.7f, lowPassHz: 700f, highPassHz: 250f, lowPassEndHz: 3600f, seed: 17), 0.5f);

    // jump: a whoosh with a tone sweeping up under it
    private static AudioClip SwipeUp() => Finish("audioSwipeUp", SoundSynth.Mix(
        SoundSynth.Noise(0.22f, Env(0.03f, 0.12f, 0.2f, 0.06f), 0.45f, lowPassHz: 900f, highPassHz: 300f, lowPassEndHz: 4200f, seed: 19),
        Tone(Waveform.Sine, 280f, 780f, 0.18f, Env(0.005f, 0.15f, 0f, 0.02f), 0.5f)), 0.55f);

    // roll: the whoosh darkens and the tone drops
    private static AudioClip SwipeDown() => Finish("audioSwipeDown", SoundSynth.Mix(
        SoundSynth.Noise(0.26f, Env(0.02f, 0.16f, 0.25f, 0.08f), 0.55f, lowPassHz: 3200f, highPassHz: 120f, lowPassEndHz: 500f, seed: 23),
        Tone(Waveform.Triangle, 440f, 150f, 0.2f, Envelope.Hit(0.18f), 0.45f)), 0.55f);

    // a surprised "whoop!" and a bright ding
    private static AudioClip Surprise()
    {
        var whoop = Tone(Waveform.Sine, 480f, 1500f, 0.22f, Env(0.01f, 0.15f, 0.4f, 0.05f), 0.6f, vibratoHz: 10f, vibratoDepth: 0.02f);
        var ding = Tone(Waveform.Triangle, Note("G6"), Note("G6"), 0.22f, Envelope.Hit(0.2f), 0.35f);
        return Finish("audioSurprise", SoundSynth.MixAt(whoop, ding, 0.16f), 0.6f);
    }

    // bumping a side: a short low thud with a little scrape
    private static AudioClip Collider() => Finish("audioCollider", SoundSynth.Mix(
        Tone(Waveform.Sine, 170f, 55f, 0.18f, Envelope.Hit(0.16f), 0.9f),
        SoundSynth.Noise(0.1f, Envelope.Hit(0.08f), 0.45f, lowPassHz: 1800f, highPassHz: 90f, seed: 29)), 0.7f);

    // the crash: a deep body blow, a burst of debris and a buzz of metal
    private static AudioClip ColliderDie()
    {
        var mix = SoundSynth.Mix(
            Tone(Waveform.Sine, 120f, 32f, 0.6f, Env(0.001f, 0.5f, 0f, 0.05f), 1f),
            SoundSynth.Noise(0.5f, Env(0.001f, 0.45f, 0f, 0.03f), 0.7f, lowPassHz: 2600f, highPassHz: 40f, lowPassEndHz: 250f, seed: 31),
            Tone(Waveform.Square, 92f, 46f, 0.3f, Envelope.Hit(0.26f), 0.22f));
        SoundSynth.SoftClip(mix, 1.6f);
        return Finish("audioColliderDie", mix, 0.8f);
    }

    // a cracking panel: a bright burst and shards tinkling down
    private static AudioClip BrokenGlass()
    {
        var mix = SoundSynth.Noise(0.5f, Env(0.001f, 0.45f, 0f, 0.02f), 0.55f, highPassHz: 2600f, seed: 37);
        float[] shards = [3520f, 4186f, 2960f, 3951f, 5274f, 3322f];
        for (int i = 0; i < shards.Length; i++)
            SoundSynth.MixInto(mix, Tone(Waveform.Sine, shards[i], shards[i] * 0.985f, 0.22f, Envelope.Hit(0.2f), 0.28f),
                SoundSynth.SampleCount(0.02f + 0.055f * i));
        return Finish("audioBrokenGlass", mix, 0.6f);
    }

    // ---- power-ups ----

    // the hoverboard spins up: a rising electric hum
    private static AudioClip UpSkis()
    {
        var env = Env(0.02f, 0.3f, 0.5f, 0.15f);
        var mix = SoundSynth.Mix(
            Tone(Waveform.Saw, 110f, 330f, 0.55f, env, 0.35f, vibratoHz: 9f, vibratoDepth: 0.03f),
            Tone(Waveform.Sine, 220f, 660f, 0.55f, env, 0.3f),
            SoundSynth.Noise(0.55f, Env(0.05f, 0.3f, 0.3f, 0.15f), 0.18f, lowPassHz: 1200f, highPassHz: 300f, seed: 41));
        SoundSynth.LowPass(mix, 2200f);
        return Finish("audioUpSkis", mix, 0.6f);
    }

    // the hoverboard breaks: a crunch and a zap falling away
    private static AudioClip ParColSkis() => Finish("audioParColSkis", SoundSynth.Mix(
        Tone(Waveform.Square, 880f, 110f, 0.4f, Env(0.001f, 0.35f, 0f, 0.04f), 0.3f),
        SoundSynth.Noise(0.25f, Envelope.Hit(0.22f), 0.5f, lowPassHz: 3000f, highPassHz: 200f, seed: 43)), 0.65f);

    // revive: a shimmering chord climbing over a soft swell
    private static AudioClip ParReborn()
    {
        var shimmer = Arpeggio(["C5", "E5", "G5", "C6", "E6", "G6"], 0.07f, 0.5f, Waveform.Sine, Env(0.005f, 0.3f, 0.3f, 0.15f), 0.3f);
        var swell = SoundSynth.Noise(0.85f, Env(0.3f, 0.3f, 0.2f, 0.25f), 0.12f, lowPassHz: 1500f, highPassHz: 400f, lowPassEndHz: 5000f, seed: 47);
        return Finish("audioParReborn", SoundSynth.Mix(shimmer, swell), 0.6f);
    }

    // a bonus prize: a quick bright run to the top
    private static AudioClip EatBonusBox() => Finish("audioEatBonusBox",
        Arpeggio(["C6", "E6", "G6", "C7"], 0.06f, 0.2f, Waveform.Triangle, Env(0.002f, 0.12f, 0.25f, 0.06f), 0.4f), 0.6f);

    // the jetpack: a roaring rumble
    private static AudioClip Rocket()
    {
        var env = Env(0.08f, 0.2f, 0.8f, 0.3f);
        var mix = SoundSynth.Mix(
            SoundSynth.Noise(1.2f, env, 0.7f, lowPassHz: 900f, highPassHz: 60f, seed: 53),
            Tone(Waveform.Saw, 55f, 72f, 1.2f, env, 0.3f, vibratoHz: 20f, vibratoDepth: 0.05f));
        SoundSynth.LowPass(mix, 1500f);
        return Finish("audioRocket", mix, 0.6f);
    }

    // the hoverbike: a motor buzz revving up
    private static AudioClip Cable()
    {
        var env = Env(0.04f, 0.2f, 0.7f, 0.2f);
        var mix = SoundSynth.Mix(
            Tone(Waveform.Saw, 90f, 150f, 0.9f, env, 0.4f, vibratoHz: 14f, vibratoDepth: 0.06f),
            Tone(Waveform.Square, 45f, 75f, 0.9f, env, 0.12f));
        SoundSynth.LowPass(mix, 1800f);
        return Finish("audioCable", mix, 0.55f);
    }

    // the trampoline: boing
    private static AudioClip Trampoline() => Finish("audioTrapoline", SoundSynth.Mix(
        Tone(Waveform.Sine, 140f, 520f, 0.5f, Env(0.002f, 0.35f, 0.2f, 0.12f), 0.8f, vibratoHz: 16f, vibratoDepth: 0.12f),
        Tone(Waveform.Triangle, 280f, 1040f, 0.35f, Envelope.Hit(0.3f), 0.25f)), 0.65f);

    // ---- the siren ----

    /// <summary>Hi-lo siren: <paramref name="cycles"/> pairs of notes with short glides, optionally after a wail up.</summary>
    private static float[] Siren(float high, float low, int cycles, float noteSeconds, bool wailUp, float drop, float brightness)
    {
        var parts = new List<float[]>();
        var flat = Env(0.004f, 0f, 1f, 0.004f);
        if (wailUp) parts.Add(Tone(Waveform.Triangle, high * 0.5f, high, 0.35f, Env(0.03f, 0f, 1f, 0.004f), 0.5f));
        float glide = 0.05f;
        int total = cycles * 2;
        for (int i = 0; i < total; i++)
        {
            // a falling siren (driving away) sinks a little with every note
            float k = 1f - drop * i / Math.Max(1, total - 1);
            bool hi = i % 2 == 0;
            float f = (hi ? high : low) * k, g = (hi ? low : high) * k;
            bool last = i == total - 1;
            parts.Add(Tone(Waveform.Triangle, f, f, noteSeconds, last ? Env(0.004f, 0f, 1f, 0.12f) : flat, 0.5f));
            if (!last) parts.Add(Tone(Waveform.Triangle, f, g, glide, flat, 0.5f));
        }
        var body = SoundSynth.Concat(parts.ToArray());
        // the same line squared off gives it the siren's brassy edge
        var edge = new float[body.Length];
        for (int i = 0; i < body.Length; i++) edge[i] = MathF.Tanh(body[i] * 8f) * 0.5f * brightness;
        var mix = SoundSynth.Mix(body, edge);
        SoundSynth.LowPass(mix, 1800f + 2400f * brightness);
        return mix;
    }

    private static AudioClip SirenStart() => Finish("audioPoStart", Siren(740f, 587f, 2, 0.24f, wailUp: true, drop: 0f, brightness: 0.35f), 0.6f);

    private static AudioClip SirenNear() => Finish("audioPoNear", Siren(784f, 622f, 2, 0.24f, wailUp: false, drop: 0f, brightness: 0.5f), 0.7f);

    private static AudioClip SirenFar() => Finish("audioPoFar", Siren(740f, 587f, 2, 0.26f, wailUp: false, drop: 0.12f, brightness: 0.1f), 0.4f);

    // ---- pick-ups ----

    // the classic two-step coin blip
    private static AudioClip Coin() => Finish("coin", SoundSynth.Concat(
        Tone(Waveform.Square, 988f, 988f, 0.045f, Env(0.001f, 0f, 1f, 0.004f), 0.4f),
        Tone(Waveform.Square, 1319f, 1319f, 0.2f, Env(0.001f, 0.18f, 0f, 0.015f), 0.4f)), 0.45f);

    // a key: two bell pings
    private static AudioClip Key()
    {
        var a = Tone(Waveform.Sine, 1760f, 1760f, 0.25f, Envelope.Hit(0.22f), 0.5f);
        var b = Tone(Waveform.Sine, 2637f, 2637f, 0.32f, Envelope.Hit(0.3f), 0.45f);
        return Finish("key", SoundSynth.MixAt(a, b, 0.07f), 0.55f);
    }

    // a power-up: a rising square run
    private static AudioClip PowerUp() => Finish("powerUp",
        Arpeggio(["C5", "G5", "C6", "E6"], 0.05f, 0.14f, Waveform.Square, Env(0.002f, 0.1f, 0.3f, 0.04f), 0.3f), 0.55f);

    // caught: the siren's hi-lo blares once close by, a referee's whistle cuts in and the runner is pinned with a thump
    private static AudioClip Caught()
    {
        var blare = Siren(831f, 659f, 1, 0.16f, wailUp: false, drop: 0f, brightness: 0.6f);
        var whistle = Tone(Waveform.Sine, 2900f, 2900f, 0.28f, Env(0.01f, 0.05f, 0.8f, 0.06f), 0.35f, vibratoHz: 28f, vibratoDepth: 0.03f);
        var thump = SoundSynth.Mix(
            Tone(Waveform.Sine, 140f, 45f, 0.3f, Envelope.Hit(0.26f), 0.9f),
            SoundSynth.Noise(0.12f, Envelope.Hit(0.1f), 0.35f, lowPassHz: 1500f, highPassHz: 80f, seed: 59));
        var mix = SoundSynth.MixAt(SoundSynth.MixAt(blare, whistle, 0.3f), thump, 0.5f);
        return Finish("audioCaught", mix, 0.7f);
    }

    // ---- music ----

    // eight bars of C G Am F: a bright, bouncy menu tune (about 15 s at 128 bpm); every voice rests or
    // releases at the end of the last bar, so the loop joins at silence. Squares stay at half duty: a narrow
    // pulse carries an offset that thumps along with the notes and leaves the loop's ends off zero
    private static AudioClip MenuTheme()
    {
        const string lead =
            "G4 . C5 . E5 . G5 - E5 . C5 . D5 . E5 . | D5 . B4 . G4 . B4 . D5 - - . B4 . D5 . | " +
            "E5 . C5 . A4 . C5 . E5 . A5 . G5 . E5 . | F5 . E5 . D5 . C5 . A4 - - - C5 . . . | " +
            "G4 . C5 . E5 . G5 - A5 . G5 . E5 . C5 . | D5 . G5 . B5 . G5 . D5 - B4 . D5 . G5 . | " +
            "A5 . G5 . E5 . C5 . D5 . E5 . C5 . A4 . | F4 . A4 . C5 . F5 . E5 - D5 - C5 - - .";
        const string bass =
            "C2 - C3 . G2 - C3 . C2 - C3 . G2 - C3 . | G2 - G3 . D3 - G3 . G2 - G3 . D3 - G3 . | " +
            "A2 - A3 . E3 - A3 . A2 - A3 . E3 - A3 . | F2 - F3 . C3 - F3 . F2 - F3 . C3 - F3 . | " +
            "C2 - C3 . G2 - C3 . C2 - C3 . G2 - C3 . | G2 - G3 . D3 - G3 . G2 - G3 . D3 - G3 . | " +
            "A2 - A3 . E3 - A3 . A2 - A3 . E3 - A3 . | F2 - F3 . C3 - F3 . F2 - F3 . C3 - F3 .";
        const string padLow =
            "E4 - - - - - - - - - - - - - - - | D4 - - - - - - - - - - - - - - - | C4 - - - - - - - - - - - - - - - | C4 - - - - - - - - - - - - - - - | " +
            "E4 - - - - - - - - - - - - - - - | D4 - - - - - - - - - - - - - - - | C4 - - - - - - - - - - - - - - - | C4 - - - - - - - - - - - - - - -";
        const string padHigh =
            "G4 - - - - - - - - - - - - - - - | B4 - - - - - - - - - - - - - - - | E4 - - - - - - - - - - - - - - - | A4 - - - - - - - - - - - - - - - | " +
            "G4 - - - - - - - - - - - - - - - | B4 - - - - - - - - - - - - - - - | E4 - - - - - - - - - - - - - - - | A4 - - - - - - - - - - - - - - -";
        const string bar = "k . h . s . h . k . h k s . h . | ";
        const string drums = bar + bar + bar + "k . h . s . h . k . h k s . h h | " + bar + bar + bar + "k . h . s . h . k . h . h . h .";

        var song = new SynthSong(MenuBpm)
            .Voice(lead, Waveform.Square, Envelope.Pluck, 0.11f, vibratoHz: 5f, vibratoDepth: 0.004f)
            .Voice(lead, Waveform.Triangle, Envelope.Pluck, 0.1f, transpose: 12)
            .Voice(bass, Waveform.Triangle, Env(0.004f, 0.05f, 0.8f, 0.02f), 0.34f)
            .Voice(padLow, Waveform.Sine, Env(0.25f, 0.3f, 0.7f, 0.3f), 0.07f)
            .Voice(padHigh, Waveform.Sine, Env(0.25f, 0.3f, 0.7f, 0.3f), 0.06f)
            .Drums(drums, 0.42f);
        return song.ToClip("audioBackgrond", 0.7f);
    }

    // eight bars of D A Bm G at 156 bpm (about 12 s): running sixteenths over a four-on-the-floor beat
    private static AudioClip BonusTheme()
    {
        const string lead =
            "D5 F#5 A5 F#5 D6 . A5 . F#5 A5 D6 A5 F#5 . E5 . | E5 A5 C#6 A5 E6 . C#6 . A5 C#6 E6 C#6 A5 . B5 . | " +
            "D6 . B5 . F#5 . B5 . D6 C#6 B5 A5 F#5 . D5 . | G5 . B5 . D6 . B5 . A5 - - . F#5 . E5 . | " +
            "D5 F#5 A5 F#5 D6 . A5 . F#5 A5 D6 A5 F#5 . E5 . | E5 A5 C#6 A5 E6 . C#6 . A5 C#6 E6 C#6 A5 . B5 . | " +
            "F#5 . A5 . B5 . D6 . E6 . D6 . B5 . A5 . | G5 . A5 . B5 . C#6 . D6 - - - - - . .";
        const string bass =
            "D2 . D3 . D2 . D3 . D2 . D3 . D2 . D3 . | A1 . A2 . A1 . A2 . A1 . A2 . A1 . A2 . | " +
            "B1 . B2 . B1 . B2 . B1 . B2 . B1 . B2 . | G1 . G2 . G1 . G2 . G1 . G2 . G1 . G2 . | " +
            "D2 . D3 . D2 . D3 . D2 . D3 . D2 . D3 . | A1 . A2 . A1 . A2 . A1 . A2 . A1 . A2 . | " +
            "B1 . B2 . B1 . B2 . B1 . B2 . B1 . B2 . | G1 . G2 . G1 . G2 . A1 . A2 . A1 . . .";
        const string chords =
            "F#4 . . . F#4 . . . F#4 . . . F#4 . . . | E4 . . . E4 . . . E4 . . . E4 . . . | " +
            "D4 . . . D4 . . . D4 . . . D4 . . . | D4 . . . D4 . . . D4 . . . D4 . . . | " +
            "F#4 . . . F#4 . . . F#4 . . . F#4 . . . | E4 . . . E4 . . . E4 . . . E4 . . . | " +
            "D4 . . . D4 . . . D4 . . . D4 . . . | D4 . . . D4 . . . C#4 . . . C#4 . . .";
        const string bar = "k+h . h . k+s . h . k+h . h . k+s . h h | ";
        const string drums = bar + bar + bar + "k+h . h . k+s . h . k+h . k . k+s . s s | " + bar + bar + bar + "k+h . h . k+s . h . k+h . h . k+s . h .";

        var song = new SynthSong(BonusBpm)
            .Voice(lead, Waveform.Square, Envelope.Pluck, 0.12f, duty: 0.5f, transpose: -12)
            .Voice(lead, Waveform.Triangle, Envelope.Pluck, 0.08f)
            .Voice(bass, Waveform.Saw, Env(0.003f, 0.06f, 0.6f, 0.02f), 0.16f)
            .Voice(bass, Waveform.Triangle, Env(0.003f, 0.06f, 0.8f, 0.02f), 0.26f)
            .Voice(chords, Waveform.Square, Env(0.003f, 0.08f, 0.2f, 0.03f), 0.05f)
            .Drums(drums, 0.45f);
        var samples = song.Render(0.7f);
        // a gentle top cut keeps the square lead from getting shrill at speed
        SoundSynth.LowPass(samples, 7000f);
        return SoundSynth.ToClip("audioRoadBonus", SoundSynth.Normalize(samples, 0.7f));
    }
}
