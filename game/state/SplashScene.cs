using Skyramp.Ads.Facade;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.State;

/// <summary>The first scene: the title, the loading bar, and the ad layer object that hands over to the menu.</summary>
public sealed class SplashScene : SceneDefinition
{
    public override string Name => SceneNames.Splash;

    /// <summary>The ad layer's settings, handed in by the host; unset, they are read for the engine's data folder.</summary>
    public AdSettings? AdSettings { get; set; }
    /// <summary>The platform's quality control the ad layer starts at the game's init call; handed in by the host.</summary>
    public Ads.Layer.IQualityControl? QualityControl { get; set; }

    public override void Build(SceneBuildContext ctx, object? prepared)
    {
        var ads = ctx.Create("Ravenquill");
        ads.AddComponent(new Ravenquill
        {
            SplashSceneName = SceneNames.Splash,
            MainMenuSceneName = SceneNames.MainMenu,
            Settings = AdSettings ?? Ads.Facade.AdSettings.Load(ctx.Engine.DataDir),
            FirstLevelAhead = () => !FirstLevel.Behind(ctx.Engine.Prefs),
            EnableBannerOnInit = true,
            QualityControl = QualityControl,
        });

        var canvas = Ui.Canvas(ctx.Engine, "SplashCanvas");
        Ui.Panel(canvas, "Background", new Color(14, 20, 40));
        Ui.Panel(canvas, "Horizon", new Color(235, 120, 40), Ui.At(0.5f, 1f, 0, 0, 4000, 260));
        Ui.Text(canvas, "Title", "SKYRAMP", 110, new Color(255, 196, 48), Ui.Centered(0, -90, 1000, 140), bold: true).Shadow = new Color(0, 0, 0, 160);
        Ui.Text(canvas, "Tagline", "Motorbike stunts", 34, new Color(220, 228, 255), Ui.Centered(0, 0, 800, 50));
        var bar = Ui.Slider(canvas, "LoadingBar", Ui.At(0.5f, 1f, 0, -120, 640, 26));
        bar.Interactable = false;
        bar.Navigable = false;
        bar.DisabledTint = Color.White; // a progress bar, not a greyed-out control
        Ui.Text(canvas, "LoadingText", "Loading...", 24, Color.White, Ui.At(0.5f, 1f, 0, -160, 400, 36));

        SaveNotice.Create(ctx.Engine);

        var controller = ctx.Create("LoadingController");
        controller.AddComponent(new LoadLevel_splashScript { slider = bar });
    }
}
