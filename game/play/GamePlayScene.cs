using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>A gameplay scene ("GamePlay" or "Challange_levels"): the ground and ramps, the camera and the level's interface.</summary>
public sealed class GamePlayScene(string name) : SceneDefinition
{
    public override string Name { get; } = name;

    public override void Build(SceneBuildContext ctx, object? prepared)
    {
        var e = ctx.Engine;
        var challenge = Name == SceneNames.ChallengeLevels;
        e.RenderSettings.SkyColor = challenge ? new Color(250, 190, 120) : new Color(120, 180, 240);
        e.RenderSettings.FogColor = e.RenderSettings.SkyColor;
        e.RenderSettings.FogDensity = 0.004f;

        var world = ctx.Create("World");
        Block(world, "Ground", new Vector3(60, -0.5f, 0), new Vector3(400, 1, 14), 0, challenge ? new Color(214, 170, 110) : new Color(200, 160, 100));
        Block(world, "Track", new Vector3(60, 0.02f, 0), new Vector3(400, 0.05f, 3), 0, new Color(90, 84, 80));
        Block(world, "SmallRamp", new Vector3(14, 0.6f, 0), new Vector3(6, 0.4f, 3), 14, new Color(230, 120, 40));
        Block(world, "BigRamp", new Vector3(34, 1.8f, 0), new Vector3(10, 0.5f, 3), 22, new Color(220, 70, 50));
        Block(world, "Container", new Vector3(52, 1.3f, 0), new Vector3(6, 2.6f, 3), 0, new Color(40, 110, 170));
        for (int i = 0; i < 12; i++)
            Block(world, "Post" + i, new Vector3(i * 10, 1.2f, 4.5f), new Vector3(0.3f, 2.4f, 0.3f), 0, new Color(240, 240, 240));

        var cameraGo = ctx.Create("Main Camera");
        cameraGo.Tag = "MainCamera";
        cameraGo.Transform.Position = new Vector3(-6, 6, -20);
        cameraGo.Transform.Rotation = MathUtil.LookRotation(new Vector3(20, 1, 0) - cameraGo.Transform.Position);
        cameraGo.AddComponent(new Camera { FieldOfView = 55 });

        var canvas = Ui.Canvas(e, "Canvas");
        var title = Ui.Text(canvas, "LevelNumber", "", 40, Color.White, Ui.At(0.5f, 0f, 0, 24, 600, 56), bold: true);
        title.Shadow = new Color(0, 0, 0, 150);
        Ui.Text(canvas, "Hint", "Riding arrives with the bike. Esc or MENU returns to the menu.", 24, Color.White, Ui.At(0.5f, 1f, 0, -30, 1100, 40)).Shadow = new Color(0, 0, 0, 150);

        var controllerGo = ctx.Create("GameplayController");
        controllerGo.Tag = "scripts";
        var controller = controllerGo.AddComponent(new GamePlayDesign { levelNumber = title });
        Ui.Button(canvas, "HomeButton", "MENU", controller.home, Ui.At(0f, 0f, 24, 24, 150, 60));

        var loading = Ui.Panel(canvas, "LoadingPanel", new Color(10, 14, 26, 245));
        Ui.Text(loading, "LoadingText", "Loading...", 40, Color.White, bold: true);
        loading.SetActive(false);
        controller.LoadingPanel = loading;
    }

    static void Block(GameObject parent, string name, Vector3 position, Vector3 size, float pitchDegrees, Color color)
    {
        var go = parent.Engine.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitchDegrees * MathUtil.Deg2Rad);
        go.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Color = color });
    }
}
