using Skyramp.Game.State;
using Skyramp.Platform.Audio;

namespace Skyramp.Game.Ride;

/// <summary>Sounds made in code, so the game ships no sound files. Every effect here obeys the effects switch.</summary>
public static class GameSounds
{
    const int Rate = 22050;
    public static readonly AudioClip Engine = AudioClip.Tone("engine", 55, 1f, 0.35f, wave: p => 0.6 * Math.Sin(p) + 0.4 * Math.Sign(Math.Sin(2 * p)));
    public static readonly AudioClip Flip = AudioClip.Tone("flip", 880, 0.18f, 0.4f);
    public static readonly AudioClip Crash = AudioClip.Tone("crash", 90, 0.45f, 0.6f, wave: p => Math.Sin(p) * Math.Sin(p * 0.37) + 0.3 * Math.Sin(p * 7.1));
    public static readonly AudioClip Thump = AudioClip.Tone("thump", 70, 0.15f, 0.6f);
    public static readonly AudioClip Checkpoint = AudioClip.Tone("checkpoint", 660, 0.35f, 0.45f, wave: p => Math.Sin(p) + 0.5 * Math.Sin(1.5 * p));
    public static readonly AudioClip Star = AudioClip.Tone("star", 1320, 0.2f, 0.35f);
    public static readonly AudioClip Coin = Notes("coin", 0.07f, 0.35f, 1568, 2093);
    public static readonly AudioClip Finish = Notes("finish", 0.14f, 0.4f, 523, 659, 784, 1047);
    public static readonly AudioClip Go = AudioClip.Tone("go", 1046, 0.45f, 0.45f);
    public static readonly AudioClip Count = AudioClip.Tone("count", 523, 0.2f, 0.4f);
    public static readonly AudioClip Crowd = CrowdNoise("crowd", 2.2f, 0.5f, cheer: true);
    public static readonly AudioClip CrowdLoop = CrowdNoise("crowd-loop", 4f, 0.12f, cheer: false);

    /// <summary>The call-outs after a flip, each its own little tune: wow, amazing, keep going, enjoying it, watch it.</summary>
    public static readonly AudioClip[] CallOuts =
    [
        Notes("wow", 0.12f, 0.35f, 587, 880),
        Notes("amazing", 0.1f, 0.35f, 659, 784, 988),
        Notes("keepGoing", 0.09f, 0.35f, 784, 784, 1047),
        Notes("enjoyingIt", 0.1f, 0.35f, 880, 740, 988),
        Notes("watchIt", 0.12f, 0.35f, 988, 659),
    ];

    public static void PlayFlip(Platform.Core.Engine engine)
    {
        Play(engine, Flip, 0.7f);
        PlaySound.In(engine)?.CallOut();
    }

    /// <summary>Plays an effect once; nothing (and null) while effects are switched off.</summary>
    public static IVoice? Play(Platform.Core.Engine engine, AudioClip clip, float volume = 1f) =>
        MyAudioSettings.Of(engine) is { EffectsOn: true } s ? engine.Audio.Play(clip, volume * s.EffectsVolume, 1f, false) : null;

    static AudioClip Notes(string name, float each, float volume, params float[] freqs)
    {
        var n = (int)(each * Rate);
        var s = new float[n * freqs.Length];
        for (int k = 0; k < freqs.Length; k++)
            for (int i = 0; i < n; i++)
            {
                var env = Math.Min(1.0, i / 80.0) * Math.Exp(-3.0 * i / n);
                s[k * n + i] = (float)(Math.Sin(2 * Math.PI * freqs[k] * i / Rate) * volume * env);
            }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Many voices as filtered noise with a slow swell; a cheer rises and falls, the loop stays level.</summary>
    static AudioClip CrowdNoise(string name, float seconds, float volume, bool cheer)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(11);
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            var white = (float)rng.NextDouble() * 2 - 1;
            low += (white - low) * 0.35f;
            band += (low - band) * 0.08f;
            var t = i / (float)n;
            var swell = cheer ? MathF.Sin(MathF.PI * Math.Min(1, t * 1.6f)) * (1 - t * 0.4f) : 1f;
            var babble = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 5.3f * i / Rate) * MathF.Sin(2 * MathF.PI * 0.7f * i / Rate);
            var edge = cheer ? 1f : Math.Min(1f, Math.Min(i, n - i) / 400f); // a loop without a click at the seam
            s[i] = (low - band) * volume * swell * babble * edge * 2.2f;
        }
        return new AudioClip(name, s, Rate);
    }
}
