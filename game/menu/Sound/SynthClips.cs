/*
 * Computes short sounds and two tunes as arrays of samples at one shared rate. The public methods
 * go through Once, which keeps the result under a key and hands the same object to later callers.
 * Tune and Sequence mix notes into a buffer with Add, while Sweep and Noise write their samples
 * directly.
 */
using Skyramp.Platform.Audio;

namespace Skyramp.Game.Menu.Sound;

/// <summary>The interface sounds and music tracks, made in code so the game ships no sound files.</summary>
public static class SynthClips
{
    const int Rate = 22050;
    static readonly Dictionary<string, object> made = [];

    // Made once per run: the menu scene is built again on every visit.
    static T Once<T>(string key, Func<T> make) where T : class
    {
        // Held while the sound is made, so two threads asking for one key cannot both make it. A
        // key must keep to one type, or the cast below fails.
        lock (made)
        {
            if (made.TryGetValue(key, out var m)) return (T)m;
            var v = make();
            made[key] = v;
            return v;
        }
    }

    public static AudioClip Click() => Once("Click", () => AudioClip.Tone("click", 1400, 0.05f, 0.35f));
    public static AudioClip Shop() => Once("Shop", () => Sequence("shop", 0.08f, 0.35f, 880, 1320));
    public static AudioClip Hollow() => Once("Hollow", () => Sweep("hollow", 300, 90, 0.35f, 0.3f));
    public static AudioClip Motor() => Once("Motor", () => Sweep("motor", 60, 180, 0.9f, 0.35f, square: true));
    public static AudioClip Alert() => Once("Alert", () => Sequence("alert", 0.1f, 0.3f, 660, 440));
    public static AudioClip Notification() => Once("Notification", () => Sequence("notification", 0.09f, 0.3f, 988, 1319, 1568));
    public static AudioClip Explosion() => Once("Explosion", () => Noise("explosion", 0.6f, 0.5f));
    public static AudioClip Vroom() => Once("Vroom", () => Sweep("vroom", 90, 260, 0.6f, 0.35f, square: true));

    /// <summary>Two looping tunes for the menu: a bass line under an arpeggio, four bars each.</summary>
    public static AudioClip[] MusicTracks() => Once("music", () => new[]
    {
        Tune("track-a", 126, [57, 60, 64, 69, 55, 59, 62, 67, 53, 57, 60, 65, 52, 56, 59, 64]),
        Tune("track-b", 112, [50, 53, 57, 62, 48, 52, 55, 60, 46, 50, 53, 58, 45, 49, 52, 57]),
    });

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes make an octave, so 57 gives 220 Hz.
    /// </summary>
    static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    static AudioClip Tune(string name, float bpm, int[] chordNotes)
    {
        var beat = 60f / bpm;
        var sixteenth = beat / 4;
        // Four notes make one bar's chord, the bass note first; sixteen notes give four bars,
        // about 7.6 seconds at 126 bpm. Notes beyond a multiple of four are dropped.
        var bars = chordNotes.Length / 4;
        var total = (int)(bars * 4 * beat * Rate);
        var s = new float[total];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chordNotes.AsSpan(bar * 4, 4);
            for (int step = 0; step < 16; step++)
            {
                // Worked out from the bar and step rather than by adding up rounded lengths, so
                // rounding never builds up over the tune.
                var start = (int)((bar * 16 + step) * sixteenth * Rate);
                // The arpeggio plays an octave above the chord and the bass an octave below, once
                // a beat: a first note of 57 gives 440 Hz over 110 Hz.
                Add(s, start, Midi(chord[step % 4] + 12), sixteenth * 0.9f, 0.10f, square: false);
                if (step % 4 == 0) Add(s, start, Midi(chord[0] - 12), beat * 0.95f, 0.16f, square: true);
            }
        }
        return new AudioClip(name, s, Rate);
    }

    static void Add(float[] s, int start, float freq, float seconds, float volume, bool square)
    {
        var n = (int)(seconds * Rate);
        // A note running past the end of the buffer is cut off there.
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            var phase = 2 * Math.PI * freq * i / Rate;
            var v = square ? Math.Sign(Math.Sin(phase)) * 0.6 : Math.Sin(phase);
            // Rises over 60 samples, about 3 ms, to avoid a click, and decays to about 5% by the
            // note's end.
            var env = Math.Min(1.0, i / 60.0) * Math.Exp(-3.0 * i / n);
            // Added, not assigned, so the bass and arpeggio can sound together.
            s[start + i] += (float)(v * volume * env);
        }
    }

    static AudioClip Sequence(string name, float each, float volume, params float[] freqs)
    {
        var n = (int)(each * Rate);
        var s = new float[n * freqs.Length];
        for (int k = 0; k < freqs.Length; k++) Add(s, k * n, freqs[k], each, volume, square: false);
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Sweep(string name, float from, float to, float seconds, float volume, bool square = false)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            var t = i / (double)n;
            // The phase is summed sample by sample because the pitch changes; multiplying the
            // current pitch by the elapsed time would bend the sweep too far.
            phase += 2 * Math.PI * (from + (to - from) * t) / Rate;
            var v = square ? Math.Sign(Math.Sin(phase)) * 0.5 : Math.Sin(phase);
            // Fades in and out over 200 samples, about 9 ms, so neither end clicks.
            s[i] = (float)(v * volume * Math.Min(1, Math.Min(i, n - i) / 200.0));
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Noise(string name, float seconds, float volume)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        // The fixed seed repeats the same number sequence whenever the sound is made.
        var rng = new Random(7);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            // Moves a fifth of the way to a new random value from -1 to 1, which softens the hiss
            // into a duller rumble.
            low += ((float)rng.NextDouble() * 2 - 1 - low) * 0.2f;
            s[i] = low * volume * MathF.Exp(-4f * i / n);
        }
        return new AudioClip(name, s, Rate);
    }
}
