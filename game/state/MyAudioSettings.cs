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
    public bool BackgroundOn => background == 1;

    public static MyAudioSettings Of(Engine engine)
    {
        var s = engine.Get<MyAudioSettings>();
        if (s != null) return s;
        s = new MyAudioSettings();
        var p = engine.Prefs;
        s.soundEffects = Read(p, GameConstants.SfxKey, s.soundEffects);
        s.background = Read(p, GameConstants.BackgroundSoundKey, s.background);
        engine.Set(s);
        return s;
    }

    static int Read(Platform.Store.PrefStore p, string key, int current)
    {
        if (p.HasKey(key)) return p.GetInt(key, current, 0, 1);
        p.SetInt(key, current);
        return current;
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
