/*
 * Checks that the two stored sound switches, effects and background, decide what is heard, in a
 * ride and in the main menu. The first test writes the switches before the game starts and then
 * looks at returned sources, playing loops and mute flags. The second clicks the switches in the
 * settings panel and follows each change to the store, the label and the music.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Sound;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Ride;

public class SoundTests
{
    [Theory]
    // stored SFX, stored BackgroundSound (-1: absent) -> effects heard, crowd loop heard
    [InlineData(-1, -1, true, true)]   // first start: both written as on
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(7, 1, true, true)]     // a stored value out of range reads as on, not as a third state
    public void TheSwitchesRuleEveryGameplaySound(int sfx, int background, bool effects, bool crowd)
    {
        var prefs = PrefStore.InMemory();
        // A negative value leaves the key unwritten, so the game starts as if it had never stored
        // the switch.
        if (sfx >= 0) prefs.SetInt(GameConstants.SfxKey, sfx);
        if (background >= 0) prefs.SetInt(GameConstants.BackgroundSoundKey, background);
        using var f = new RideFixture(prefs: prefs);
        // Start-up must write both keys even when the store came without them.
        Assert.True(prefs.HasKey(GameConstants.SfxKey) && prefs.HasKey(GameConstants.BackgroundSoundKey));
        // Play hands back null when effects are off, so the result itself tells whether a sound
        // started.
        Assert.Equal(effects, GameSounds.Play(f.Engine, GameSounds.Coin) != null);
        var play = PlaySound.In(f.Engine)!;
        Assert.Equal(effects, play.PlayCrowdSound() != null);
        Assert.Equal(effects, play.PlayVo(GameSounds.CallOuts[0]));
        Assert.Equal(crowd, play.audioEffect!.IsPlaying);
        var engineLoop = f.Bike.body.GetComponent<AudioSource>()!;
        Assert.Equal(!effects, engineLoop.Mute);
        Assert.All(f.Bike.GameObject.GetComponentsInChildren<AudioSource>(), s => Assert.Equal(!effects, s.Mute)); // landings too
    }

    [Fact]
    public void TheSettingsSwitchesAreStored_AndTheMenuSoundsStillPlayWithEffectsOff()
    {
        var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.In(game.Engine)!;
        menu.MainMenuButtons("setting");
        game.Step(2);
        // Finds the button by its path on each call, so both switches need their names under
        // SoundSwitches.
        Button Switch(string name) => menu.settingPanel!.FindChild("SoundSwitches/" + name)!.GetComponent<Button>()!;
        Switch("EffectsSwitch").Click();
        Switch("BackgroundSwitch").Click();
        game.Step(2);
        // The fallback of 1 means a missing key would read as on; only a stored 0 passes.
        Assert.Equal(0, prefs.GetInt(GameConstants.SfxKey, 1));
        Assert.Equal(0, prefs.GetInt(GameConstants.BackgroundSoundKey, 1));
        Assert.Equal("EFFECTS OFF", Switch("EffectsSwitch").GameObject.GetComponentInChildren<Label>()!.Content);
        Assert.True(BGMusic.In(game.Engine)!.musicSource!.Mute);
        var sounds = GameSoundsHandler.In(game.Engine)!;
        sounds.ClickFXSound();
        // Effects are off at this point, yet the menu click must still play.
        Assert.True(sounds.clickFXSound.IsPlaying);
        // A second click turns the background back on, which must unmute the music and store 1.
        Switch("BackgroundSwitch").Click();
        game.Step(2);
        Assert.False(BGMusic.In(game.Engine)!.musicSource!.Mute);
        Assert.Equal(1, prefs.GetInt(GameConstants.BackgroundSoundKey));
    }
}
