using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Menu;

public class StatsPanelTests
{
    [Fact]
    public void InArabicEveryRowReadsFromTheRight_AndTurnsBackInEnglish()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetString(GameConstants.currentLanguage, Lang.Arabic);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var m = MainMenu.In(game.Engine)!;
        m.ShowStats();
        game.Step(2);
        var box = m.statsPanel!.FindChild("Box")!;
        var names = box.Transform.Children.Select(t => t.GameObject).Where(g => g.Name.EndsWith("Name", StringComparison.Ordinal)).ToList();
        Assert.Equal(7, names.Count);

        void Rows(bool fromTheRight)
        {
            var panel = box.GetComponent<UIRect>()!.Rect;
            foreach (var name in names)
            {
                var value = box.FindChild(name.Name[..^4] + "Value")!;
                var (n, v) = (name.GetComponent<UIRect>()!.Rect, value.GetComponent<UIRect>()!.Rect);
                var label = value.GetComponent<Label>()!;
                if (fromTheRight)
                {
                    Assert.True(n.Center.X > v.Center.X, $"{name.Name} at {n.X:0} should stand right of its value at {v.X:0}");
                    Assert.Equal(panel.Right - 40, n.Right, 1f);
                    Assert.Equal(TextAlign.Left, label.Align); // the figure keeps to the panel's left edge
                }
                else
                {
                    Assert.True(n.Center.X < v.Center.X, $"{name.Name} at {n.X:0} should stand left of its value at {v.X:0}");
                    Assert.Equal(panel.X + 40, n.X, 1f);
                    Assert.Equal(TextAlign.Right, label.Align);
                }
            }
        }
        Rows(fromTheRight: true);
        // The figures, with an Arabic unit or without, start at one edge: one column, not two.
        var layout = Skyramp.Tests.App.ScreenLayout.Read(game.Engine);
        var starts = layout.Texts.Where(t => t.Path.StartsWith("Canvas/StatsPanel/Box/", StringComparison.Ordinal) && t.Path.EndsWith("Value", StringComparison.Ordinal))
            .Select(t => t.Lines[0].Box.X).ToList();
        Assert.Equal(7, starts.Count);
        Assert.True(starts.Max() - starts.Min() < 2, $"the figures start at {string.Join(", ", starts.Select(x => x.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Lang.Set(game.Engine, Lang.English);
        game.Step(2);
        Rows(fromTheRight: false);
        Lang.Set(game.Engine, Lang.Arabic);
        game.Step(2);
        Rows(fromTheRight: true);
    }

    /// <summary>Each volume label stands before its slider in reading order, clear of the ring a focused slider wears.</summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void EachVolumeLabel_StandsBeforeItsSlider_ClearOfItsRing(string language)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetString(GameConstants.currentLanguage, language == "Arabic" ? Lang.Arabic : Lang.English);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var m = MainMenu.In(game.Engine)!;
        m.MainMenuButtons("setting");
        game.Step(2);
        var layout = Skyramp.Tests.App.ScreenLayout.Read(game.Engine);
        foreach (var (label, slider) in new[] { ("VolumeLabel", "VolumeSlider"), ("EffectsVolumeLabel", "EffectsVolumeSlider") })
        {
            var ink = layout.Texts.Single(t => t.Path.EndsWith("/" + label, StringComparison.Ordinal)).Lines[0].Box;
            var bar = m.settingPanel!.FindChild("Rows/" + slider)!.GetComponent<UIRect>()!.Rect;
            var gap = language == "Arabic" ? ink.X - bar.Right : bar.X - ink.Right;
            Assert.True(gap >= 12, $"{label} is {gap:0} px from its slider");
        }
    }
}
