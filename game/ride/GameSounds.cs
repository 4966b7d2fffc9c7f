using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>Sounds made in code, so the game ships no sound files.</summary>
public static class GameSounds
{
    public static readonly AudioClip Engine = AudioClip.Tone("engine", 55, 1f, 0.35f, wave: p => 0.6 * Math.Sin(p) + 0.4 * Math.Sign(Math.Sin(2 * p)));
    public static readonly AudioClip Flip = AudioClip.Tone("flip", 880, 0.18f, 0.4f);
    public static readonly AudioClip Crash = AudioClip.Tone("crash", 90, 0.45f, 0.6f, wave: p => Math.Sin(p) * Math.Sin(p * 0.37) + 0.3 * Math.Sin(p * 7.1));
    public static readonly AudioClip Thump = AudioClip.Tone("thump", 70, 0.15f, 0.6f);
    public static readonly AudioClip Checkpoint = AudioClip.Tone("checkpoint", 660, 0.35f, 0.45f, wave: p => Math.Sin(p) + 0.5 * Math.Sin(1.5 * p));
    public static readonly AudioClip Star = AudioClip.Tone("star", 1320, 0.2f, 0.35f);

    public static void PlayFlip(Platform.Core.Engine engine) => engine.Audio.Play(Flip, 0.7f, 1f, false);

    public static void Play(Platform.Core.Engine engine, AudioClip clip, float volume = 1f) => engine.Audio.Play(clip, volume, 1f, false);
}
