namespace Skyramp.Ads.Layer;

// The screen stays awake while a level plays; in the splash and the menu the desktop's own timeout applies.
public sealed partial class StartupService
{
    bool screenAwake;
    bool toldScreenCannotStayAwake;

    void KeepScreenAwakeFor(string sceneName)
    {
        var awake = sceneName.Length > 0 && sceneName != SplashSceneName && sceneName != MainMenuSceneName;
        if (screenAwake == awake) return;
        screenAwake = awake;
        if (Engine.Renderer.KeepScreenAwake(awake)) Log(awake ? "Screen kept awake while the level plays." : "The screen may sleep again.");
        else if (awake && !toldScreenCannotStayAwake)
        {
            toldScreenCannotStayAwake = true;
            Log("This desktop offers no way to keep the screen awake: it may sleep during a ride.");
        }
    }
}
