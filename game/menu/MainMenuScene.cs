using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>The menu scene: a backdrop, the main panel with its mode buttons, and the loading panel.</summary>
public sealed class MainMenuScene : SceneDefinition
{
    /// <summary>The current bike on the turntable, turning slowly: its look only, no physics.</summary>
    static void ShowBike(Engine e, GameObject stand, int index)
    {
        var settings = Ride.BikeCatalog.Get(index);
        var pivot = e.CreateObject("BikeOnShow");
        pivot.Transform.Position = stand.Transform.Position + new Vector3(0, 0.15f, 0);
        pivot.AddComponent(new Play.Spinner { degreesPerSecond = 20 });
        var parts = new[] { "Body", "front fork", "rear fork", "front wheel", "rear wheel" }.Select(n => e.CreateObject(n, pivot)).ToArray();
        var r = settings.WheelRadius;
        var half = settings.Wheelbase / 2;
        parts[0].Transform.LocalPosition = new Vector3(0, r + 0.05f, 0);
        parts[1].Transform.LocalPosition = parts[3].Transform.LocalPosition = new Vector3(half, r, 0);
        parts[2].Transform.LocalPosition = parts[4].Transform.LocalPosition = new Vector3(-half, r, 0);
        Ride.BikeVisuals.Dress(parts[0], parts[1], parts[2], parts[3], parts[4], Ride.BikeVisuals.Looks[index], r, settings.Wheelbase);
    }

    public override string Name => SceneNames.MainMenu;

    public override void Build(SceneBuildContext ctx, object? prepared)
    {
        var e = ctx.Engine;
        e.RenderSettings.SkyColor = new Color(36, 52, 96);
        var backdrop = ctx.Create("Backdrop");
        var floor = e.CreateObject("Floor", backdrop);
        floor.Transform.LocalScale = new Vector3(60, 1, 60);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Color = new Color(70, 80, 110) });
        var stand = e.CreateObject("Turntable", backdrop);
        stand.Transform.LocalPosition = new Vector3(-2.5f, 0.15f, 0); // the camera looks along +z, so -x is to the right of the buttons
        stand.Transform.LocalScale = new Vector3(4, 0.3f, 4);
        stand.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder, Color = new Color(200, 130, 40) });
        ShowBike(e, stand, GameConstants.ClampBike(MainMenu.CurrentBike));
        var cam = ctx.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 3.5f, -9);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(-1.5f, 0.8f, 0) - cam.Transform.Position);
        cam.AddComponent(new Camera { FieldOfView = 50 });

        var canvas = Ui.Canvas(e, "Canvas");
        var menuGo = ctx.Create("MainMenu");
        var menu = menuGo.AddComponent<MainMenu>();

        var main = Ui.Element(canvas, "MainPanel");
        var title = Ui.Text(main, "Title", "SKYRAMP", 84, new Color(255, 196, 48), Ui.At(0f, 0f, 60, 50, 600, 100), TextAlign.Left, bold: true);
        title.Shadow = new Color(0, 0, 0, 160);
        var coinBox = Ui.Panel(main, "Coins", new Color(0, 0, 0, 140), Ui.At(1f, 0f, -30, 30, 220, 56), cornerRadius: 28);
        Ui.Panel(coinBox, "CoinIcon", new Color(255, 206, 60), Ui.At(0f, 0.5f, 12, 0, 36, 36), cornerRadius: 18);
        menu.coinsText = Ui.Text(coinBox, "CoinsText", "0", 30, Color.White, Ui.At(1f, 0.5f, -20, 0, 150, 50), TextAlign.Right, bold: true);

        var column = Ui.Element(main, "Buttons", Ui.At(0f, 0.5f, 60, 60, 420, 520));
        Label Mode(string name, string label, Action click, float y)
        {
            var b = Ui.Button(column, name, label, click, Ui.At(0f, 0f, 0, y, 420, 80), fontSize: 34);
            var text = b.GameObject.FindChild("Label")!.GetComponent<Label>()!;
            text.Align = TextAlign.Left;
            text.GetComponent<Platform.UI.UIRect>()!.Stretch(24);
            return Ui.Text(b.GameObject, "Progress", "", 24, Ui.ButtonText, r => r.Stretch(24), TextAlign.Right, bold: true);
        }
        menu.careerProgress = Mode("CareerButton", "CAREER", () => menu.OpenLevels(GameConstants.CareerModeID), 0);
        menu.impossibleProgress = Mode("ImpossibleButton", "IMPOSSIBLE", () => menu.OpenLevels(GameConstants.ImpossibleModeID), 96);
        menu.nightProgress = Mode("NightButton", "NIGHT", () => menu.OpenLevels(GameConstants.NightModeID), 192);
        Ui.Button(column, "ChallengeButton", "CHALLENGE", () => menu.PlayMode(GameConstants.ChallengeModeID), Ui.At(0f, 0f, 0, 288, 420, 80), fontSize: 34);
        Ui.Button(column, "QuitButton", "QUIT", menu.AskQuit, Ui.At(0f, 0f, 0, 384, 420, 80), new Color(210, 214, 224), fontSize: 34);

        menu.levelSelection = LevelSelection.Build(canvas, menu);
        var quit = Ui.Panel(canvas, "QuitPanel", new Color(6, 10, 20, 200));
        var box = Ui.Panel(quit, "Box", Ui.PanelColor, Ui.Centered(0, 0, 560, 300), cornerRadius: 24);
        Ui.Text(box, "Question", "QUIT THE GAME?", 40, Color.White, Ui.At(0.5f, 0f, 0, 50, 500, 60), bold: true);
        Ui.Button(box, "NoButton", "NO", menu.CancelQuit, Ui.At(0f, 1f, 40, -40, 220, 80), new Color(210, 214, 224), 34);
        Ui.Button(box, "YesButton", "YES", menu.Quit, Ui.At(1f, 1f, -40, -40, 220, 80), fontSize: 34);
        quit.SetActive(false);
        var loading = Ui.Panel(canvas, "LoadingPanel", new Color(10, 14, 26, 245));
        Ui.Text(loading, "LoadingText", "Loading...", 40, Color.White, bold: true);
        loading.SetActive(false);

        menu.mainPanel = main;
        menu.loadingPanel = loading;
        menu.quitPanel = quit;
    }
}
