using Skyramp.Platform.Core;

namespace Skyramp.Game.State;

/// <summary>
/// The two stored sound switches: effects ("SFX") and background sound ("BackgroundSound"), 1 on, 0 off.
/// Read once per engine; a switch missing from the store is written as on, so the store always says what plays.
/// </summary>
public sealed class MyAudioSettings
{
    public int soundEffects { get; private set; } = 1;
    public int background { get; private set; } = 1;

    public bool EffectsOn => soundEffects == 1;
    /// <summary>Volumes the player set, each 0 to 1; the switches above mute without losing them.</summary>
    public float MusicVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;
    public bool BackgroundOn => background == 1;

    public static MyAudioSettings Of(Engine engine)
    {
        var s = engine.Get<MyAudioSettings>();
        if (s != null) return s;
        s = new MyAudioSettings();
        var p = engine.Prefs;
        s.soundEffects = Read(p, GameConstants.SfxKey, s.soundEffects);
        s.background = Read(p, GameConstants.BackgroundSoundKey, s.background);
        s.MusicVolume = Volume(p.GetFloat(GameConstants.MusicVolumeKey, 1f));
        s.EffectsVolume = Volume(p.GetFloat(GameConstants.EffectsVolumeKey, 1f));
        engine.Set(s);
        return s;
    }

    static int Read(Platform.Store.PrefStore p, string key, int current)
    {
        if (p.HasKey(key)) return p.GetInt(key, current, 0, 1);
        p.SetInt(key, current);
        return current;
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    public void SetMusicVolume(Engine engine, float volume)
    {
        MusicVolume = Volume(volume);
        engine.Prefs.SetFloat(GameConstants.MusicVolumeKey, MusicVolume);
    }

    public void SetEffectsVolume(Engine engine, float volume)
    {
        EffectsVolume = Volume(volume);
        engine.Prefs.SetFloat(GameConstants.EffectsVolumeKey, EffectsVolume);
    }

    public int ToggleSaveSoundEffectsSettings(Engine engine)
    {
        soundEffects = 1 - soundEffects;
        engine.Prefs.SetInt(GameConstants.SfxKey, soundEffects);
        return soundEffects;
    }

    public int ToggleSaveBackgroundSoundSettings(Engine engine)
    {
        background = 1 - background;
        engine.Prefs.SetInt(GameConstants.BackgroundSoundKey, background);
        return background;
    }
}
