using Skyramp.App;
using Skyramp.Game.State;
using Skyramp.Platform.Store;
using Skyramp.Tests.App;

namespace Skyramp.Tests.Menu;

/// <summary>
/// Every label of every menu screen and level panel, in both languages and at a large and a small window,
/// measured with the shipped font's advances: it fits its box, no text runs over another, no control over another.
/// </summary>
[Collection("GlobalState")]
public class TextFitTests
{
    public static TheoryData<string, int, int> Screens => new()
    {
        { Lang.English, 1280, 720 },
        { Lang.Arabic, 1280, 720 },
        { Lang.English, 800, 450 },
        { Lang.Arabic, 800, 450 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_fits_its_box_and_clears_the_others(string language, int width, int height)
    {
        var faults = new List<string>();
        var prefs = PrefStore.InMemory();
        PanelWalk.Seed(prefs, language);
        using (var game = new HeadlessGame(prefs, rethrowErrors: true))
        {
            game.Renderer.Width = width;
            game.Renderer.Height = height;
            Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
            game.Step(30);
            foreach (var stop in PanelWalk.Menu(game.Engine, game.Step))
                faults.AddRange(Check(game.Engine, language).Select(f => $"{stop}: {f}"));
        }
        using (var game = new HeadlessGame(PrefsFor(language), rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 2) }))
        {
            game.Renderer.Width = width;
            game.Renderer.Height = height;
            Assert.True(game.RunUntil(() => Game.Play.GamePlayDesign.In(game.Engine)?.Panels != null, 600));
            var stops = new List<string>();
            foreach (var stop in PanelWalk.Level(game.Engine, game.Step))
            {
                stops.Add(stop);
                faults.AddRange(Check(game.Engine, language).Select(f => $"{stop}: {f}"));
                if (stop == "level-hud") faults.AddRange(CallOutsInTheWay(game.Engine));
            }
            Assert.Contains("level-bike-unlocked", stops);
        }
        using (var game = new HeadlessGame(PrefsFor(language), rethrowErrors: true, options: new Options { Play = (GameConstants.RaceModeID, 1) }))
        {
            game.Renderer.Width = width;
            game.Renderer.Height = height;
            Assert.True(game.RunUntil(() => Game.Play.RacingGameplay.In(game.Engine) != null, 600));
            foreach (var stop in RaceWalk.Race(game.Engine, game.Step))
                faults.AddRange(Check(game.Engine, language).Select(f => $"{stop}: {f}"));
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>The flip, air-time and checkpoint call-outs can all show at once, over nothing else at the top of the HUD.</summary>
    static IEnumerable<string> CallOutsInTheWay(Platform.Core.Engine e)
    {
        var root = Game.Play.GamePlayDesign.In(e)!.Hud!.GameObject;
        Platform.Rendering.RectF Box(string name) => root.FindChild(name)!.GetComponent<Platform.UI.UIRect>()!.Rect;
        string[] callOuts = ["BackFlip", "FrontFlip", "InAir", "CheckpointBanner"];
        string[] fixedParts = ["ProgressStrip", "LevelNumber", "GameTimer", "CoinBox", "PauseButton"];
        static bool Overlap(Platform.Rendering.RectF a, Platform.Rendering.RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        for (int i = 0; i < callOuts.Length; i++)
            foreach (var other in callOuts.Skip(i + 1).Concat(fixedParts))
                if (Overlap(Box(callOuts[i]), Box(other))) yield return $"level-hud: the call-out {callOuts[i]} covers {other}";
    }

    // Names that stay as they are in every language: the game's, the language button's own, the pause sign, the page arrows.
    static readonly HashSet<string> Untranslated = ["SKYRAMP", "EN / عربي", "ENGLISH", "II", "<", ">"];

    static IEnumerable<string> Check(Platform.Core.Engine e, string language)
    {
        var layout = ScreenLayout.Read(e);
        foreach (var f in layout.Faults()) yield return f;
        foreach (var f in layout.BannerFaults(e)) yield return f;
        if (language != Lang.Arabic) yield break;
        foreach (var t in layout.Texts)
            // The simulated networks' marked test ads speak for the ad layer, in its own words.
            if (!t.Path.StartsWith("TestBanner", StringComparison.Ordinal) && !t.Path.StartsWith("TestAd", StringComparison.Ordinal)
                && !Untranslated.Contains(t.Label.Shown) && WithoutProperNames(t.Label.Shown).Any(char.IsAsciiLetter))
                yield return $"{t.Path}: \"{t.Label.Shown}\" is not in Arabic";
    }

    // Bikes and the other games keep their names.
    static string WithoutProperNames(string text) =>
        Game.Ride.BikeCatalog.All.Select(b => b.Name).Concat(Game.Menu.MenuLinks.Shipped.Promos.Select(p => p.Title))
            .Aggregate(text, (t, name) => t.Replace(name, "", StringComparison.OrdinalIgnoreCase));

    static PrefStore PrefsFor(string language)
    {
        var prefs = PrefStore.InMemory();
        PanelWalk.Seed(prefs, language);
        return prefs;
    }
}
