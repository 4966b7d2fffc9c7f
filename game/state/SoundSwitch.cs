using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;

namespace Skyramp.Game.State;

/// <summary>Keeps the audio sources under its object silent while their switch is off: effects, or the background sound.</summary>
public sealed class SoundSwitch : Behaviour
{
    public bool background;

    protected override void Start() => LateUpdate(); // before a sound that plays on awake is heard

    protected override void LateUpdate()
    {
        var s = MyAudioSettings.Of(Engine);
        var mute = background ? !s.BackgroundOn : !s.EffectsOn;
        foreach (var source in GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true))
            if (source.Mute != mute) source.Mute = mute;
    }
}
