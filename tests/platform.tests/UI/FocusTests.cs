using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;
using Skyramp.Tests.Core;

namespace Skyramp.Tests.UI;

public class FocusTests
{
    sealed class Fixture : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly ScriptedInput Input = new();
        public readonly Engine Engine;
        public readonly GameObject Canvas;
        public readonly List<string> Clicks = [];

        public Fixture()
        {
            Engine = new Engine(new EngineOptions { Clock = Clock, Renderer = new NullRenderer(1280, 720), InputDevices = [Input], RethrowErrors = true });
            Canvas = Ui.Canvas(Engine, "Canvas");
        }

        public Button Add(GameObject parent, string name, float x, float y, float w = 120, float h = 60) =>
            Ui.Button(parent, name, name, () => Clicks.Add(name), Ui.Centered(x, y, w, h));

        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); }
        }

        public void Tap(Key k)
        {
            Input.Tap(k);
            Frame(2);
        }

        public string? Focused => Engine.UI.Focused?.GameObject.Name;

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// A 3 x 3 grid, a wide bar straight below its left column and a small button below and to the side of it:
    /// measured between centres the small one looks nearer, measured between rectangles the bar is.
    /// </summary>
    static Fixture Grid()
    {
        var f = new Fixture();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                f.Add(f.Canvas, $"r{row}c{col}", -400 + col * 160, -250 + row * 100);
        f.Add(f.Canvas, "bar", 80, 150, 1000, 60);
        f.Add(f.Canvas, "side", -200, 40, 100, 50);
        f.Frame(2);
        return f;
    }

    [Theory]
    // focused, input -> focused after
    [InlineData("r1c1", "key:Right", "r1c2")]
    [InlineData("r1c1", "key:Up", "r0c1")]
    [InlineData("r1c1", "key:Left", "r1c0")]
    [InlineData("r1c2", "key:Down", "r2c2")]
    [InlineData("r0c0", "key:Up", "r0c0")]        // nothing above: the focus stays
    [InlineData("r2c0", "key:Down", "bar")]       // the wide bar is straight below, the small button off to the side
    [InlineData("r2c1", "key:Down", "side")]
    [InlineData("r1c1", "pad:DpadRight", "r1c2")]
    [InlineData("r1c1", "stick:down", "r2c1")]
    public void ArrowsPadAndStickGoToTheNearestControlThatWay(string from, string input, string expected)
    {
        using var f = Grid();
        f.Engine.UI.Focus(f.Engine.ComponentsOf<Button>().Single(b => b.GameObject.Name == from));
        var (kind, name) = (input.Split(':')[0], input.Split(':')[1]);
        switch (kind)
        {
            case "key": f.Input.Tap(Enum.Parse<Key>(name)); break;
            case "pad": f.Input.Hold(Enum.Parse<GamepadButton>(name)); break;
            default: f.Input.SetAxis(GamepadAxis.LeftY, 0.9f); break;
        }
        f.Frame();
        f.Input.ReleaseAll();
        f.Frame();
        Assert.Equal(expected, f.Focused);
    }

    [Fact]
    public void TabCyclesInReadingOrder_AndShiftTabGoesBack()
    {
        using var f = new Fixture();
        foreach (var (name, x, y) in new[] { ("b", 100f, -100f), ("a", -100f, -100f), ("c", 0f, 100f) }) f.Add(f.Canvas, name, x, y);
        f.Frame(2);
        Assert.Equal("a", f.Focused); // the first in reading order, from the moment the screen is there
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { f.Tap(Key.Tab); seen.Add(f.Focused); }
        Assert.Equal(["b", "c", "a"], seen);
        f.Input.Hold(Key.LeftShift);
        seen.Clear();
        for (int i = 0; i < 3; i++) { f.Tap(Key.Tab); seen.Add(f.Focused); }
        Assert.Equal(["c", "b", "a"], seen);
    }

    [Fact]
    public void AnOpeningPanelFocusesItsMainAction_NeverAPaidOne_AndKeysHeldAsItOpensPressNothing()
    {
        using var f = new Fixture();
        var panel = Ui.Panel(f.Canvas, "panel", Ui.PanelColor);
        f.Add(panel, "PAY", 0, -200).Spends = true;  // first in reading order, but it spends
        f.Add(panel, "NO THANKS", -150, 100);
        f.Add(panel, "NEXT", 150, 100).FocusFirst = true;
        panel.SetActive(false);
        f.Frame();
        Assert.Null(f.Focused);

        // Riding into the panel: gas (an arrow) and jump (Space) are held when it opens.
        f.Input.Hold(Key.Up);
        f.Input.Hold(Key.Space);
        f.Frame(3);
        panel.SetActive(true);
        f.Frame(40);
        Assert.Equal("NEXT", f.Focused);
        Assert.True(f.Engine.UI.FocusShown);
        Assert.Empty(f.Clicks);

        f.Input.Release(Key.Space);
        f.Input.Release(Key.Up);
        f.Frame();
        f.Tap(Key.Space); // a fresh press is the player's answer
        Assert.Equal(["NEXT"], f.Clicks);
        f.Tap(Key.Up);
        Assert.Equal("PAY", f.Focused); // and the arrows work again once let go
    }

    [Fact]
    public void AfterTheMouseTheFirstKeyOnlyShowsTheFocusAgain()
    {
        using var f = new Fixture();
        f.Add(f.Canvas, "left", -200, 0);
        f.Add(f.Canvas, "right", 200, 0);
        f.Frame(2);
        f.Input.PointerDown(new System.Numerics.Vector2(840, 360)); // "right"
        f.Frame();
        f.Input.PointerUp();
        f.Frame();
        Assert.Equal(["right"], f.Clicks);
        Assert.False(f.Engine.UI.FocusShown);
        f.Tap(Key.Enter);
        Assert.Equal(["right"], f.Clicks); // no press of a control the player cannot see is focused
        Assert.True(f.Engine.UI.FocusShown);
        f.Tap(Key.Left);
        Assert.Equal("left", f.Focused);
    }
}
