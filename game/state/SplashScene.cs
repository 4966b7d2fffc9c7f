using Skyramp.Ads.Facade;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.State;

/// <summary>The first scene: the title and the loading bar; the ad layer wakes with it and hands over to the menu.</summary>
public sealed class SplashScene : SceneDefinition
{
    public override string Name => SceneNames.Splash;

    /// <summary>The ad layer, made with the engine; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }

    public override void Build(SceneBuildContext ctx, object? prepared)
    {
        // First of the scene, as its start-up chain always has been: it starts in the frame after this one.
        Ads?.Wake();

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
