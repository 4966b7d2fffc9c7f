using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// Sets up an endless run in the gameplay scene: the open start, the track builder, the distance on the HUD
/// in place of the progress strip, and the game-over panel with the distance, the best and the coins.
/// </summary>
public static class EndlessTrackBuilder
{
    /// <summary>Everything a lay needs, made while the scene loads rather than mid-ride.</summary>
    public static void Warm(LevelData start)
    {
        var theme = LevelTheme.Of(start.Theme);
        var pools = EndlessPieces.Shipped;
        EndlessScenery.Warm(theme);
        foreach (var piece in pools.Small.Concat(pools.Medium).Concat(pools.Large))
            foreach (var p in piece.Pieces.Where(p => p.Type is "ramp" or "downramp"))
                LevelBuilder.WedgeMesh(p.Length, p.Height, p.Type == "ramp", LevelBuilder.TrackDepth - 0.04f);
    }

    /// <summary>The open level's root: its theme and time tables, no pieces (the builder lays them).</summary>
    public static LevelInfo Level(Engine e, LevelData data, GameObject parent)
    {
        LevelTheme.Of(data.Theme).Apply(e.RenderSettings);
        var root = e.CreateObject("Level " + data.Name, parent);
        root.AddComponent<ReadFileData>();
        return new LevelInfo(data, root, new Vector3(data.StartX, data.StartY, 0), float.PositiveInfinity);
    }

    public static LevelGenerator Attach(GamePlayDesign controller, LevelInfo level, Motorcycle_Controller bike, GameObject canvas)
    {
        var hud = controller.Hud!;
        hud.progressMarker.GameObject.Transform.Parent?.GameObject.SetActive(false);
        // No time limit to beat here: the star bar gives way to the distance, under the coins.
        controller._starTimerBarHandler?.GameObject.SetActive(false);
        var distance = Ui.Text(hud.GameObject, "DistanceText", "0 m", 40, new Color(255, 230, 120), Ui.At(1f, 0f, -24, 80, 300, 50), TextAlign.Right, bold: true);
        distance.Shadow = new Color(0, 0, 0, 160);
        var generator = level.Root.AddComponent(new LevelGenerator
        {
            start = level.Data,
            pools = EndlessPieces.Shipped,
            theme = LevelTheme.Of(level.Data.Theme),
            trackParent = level.Root,
            bikeStartPos = bike.body.Position,
            scoreText = distance,
            hints = level.Data.Autopilot,
        });
        controller.EndlessPanel = EndlessGameOver.Build(canvas, controller);
        return generator;
    }
}

/// <summary>The endless mode's game over: the distance of the run against the best, and the coins picked up.</summary>
public sealed class EndlessGameOver : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public GamePlayDesign level = null!;
    public Label distance = null!, best = null!, coins = null!, newBest = null!;

    /// <summary>Stores the run's distance as the best when it beats it, then shows the figures.</summary>
    public void Show()
    {
        var run = Engine.Run.currentScore;
        var stored = level.Progress.BestDistance;
        var beaten = level.Progress.RecordDistance(run);
        if (beaten) Engine.Run.highScore = run;
        distance.Content = LevelGenerator.ShowDistance(run);
        best.Content = LevelGenerator.ShowDistance(Math.Max(run, stored));
        coins.Content = level.collectedCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        newBest.GameObject.SetActive(beaten);
        GameObject.SetActive(true);
        Ads?.logEventWithIntValueParameter("User_Highest_Distance", "HighScroe", (int)level.Progress.BestDistance);
    }

    public static EndlessGameOver Build(GameObject canvas, GamePlayDesign level)
    {
        var gold = new Color(255, 196, 48);
        var shade = Ui.Panel(canvas, "GameOverPanel", new Color(0, 0, 0, 150));
        var box = Ui.Panel(shade, "Box", Ui.PanelColor, Ui.Centered(0, 0, 780, 500), cornerRadius: 28);
        Ui.Text(box, "Title", "GAME OVER", 52, gold, Ui.At(0.5f, 0f, 0, 22, 720, 64), bold: true);
        Label Row(string caption, int i)
        {
            Ui.Text(box, caption.Replace(" ", "") + "Caption", caption, 30, Color.White, Ui.At(0f, 0f, 80, 120 + i * 64, 320, 50), TextAlign.Left, bold: true);
            return Ui.Text(box, caption.Replace(" ", "") + "Value", "", 36, gold, Ui.At(1f, 0f, -80, 120 + i * 64, 300, 50), TextAlign.Right, bold: true);
        }
        var panel = shade.AddComponent(new EndlessGameOver { level = level, Ads = level.Ads });
        panel.distance = Row("DISTANCE", 0);
        panel.best = Row("BEST", 1);
        panel.coins = Row("COINS", 2);
        panel.newBest = Ui.Text(box, "NewBest", "NEW BEST!", 30, new Color(120, 230, 120), Ui.At(0.5f, 0f, 0, 320, 400, 44), bold: true);
        var restart = Ui.Button(box, "RestartButton", "RESTART", () => level.GameButtonDesign("restart"), Ui.At(0.5f, 1f, -130, -30, 230, 70), fontSize: 25);
        restart.FocusFirst = true;
        Ui.Button(box, "HomeButton", "HOME", () => level.GameButtonDesign("FailHomePressed"), Ui.At(0.5f, 1f, 130, -30, 230, 70), fontSize: 25);
        shade.SetActive(false);
        return panel;
    }
}
