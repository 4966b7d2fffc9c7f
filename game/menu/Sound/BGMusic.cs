using System.Collections;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Menu.Sound;

/// <summary>
/// Background music for the whole run: the tracks play in list order from a random first one, endlessly.
/// A later player (the menu scene built again) removes itself, so the music never restarts.
/// </summary>
public sealed class BGMusic : Behaviour
{
    public static BGMusic? In(Engine engine) => engine.Single<BGMusic>();

    public AudioClip[] music = [];
    public int random_;
    public AudioSource? musicSource;
    /// <summary>The random first track; a test fixes it.</summary>
    public Func<int, int> Pick = n => Random.Shared.Next(n);

    protected override void Awake()
    {
        if (!KeepSingleAcrossScenes<BGMusic>()) return;
        GameObject.Tag = "Music";
        musicSource ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (musicSource.Clip == null && music.Length > 0)
        {
            random_ = Math.Clamp(Pick(music.Length), 0, music.Length - 1);
            StartCoroutine(Playlist());
        }
    }

    IEnumerator Playlist()
    {
        while (true)
        {
            for (int i = 0; i < 2; i++)
            {
                musicSource!.Clip = music[random_];
                musicSource.Volume = Game.State.MyAudioSettings.Of(Engine).MusicVolume;
                musicSource.Play();
                yield return new WaitForSecondsRealtime(music[random_].Length); // the track plays on through a pause
                random_ = (random_ + 1) % music.Length;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<BGMusic>() == this) Engine.Set<BGMusic>(null);
    }
}
