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

        var column = Ui.Element(main, "Buttons", Ui.At(0f, 0.5f, 60, 40, 380, 330));
        Ui.Button(column, "CareerButton", "CAREER", () => menu.PlayMode(GameConstants.CareerModeID), Ui.At(0.5f, 0f, 0, 0, 380, 84), fontSize: 36);
        Ui.Button(column, "ChallengeButton", "CHALLENGE", () => menu.PlayMode(GameConstants.ChallengeModeID), Ui.At(0.5f, 0f, 0, 110, 380, 84), fontSize: 36);
        Ui.Button(column, "QuitButton", "QUIT", menu.Quit, Ui.At(0.5f, 0f, 0, 220, 380, 84), new Color(210, 214, 224), fontSize: 36);

        var loading = Ui.Panel(canvas, "LoadingPanel", new Color(10, 14, 26, 245));
        Ui.Text(loading, "LoadingText", "Loading...", 40, Color.White, bold: true);
        loading.SetActive(false);

        menu.mainPanel = main;
        menu.loadingPanel = loading;
    }
}
