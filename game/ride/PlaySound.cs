using Skyramp.Game.State;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>
/// The level's sound player: the crowd in the background (under the background switch), and the effects
/// and call-outs on a second source (under the effects switch). One per gameplay scene.
/// </summary>
public sealed class PlaySound : Behaviour
{
    public AudioClip CrowdSound = GameSounds.Crowd, crowSound = GameSounds.CrowdLoop;
    public AudioClip[] callOuts = GameSounds.CallOuts;
    /// <summary>The background loop and one-shot effects.</summary>
    public AudioSource? audioEffect;
    /// <summary>Voice-overs: one at a time, a new one cuts the last.</summary>
    public AudioSource? voicOvers;
    int nextCallOut;
    double lastCallOut = -10;

    public static PlaySound? In(Engine engine) => engine.Single<PlaySound>();

    protected override void Awake()
    {
        Engine.Set(this);
        audioEffect = GameObject.AddComponent(new AudioSource { Clip = crowSound, Loop = true, Volume = 0.5f });
        var vo = Engine.CreateObject("VoiceOvers", GameObject);
        voicOvers = vo.AddComponent(new AudioSource { Volume = 0.8f });
    }

    protected override void OnEnable() => BgMusicCheck();

    protected override void Update()
    {
        // The switch may change on the pause panel; the loop follows it.
        if (audioEffect != null && audioEffect.IsPlaying != MyAudioSettings.Of(Engine).BackgroundOn) BgMusicCheck();
    }

    /// <summary>The background loop plays while its switch is on, and is paused otherwise.</summary>
    public void BgMusicCheck()
    {
        if (audioEffect == null) return;
        if (MyAudioSettings.Of(Engine).BackgroundOn) { if (!audioEffect.IsPlaying) audioEffect.Play(); }
        else audioEffect.Stop();
    }

    public IVoice? PlayEffect(AudioClip clip, float volume = 1f) => GameSounds.Play(Engine, clip, volume);

    public bool PlayVo(AudioClip clip, float volume = 1f)
    {
        if (voicOvers == null || !MyAudioSettings.Of(Engine).EffectsOn) return false;
        voicOvers.Clip = clip;
        voicOvers.Volume = volume;
        voicOvers.Play();
        return true;
    }

    /// <summary>A call-out after a stunt, taking turns; never two within a second and a half.</summary>
    public void CallOut()
    {
        if (callOuts.Length == 0 || Time.UnscaledTime - lastCallOut < 1.5f) return;
        if (PlayVo(callOuts[nextCallOut % callOuts.Length])) { nextCallOut++; lastCallOut = Time.UnscaledTime; }
    }

    public IVoice? PlayCrowdSound() => PlayEffect(CrowdSound);

    public IVoice? PlayCrashSound() => PlayEffect(CrowdSound, 0.7f);

    public void StopEffect() => audioEffect?.Stop();

    public void PauseBgMusic() => audioEffect?.Pause();

    protected override void OnDestroy()
    {
        if (Engine.Get<PlaySound>() == this) Engine.Set<PlaySound>(null);
    }
}
