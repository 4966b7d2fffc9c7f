/*
 * Builds the menu scene in one pass: the showroom and camera first, then the sound objects, then
 * the menu controller and the panels over it. The controller is the hub: the panel builders get
 * it, attach their buttons to its methods and, for most panels, leave their objects in its fields.
 * Build therefore has to create the controller before the panels, and the level cards' view is
 * stored from the return value of its builder.
 */
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu.Sound;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>The menu scene: the showroom of bikes behind the menu's panels, its sounds and music.</summary>
public sealed class MainMenuScene : SceneDefinition
{
    public override string Name => SceneNames.MainMenu;

    /// <summary>The ad layer the menu's behaviours are handed; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }

    public override void Build(SceneBuildContext ctx, object? prepared)
    {
        var e = ctx.Engine;
        Lang.Load(e);
        e.RenderSettings.SkyColor = new Color(36, 52, 96);
        // Floor and showroom hang under this one object, which the menu later holds as
        // SelectionSceneObjects, so a single SetActive(false) in ShowOnly puts the whole backdrop
        // away. The camera is created outside it and stays active.
        var backdrop = ctx.Create("SelectionSceneObjects");
        var floor = e.CreateObject("Floor", backdrop);
        floor.Transform.LocalScale = new Vector3(120, 1, 60);
        floor.Transform.LocalPosition = new Vector3(-20, 0, 0);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Color = new Color(70, 80, 110) });
        var showroom = GarageShowroom.Build(e, backdrop);

        var cam = ctx.Create("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent(new Camera { FieldOfView = 70 });
        // The showroom is built before the camera exists, so it gets the camera here, ahead of the
        // animation handler, which is handed only the showroom.
        showroom.menuCamera = camera;
        // On its own object: its glides outlive the garage panels and the showroom being hidden.
        ctx.Create("CameraAnimationHandler").AddComponent(new CameraAnimationHandler { showroom = showroom });

        var sounds = ctx.Create("GameSoundsHandler");
        sounds.AddComponent<GameSoundsHandler>();
        var music = ctx.Create("BGMusic");
        music.AddComponent(new BGMusic { music = SynthClips.MusicTracks() });
        music.AddComponent(new SoundSwitch { background = true });

        var canvas = Ui.Canvas(e, "Canvas");
        var menu = ctx.Create("MainMenu").AddComponent(new MainMenu { Wallet = Wallet.Of(e), Progress = PlayerProgress.Of(e), Ads = Ads });
        menu.showroom = showroom;
        menu.SelectionSceneObjects = backdrop;
        menu.confettiCanvas = Ui.Canvas(e, "EffectsCanvas", sortOrder: 5);

        MenuPanels.Main(canvas, menu);
        MenuPanels.Modes(canvas, menu);
        menu.levelSelection = LevelCardView.Build(canvas, menu);
        GaragePanel.Build(canvas, menu, camera);
        Progress.UpgradePanel.Build(canvas, menu);
        MenuPanels.Settings(canvas, menu);
        // Takes no canvas, only the menu, and runs after Settings, which has by then filled
        // settingPanel and both volume sliders.
        Progress.SoundToggles.Build(menu);
        MenuPanels.Stats(canvas, menu);
        MenuPanels.Coins(canvas, menu);
        // Built before the spin wheel because the wheel's builder takes the energy panel as an
        // argument.
        var energy = Progress.EnergyPanel.Build(canvas, menu);
        Progress.SpinWheelPanel.Build(canvas, menu, energy);
        Progress.DailyTasksPanel.Build(canvas, menu);
        Progress.RatePanels.Build(canvas, menu);
        MenuPanels.Dialogs(canvas, menu);
    }
}
