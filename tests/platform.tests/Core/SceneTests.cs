/*
 * Checks how scene loads are requested, held back, replaced and finished. Loads are asked for by
 * name and take effect when a frame runs, and the returned operation reports progress, completion
 * and cancellation. Setting AllowSceneActivation to false parks a load until it is set back or
 * another load overrides it. Keeper stands for an object that outlives scene switches, of which
 * one may exist.
 */
using Skyramp.Platform.Core;

namespace Skyramp.Tests.Core;

public class SceneTests
{
    sealed class Keeper : Behaviour
    {
        protected override void Awake() => KeepSingleAcrossScenes<Keeper>();
    }

    /// <summary>
    /// The order matters: NameAt counts from zero in this order, so index 1 is Menu.
    /// </summary>
    static TestEngine Make() => new(
        ("Splash", ctx => ctx.Create("keeper").AddComponent<Keeper>()),
        ("Menu", ctx => ctx.Create("menu")),
        ("Play", ctx => ctx.Create("play")));

    [Fact]
    public void HeldLoadWaitsAtNinetyPercent_UntilReleased()
    {
        using var t = Make();
        t.Engine.Scenes.LoadScene("Splash");
        t.Frame();
        var op = t.Engine.Scenes.LoadSceneAsync("Menu");
        // Must be cleared before the next frame, which would otherwise complete the switch.
        op.AllowSceneActivation = false;
        t.Frames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Splash", t.Engine.Scenes.ActiveScene!.Name);
        op.AllowSceneActivation = true;
        t.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", t.Engine.Scenes.ActiveScene!.Name);
        Assert.Null(t.Engine.Find("keeper")?.Scene); // kept across the switch
    }

    [Fact]
    public void ADirectLoadCancelsAHeldLoadOfAnotherScene_SoItCanNeverFireLater()
    {
        using var t = Make();
        t.Engine.Scenes.LoadScene("Splash");
        t.Frame();
        var held = t.Engine.Scenes.LoadSceneAsync("Menu");
        held.AllowSceneActivation = false;
        t.Frame();
        t.Engine.Scenes.LoadScene("Play");
        t.Frame();
        Assert.True(held.IsCancelled);
        Assert.Equal("Play", t.Engine.Scenes.ActiveScene!.Name);
        held.AllowSceneActivation = true; // a late release must not switch
        t.Frames(3);
        Assert.Equal("Play", t.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void ADirectLoadOfTheHeldSceneTakesTheHeldLoadOver()
    {
        using var t = Make();
        t.Engine.Scenes.LoadScene("Splash");
        t.Frame();
        var held = t.Engine.Scenes.LoadSceneAsync("Menu");
        held.AllowSceneActivation = false;
        // No release is needed: asking directly for the scene that is already waiting hands back
        // the same operation and lets it finish.
        var direct = t.Engine.Scenes.LoadScene("Menu");
        t.Frame();
        Assert.Same(held, direct);
        Assert.True(held.IsDone);
        Assert.False(held.IsCancelled);
        // A single menu object shows that the scene was built once, not once for each request.
        Assert.Equal(1, t.Engine.AllObjects.Count(o => o.Name == "menu"));
    }

    [Fact]
    public void ReloadingTheSceneThatMadeAKeptObject_DestroysTheNewDuplicate()
    {
        using var t = Make();
        t.Engine.Scenes.LoadScene("Splash");
        t.Frame();
        var first = t.Engine.Single<Keeper>();
        t.Engine.Scenes.LoadScene("Splash");
        // The reload builds a second keeper, which gives way to the first in its Awake.
        // Destruction comes at the end of a frame, so two frames leave room for it.
        t.Frames(2);
        Assert.Same(first, t.Engine.Single<Keeper>());
        Assert.Single(t.Engine.FindObjectsOfType<Keeper>());
        // An unknown name fails in the call itself, not in a later frame.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Equal("Menu", t.Engine.Scenes.NameAt(1));
    }
}
