/*
 * Assembles a gameplay scene in two phases. Prepare loads the data of the run's mode and stored
 * level, and Build turns it into the world, bike, cameras, HUD and panels. Build goes in
 * dependency order: the level gives the bike its start point, the bike gives the cameras their
 * target, and one GamePlayDesign is handed to the HUD and panel builders, collects what they
 * return, and joins its game object near the end. The mode and the level data decide the optional
 * parts: endless track, race and fuel.
 */
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>A gameplay scene ("GamePlay" or "Challange_levels"): the chosen level and bike, the chase camera, the HUD and panels.</summary>
public sealed class GamePlayScene(string name, Platform.Core.Engine engine) : SceneDefinition
{
    public override string Name { get; } = name;

    /// <summary>The ad layer the level's behaviours are handed; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }

    /// <summary>Reads the level file off the main thread while the previous scene still runs.</summary>
    public override object? Prepare()
    {
        var mode = engine.Run.modeID;
        var data = LevelCatalog.Load(mode, CurrentLevel(engine, mode));
        if (data.Open) EndlessTrackBuilder.Warm(data);
        // The mode travels with the data so Build can tell whether the run still wants it.
        return (mode, data);
    }

    public override void Build(SceneBuildContext ctx, object? prepared)
    {
        var e = ctx.Engine;
        Lang.Load(e);
        // Done before the world and bike below, which bring the first colliders.
        RideLayers.Define(e.Physics.Layers);
        var mode = e.Run.modeID;
        var number = CurrentLevel(e, mode);
        // Prepared data counts only if it is Prepare's pair and its mode is still the run's. Null,
        // or data made for mode 1 when the run is now in mode 2, falls through to a fresh load
        // here.
        var data = prepared is ValueTuple<int, LevelData> p && p.Item1 == mode ? p.Item2 : LevelCatalog.Load(mode, number);

        // First of the scene's behaviours, so it runs first in every physics step.
        var tape = ctx.Create("RideTape").AddComponent<Replays.RideTape>();
        var world = ctx.Create("World");
        var level = data.Open ? EndlessTrackBuilder.Level(e, data, world) : LevelBuilder.Build(e, data, world);
        var bike = BikeBuilder.Build(e, GameConstants.ClampBike(e.Run.CurrentBike), level.StartPoint, ads: Ads);
        // The tape had to exist before the bike to keep its place in the step order, so its
        // reference is filled in afterwards.
        tape.bike = bike;
        var dust = ctx.Create("DustSettings").AddComponent<DustSettings>();
        // Collects the puffs found under the bike at this moment, so it must follow
        // BikeBuilder.Build.
        dust.dust.AddRange(bike.GameObject.GetComponentsInChildren<DustPuffs>());

        var cameraGo = ctx.Create("Main Camera");
        cameraGo.Tag = "MainCamera";
        cameraGo.AddComponent(new Camera { FieldOfView = 50 });
        var follow = cameraGo.AddComponent(new FollowCamera { target = bike.body.Transform });
        // Shares the camera's transform with the follow camera; IntroCamera.Play switches that one
        // off so the two don't both move it.
        var intro = cameraGo.AddComponent<IntroCamera>();
        cameraGo.AddComponent(new CameraTriggerHandler { bikeCameraSmoothFllow = follow });

        var canvas = Ui.Canvas(e, "Canvas");
        var controllerGo = ctx.Create("GameplayController");
        controllerGo.Tag = "scripts";
        // Created here but not yet attached: Hud.Build binds its buttons to this object's methods,
        // so it must exist before the HUD does.
        var controller = new GamePlayDesign { Player = bike, Level = level, FollowCamera = follow, bikeCameraAnimation = intro, Wallet = Wallet.Of(e), Progress = PlayerProgress.Of(e), Ads = Ads };
        controller.Hud = Hud.Build(canvas, controller);
        controller._starTimerBarHandler = StarTimerBarHandler.Build(controller.Hud.GameObject, controller.Progress);
        var timer = Ui.Text(canvas, "TimerText", "", 150, new Color(255, 214, 64), Ui.Centered(0, -40, 600, 200), bold: true);
        timer.Shadow = new Color(0, 0, 0, 170);
        timer.GameObject.SetActive(false);
        controller.TimerText = timer;
        var banner = Ui.Panel(canvas, "StartingCutscene", new Color(10, 14, 30, 200), Ui.Centered(0, 150, 700, 90), cornerRadius: 24);
        Ui.Text(banner, "Text", "GET READY!", 48, Color.White, bold: true);
        banner.SetActive(false);
        controller.StartingCutscene = banner;
        controller.Panels = LevelPanels.Build(canvas, controller);
        // Skip returns at once when no fly-over is playing, so a second click does nothing.
        var skip = Ui.Button(canvas, "CutSceneSkipButton", "SKIP", () => intro.Skip(), Ui.At(1f, 1f, -30, -30, 160, 64), fontSize: 26);
        skip.GameObject.SetActive(false);
        controller.cutSceneSkipButton = skip.GameObject;
        if (data.Open) EndlessTrackBuilder.Attach(controller, level, bike, canvas);
        if (mode == GameConstants.RaceModeID) RacingGameplay.Attach(controller, level, bike, canvas, number);
        // A level without fuel settings gets neither gauge nor FuelManager.
        if (data.Fuel is { } fuel) AddFuel(controller.Hud.GameObject, canvas, fuel);
        var loading = Ui.Panel(canvas, "LoadingPanel", new Color(10, 14, 26, 245));
        controller.loading_text = Ui.Text(loading, "LoadingText", "Loading...", 40, Color.White, bold: true);
        loading.SetActive(false);
        controller.LoadingPanel = loading;
        // Attached only now, so the component enters the scene with its HUD, panels, banners and
        // timer already assigned.
        controllerGo.AddComponent(controller);
        engine.CreateObject("PlaySound").AddComponent<Ride.PlaySound>();
    }

    /// <summary>
    /// Splits the fuel display over two parents: the gauge hides along with the HUD, while the
    /// warning sits on the canvas and can show without it.
    /// </summary>
    static void AddFuel(GameObject hud, GameObject canvas, LevelData.FuelSettings fuel)
    {
        var gauge = Ui.Panel(hud, "FuelGauge", new Color(0, 0, 0, 120), Ui.At(1f, 0f, -20, 84, 190, 18), cornerRadius: 9);
        Ui.Text(gauge, "Caption", "FUEL", 18, Color.White, Ui.At(0f, 0.5f, -56, 0, 50, 24), TextAlign.Right, bold: true);
        // Starts full at 1; FuelManager receives this image as its filler.
        var fill = Ui.Element(gauge, "Fill", r => r.Stretch(3)).AddComponent(new Image { Color = new Color(90, 220, 90), FillMethod = FillMethod.Horizontal, FillAmount = 1, CornerRadius = 6 });
        var warning = Ui.Panel(canvas, "ShortOfFuelPanel", new Color(200, 40, 40, 220), Ui.Centered(0, -60, 520, 90), cornerRadius: 22);
        Ui.Text(warning, "Text", "OUT OF FUEL!", 44, Color.White, bold: true);
        warning.SetActive(false);
        // On its own object: the HUD hides during the countdown, and the tank must keep its routine.
        canvas.Engine.CreateObject("FuelManager").AddComponent(new FuelManager { fuelBarFiller = fill, delay = fuel.Delay, factor = fuel.Factor, shortOfuelPanel = warning });
    }

    /// <summary>The stored level of a mode, kept within the mode's count.</summary>
    public static int CurrentLevel(Platform.Core.Engine e, int mode)
    {
        var p = e.Prefs;
        // Each listed mode keeps its selection under its own key, so choosing a level in one
        // leaves the others alone; any other mode uses the general key.
        var key = mode switch
        {
            GameConstants.ImpossibleModeID => GameConstants._selectedimpossibleLevel,
            GameConstants.NightModeID => GameConstants._selectednightLevel,
            GameConstants.ChallengeModeID => GameConstants._selectedChallangeLevel,
            GameConstants.RaceModeID => GameConstants._selectedRacingLevel,
            _ => GameConstants._selectedLevel,
        };
        // With nothing stored yet the number is 1; a stored number goes through the same clamp, so
        // callers need not check it.
        return GameConstants.ClampLevel(mode, p.GetInt(key, 1));
    }
}
