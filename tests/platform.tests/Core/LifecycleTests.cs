/*
 * Pins down the order of a behaviour's lifecycle calls, the moment a destroyed object goes, what
 * finders return and how an error is contained. Most tests attach a Recorder that adds lines such
 * as "a.Awake" to a list, then compare that list after each step. A component added to an active
 * object wakes inside AddComponent, while one made by a scene waits until the whole scene is
 * built; Start and Update come with a later frame.
 */
using Skyramp.Platform.Core;

namespace Skyramp.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ObjectsOfASceneAllWakeBeforeAnyStarts_AndStartRunsBeforeTheFirstUpdate()
    {
        var journal = new List<string>();
        using var t = new TestEngine(("S", ctx =>
        {
            ctx.Create("a").AddComponent(new Recorder { Id = "a", Journal = journal });
            ctx.Create("b").AddComponent(new Recorder { Id = "b", Journal = journal });
            Assert.Empty(journal); // nothing wakes while the scene is still being built
        }
        ));
        // LoadScene only asks for the scene: the next frame builds it and wakes its objects, and
        // the frame after that starts and updates them.
        t.Engine.Scenes.LoadScene("S");
        t.Frame();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        t.Frame();
        // FixedUpdate is left out because the number of physics steps in a frame depends on the
        // time gathered so far.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], journal.Where(j => !j.EndsWith("FixedUpdate", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildren_AndAnInactiveObjectWakesOnlyWhenActivated()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("p");
        var child = t.Engine.CreateObject("c", parent);
        var r = child.AddComponent(new Recorder { Id = "c", Journal = journal });
        // No frame runs in this part, so the journal shows that waking happens inside AddComponent
        // and disabling inside SetActive.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable"], journal);

        journal.Clear();
        var sleeper = t.Engine.CreateObject("s");
        sleeper.SetActive(false);
        sleeper.AddComponent(new Recorder { Id = "s", Journal = journal });
        t.Frames(3);
        Assert.Empty(journal); // no Awake, no Update while inactive
        sleeper.SetActive(true);
        Assert.Equal(["s.Awake", "s.OnEnable"], journal);
        // The component itself was never disabled; its inactive parent alone makes this false.
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame_WithDisableThenDestroy()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var go = t.Engine.CreateObject("x");
        go.Tag = "Finish";
        go.AddComponent(new Recorder { Id = "x", Journal = journal });
        t.Frame();
        t.Engine.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.Null(t.Engine.FindWithTag("Finish")); // already gone for finders
        t.Frame();
        Assert.True(go.IsDestroyed);
        // Only the end is compared, since the frames before it add Start and Update lines.
        Assert.EndsWith("x.OnDisable,x.OnDestroy", string.Join(",", journal));
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        using var t = new TestEngine();
        var go = t.Engine.CreateObject("x");
        t.Engine.Destroy(go, 1f);
        t.Engine.Time.TimeScale = 0;
        // 120 frames are two seconds of real time, twice the delay, so only scaled time can be
        // keeping the object alive.
        t.Frames(120);
        Assert.False(go.IsDestroyed);
        t.Engine.Time.TimeScale = 1;
        // Sixty frames make up the second, and one more leaves room for rounding.
        t.Frames(61);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void FindersSeeOnlyActiveObjects_ByTagAndByType()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("a");
        a.Tag = "Player";
        a.AddComponent<Recorder>();
        var b = t.Engine.CreateObject("b");
        b.Tag = "Player";
        b.AddComponent<Recorder>();
        b.SetActive(false);
        Assert.Single(t.Engine.FindGameObjectsWithTag("Player"));
        Assert.Single(t.Engine.FindObjectsOfType<Recorder>());
        Assert.Equal(2, t.Engine.FindObjectsOfType<Recorder>(includeInactive: true).Count());
        // The search is by base class, so a Recorder answers to Behaviour; b is inactive and
        // cannot be the one found.
        Assert.Same(a.GetComponent<Recorder>(), t.Engine.FindObjectOfType<Behaviour>());
    }

    [Fact]
    public void AnErrorInOneBehaviourIsLogged_AndTheFrameGoesOn()
    {
        // RethrowErrors is not set here, so the engine collects the exception in Errors and does
        // not pass it out of Tick.
        var engine = new Engine(new EngineOptions { Clock = new ManualClock() });
        var journal = new List<string>();
        // Created before the good one, so the frame has to get past the throw to reach g.Update.
        engine.CreateObject("bad").AddComponent<Throws>();
        engine.CreateObject("good").AddComponent(new Recorder { Id = "g", Journal = journal });
        engine.Tick();
        engine.Tick();
        Assert.Contains("g.Update", journal);
        Assert.Contains(engine.Errors, e => e.Context.StartsWith("Throws.Update", System.StringComparison.Ordinal));
    }

    sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
