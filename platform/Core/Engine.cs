using System.Numerics;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Input;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Platform.Core;

/// <summary>What an engine is built from; the composition root picks real or headless parts.</summary>
public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new ManualClock();
    public IRenderer Renderer { get; init; } = new NullRenderer();
    public IInputDevice[] InputDevices { get; init; } = [];
    public IAudioDevice? Audio { get; init; }
    public PrefStore? Prefs { get; init; }
    public string DataDir { get; init; } = Path.GetTempPath();
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Prepare scenes on worker threads. Off for headless runs, so that they repeat frame for frame.</summary>
    public bool BackgroundLoading { get; init; }
    /// <summary>Throw errors from behaviours instead of logging them (tests).</summary>
    public bool RethrowErrors { get; init; }
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// One running game: its objects and scenes, clock, input, interface, store, sound and drawing.
/// <see cref="Tick"/> runs one frame: input, fixed physics steps, updates, routines, delayed calls,
/// late updates, the pending scene switch, destruction, then drawing.
/// </summary>
public sealed class Engine : IDisposable
{
    readonly IClock clock;
    readonly List<GameObject> objects = [];
    readonly List<Behaviour> behaviours = [];
    Behaviour[] snapshot = [];
    bool snapshotDirty;
    readonly Dictionary<Type, List<Component>> byType = [];
    readonly List<Behaviour> pendingWake = [];
    readonly List<object> destroyQueue = [];
    readonly List<(GameObject Target, double Due)> delayedDestroys = [];
    readonly List<(string Context, Exception Error)> errors = [];
    readonly Scene bootScene;
    int deferDepth;
    double lastNow;
    double fixedAccumulator;
    bool sceneBuilt;
    readonly int maxFixedSteps;
    readonly bool rethrow;

    public Engine(EngineOptions options)
    {
        clock = options.Clock;
        lastNow = clock.Now;
        Renderer = options.Renderer;
        Input = new InputSystem(options.InputDevices);
        Audio = options.Audio ?? new SilentAudioDevice(() => Time.UnscaledTime);
        Prefs = options.Prefs ?? PrefStore.InMemory();
        DataDir = options.DataDir;
        Random = new Random(options.Seed);
        Seed = options.Seed;
        BackgroundLoading = options.BackgroundLoading;
        rethrow = options.RethrowErrors;
        maxFixedSteps = options.MaxFixedStepsPerFrame;
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        UI = new UISystem(this);
        Physics = new Physics.PhysicsWorld(this);
        Hold = new GameHold(this);
        bootScene = new Scene("(boot)", -1) { IsLoaded = true };
    }

    public GameTime Time { get; } = new();
    public InputSystem Input { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public UISystem UI { get; }
    public IRenderer Renderer { get; }
    public IAudioDevice Audio { get; }
    public PrefStore Prefs { get; }
    public RenderSettings RenderSettings { get; private set; } = new();
    public string DataDir { get; }
    public Random Random { get; }
    public int Seed { get; }
    public bool BackgroundLoading { get; }
    /// <summary>Rigid bodies, colliders and joints of this engine, stepped in the fixed step.</summary>
    public Physics.PhysicsWorld Physics { get; }
    /// <summary>Holds the game behind a full-screen overlay (an ad), as a phone pauses an app behind another window.</summary>
    public GameHold Hold { get; }
    public bool QuitRequested { get; private set; }

    readonly Dictionary<Type, object> shared = [];

    /// <summary>The object of type <typeparamref name="T"/> hung on this engine (a game's run state), if any.</summary>
    public T? Get<T>() where T : class => shared.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Hangs one object per type on this engine, so that two engines in one process never share it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null) shared.Remove(typeof(T));
        else shared[typeof(T)] = value;
    }

    /// <summary>The live single behaviour of its kind in this engine (a scene controller, a kept-alive service).</summary>
    public T? Single<T>() where T : Behaviour => Get<T>() is { IsDestroyed: false } b ? b : null;
    /// <summary>The window has the keyboard; changes reach behaviours through <see cref="Behaviour.OnApplicationFocus"/>.</summary>
    public bool HasFocus { get; private set; } = true;
    public IReadOnlyList<(string Context, Exception Error)> Errors => errors;
    public IReadOnlyList<GameObject> AllObjects => objects;

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void Quit() => QuitRequested = true;

    // Objects

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, parent == null ? Scenes.ActiveScene ?? bootScene : null);
        objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        else go.RefreshActive();
        return go;
    }

    /// <summary>Keeps an object (and its children) alive through scene switches.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null) throw new InvalidOperationException("Only a root object can be kept across scenes.");
        go.OwnScene = null;
    }

    /// <summary>Destroys an object at the end of the frame, or after a delay of scaled time.</summary>
    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        if (delay > 0) { delayedDestroys.Add((go, Time.Time + delay)); return; }
        go.DestroyQueued = true;
        destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        destroyQueue.Add(c);
    }

    public GameObject? FindWithTag(string tag) =>
        objects.FirstOrDefault(o => o.ActiveInHierarchy && !o.DestroyQueued && o.Tag == tag);

    public IEnumerable<GameObject> FindGameObjectsWithTag(string tag) =>
        objects.Where(o => o.ActiveInHierarchy && !o.DestroyQueued && o.Tag == tag).ToArray();

    public GameObject? Find(string name) => objects.FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        ComponentsOf<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        ComponentsOf<T>(includeInactive).ToArray();

    /// <summary>Live components of a type (or deriving from it), in creation order.</summary>
    public IEnumerable<T> ComponentsOf<T>(bool includeInactive = false) where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) yield break;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || c.GameObject.DestroyQueued) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchy) continue;
            yield return (T)(object)c;
        }
    }

    // Lifecycle plumbing, called by objects and components

    internal void OnComponentAdded(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = [];
            list.Add(c);
        }
        foreach (var i in c.GetType().GetInterfaces())
        {
            if (!byType.TryGetValue(i, out var list)) byType[i] = list = [];
            list.Add(c);
        }
        Guard(c, "OnAttached", c.OnAttached);
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            snapshotDirty = true;
        }
        if (c.GameObject.ActiveInHierarchy) OnBecameActive(c);
    }

    internal void OnBecameActive(Component c)
    {
        if (c is not Behaviour b || b.IsDestroyed) return;
        if (deferDepth > 0) { if (!pendingWake.Contains(b)) pendingWake.Add(b); return; }
        Wake(b);
    }

    void Wake(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.Awakened)
        {
            b.Awakened = true;
            Guard(b, "Awake", b.Awake);
        }
        if (b.Enabled && !b.EnabledCalled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed)
        {
            b.EnabledCalled = true;
            Guard(b, "OnEnable", b.OnEnable);
        }
    }

    internal void OnBecameInactive(Component c)
    {
        if (c is not Behaviour b) return;
        pendingWake.Remove(b);
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b, "OnDisable", b.OnDisable);
        }
        Routines.StopAll(b); // routines end with their object's activity, as players of most engines expect
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) { if (deferDepth > 0) pendingWake.Add(b); else Wake(b); }
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b, "OnDisable", b.OnDisable);
        }
    }

    internal void BuildScene(Scene scene, Action<SceneBuildContext> build)
    {
        RenderSettings = new RenderSettings();
        WorldStill = false; // what it kept belongs to the scene that went
        stillPasses.Clear();
        deferDepth++;
        try { build(new SceneBuildContext(this, scene)); }
        catch (Exception e) { ReportError($"Building scene '{scene.Name}'", e); }
        finally { deferDepth--; }
        // Every object of the scene exists before the first wakes, so references between them resolve.
        var wake = pendingWake.ToArray();
        pendingWake.Clear();
        foreach (var b in wake) Wake(b);
        sceneBuilt = true;
    }

    internal void DestroySceneObjects(Scene scene)
    {
        // Objects made before the first scene go with the first switch too.
        foreach (var root in objects.Where(o => o.Transform.Parent == null && (o.OwnScene == scene || o.OwnScene == bootScene)).ToArray())
            DestroyNow(root);
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        var wasActive = go.ActiveInHierarchy;
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c, wasActive);
        go.IsDestroyed = true;
        go.Transform.DetachForDestroy();
        objects.Remove(go);
    }

    void DestroyComponentNow(Component c, bool objectWasActive)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled && objectWasActive) { b.EnabledCalled = false; Guard(b, "OnDisable", b.OnDisable); }
            if (b.Awakened) Guard(b, "OnDestroy", b.OnDestroy);
            Routines.StopAll(b);
            Invokes.CancelAll(b);
            behaviours.Remove(b);
            pendingWake.Remove(b);
            snapshotDirty = true;
        }
        c.IsDestroyed = true;
        Guard(c, "OnDetached", c.OnDetached);
        foreach (var list in byType.Values) list.Remove(c);
        if (c.IsAttached) c.GameObject.RemoveComponent(c);
    }

    internal void SafeCall(Component c, string what, Action call) => Guard(c, what, call);

    void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { ReportError($"{c.GetType().Name}.{what} on '{(c.IsAttached ? c.GameObject.Name : "?")}'", e); }
    }

    /// <summary>An error in game code: logged, and the frame goes on (tests may ask for it to be thrown).</summary>
    public void ReportError(string context, Exception e)
    {
        errors.Add((context, e));
        Log.Error($"{context}: {e}");
        if (rethrow) throw new InvalidOperationException($"{context}: {e.Message}", e);
    }

    // The frame

    /// <summary>Runs one frame with the time that has passed on the clock since the last one.</summary>
    public void Tick()
    {
        var now = clock.Now;
        var real = (float)Math.Max(0, now - lastNow);
        lastNow = now;
        var unscaled = Math.Min(real, Time.MaximumDeltaTime);
        // A held frame is decided at its start: the game sees no time pass and does not run.
        var held = Hold.IsHeld;
        var scaled = held ? 0f : unscaled * Time.TimeScale;

        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Input.BeginFrame(unscaled);
        if (Renderer.HasFocus != HasFocus) TellFocus(!HasFocus);

        // A scene built last frame starts before its first physics step: the long frame its build took must
        // not step its bodies (by a count that depends on how long that was) before its behaviours see them.
        if (sceneBuilt && !held)
        {
            sceneBuilt = false;
            StartPending(held);
        }
        RunFixedSteps(scaled);

        Time.DeltaTime = scaled;
        Time.Time += scaled;
        UI.ProcessInput(held);
        var live = StartPending(held);
        foreach (var b in live)
            if (b.Started && b.IsActiveAndEnabled && (!held || b.RunsWhileGameHeld)) Guard(b, "Update", b.Update);
        Routines.Resume(Routine.Phase.Update, held);
        Invokes.Run(held);
        foreach (var b in Snapshot())
            if (b.Started && b.IsActiveAndEnabled && (!held || b.RunsWhileGameHeld)) Guard(b, "LateUpdate", b.LateUpdate);
        Routines.Resume(Routine.Phase.EndOfFrame, held);
        Audio.Update();

        RunDelayedDestroys();
        FlushDestroys();
        if (!Hold.IsHeld) Scenes.EndOfFrame(); // a switch waits until the game runs again
        FlushDestroys();
        Draw();
    }

    Behaviour[] StartPending(bool held)
    {
        var live = Snapshot();
        foreach (var b in live)
        {
            if (b.Started || !b.IsActiveAndEnabled || !b.Awakened || (held && !b.RunsWhileGameHeld)) continue;
            b.Started = true;
            Guard(b, "Start", b.Start);
        }
        return live;
    }

    void TellFocus(bool focus)
    {
        HasFocus = focus;
        // Held or not: an overlay's owner and the game under it both want to know.
        foreach (var b in Snapshot())
            if (b.Awakened && b.IsActiveAndEnabled) Guard(b, "OnApplicationFocus", () => b.OnApplicationFocus(focus));
    }

    void RunFixedSteps(float scaled)
    {
        var dt = Time.FixedDeltaTime;
        fixedAccumulator += scaled;
        int steps = 0;
        Time.InFixedStep = true;
        Time.DeltaTime = dt;
        while (fixedAccumulator >= dt - 1e-7 && steps < maxFixedSteps)
        {
            fixedAccumulator -= dt;
            Time.FixedTime += dt;
            steps++;
            foreach (var b in Snapshot())
                if (b.Started && b.IsActiveAndEnabled) Guard(b, "FixedUpdate", b.FixedUpdate);
            try { Physics.Step(dt); }
            catch (Exception e) { ReportError("Physics step", e); }
            Routines.Resume(Routine.Phase.Fixed, held: false);
        }
        if (steps == maxFixedSteps) fixedAccumulator = Math.Min(fixedAccumulator, dt); // drop a backlog rather than spiral
        Time.InFixedStep = false;
    }

    Behaviour[] Snapshot()
    {
        if (snapshotDirty) { snapshot = behaviours.ToArray(); snapshotDirty = false; }
        return snapshot;
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (Time.Time + 1e-9 < due) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(go);
        }
    }

    void FlushDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go);
                else if (item is Component c) DestroyComponentNow(c, c.IsAttached && c.GameObject.ActiveInHierarchy);
            }
        }
    }

    /// <summary>The live list behind <see cref="ComponentsOf{T}"/>, for the frame's hot loops (no enumerator to allocate).</summary>
    internal List<Component>? Registered(Type type) => byType.TryGetValue(type, out var list) ? list : null;

    static bool Live(Component c) => !c.IsDestroyed && !c.GameObject.DestroyQueued && c.GameObject.ActiveInHierarchy;

    readonly BackdropRecorder backdrop = new();

    void Draw()
    {
        // Through the recorder, which draws a held picture of what stood still since the last frames.
        var r = backdrop.For(Renderer);
        Camera? camera = null;
        var cameras = Registered(typeof(Camera));
        if (cameras != null)
            foreach (var c in cameras)
                if (Live(c) && c is Camera { Viewport: null } cam && cam.Enabled && (camera == null || cam.Depth > camera.Depth)) camera = cam;
        var covered = UI.LayOutForDrawing(r);
        r.BeginFrame(camera?.Background ?? RenderSettings.SkyColor);
        worldPass = 0;
        if (camera != null && !covered) DrawWorld(r, camera.View, camera.CullingMask);
        // Corner views (a mini-map) go over the main one and under the interface.
        if (cameras != null && !covered)
            foreach (var c in cameras)
                if (Live(c) && c is Camera { Viewport: { Width: >= 1, Height: >= 1 } } inset && inset.Enabled) DrawWorld(r, inset.View, inset.CullingMask);
        if (WorldStill) stillTaken = true;
        UI.Draw(r);
        r.EndFrame();
    }

    /// <summary>
    /// While set, the world is drawn as it stood in the first frame drawn with it set: behind a panel that takes the
    /// player out of play nothing they follow moves, and a picture that stands still costs the renderer one pass.
    /// </summary>
    public bool WorldStill
    {
        get => worldStill;
        set
        {
            if (worldStill == value) return;
            worldStill = value;
            stillTaken = false;
            foreach (var pass in stillPasses) pass.Meshes.Clear();
        }
    }

    bool worldStill, stillTaken;
    int worldPass;
    readonly List<(CameraView View, List<(Mesh Mesh, Matrix4x4 World, Color Color)> Meshes)> stillPasses = [];

    void DrawWorld(IRenderer r, CameraView view, int mask)
    {
        var index = worldPass++;
        if (WorldStill && stillTaken && index < stillPasses.Count)
        {
            var (stillView, meshes) = stillPasses[index];
            r.BeginWorld(stillView, RenderSettings);
            foreach (var (mesh, world, color) in meshes) r.DrawMesh(mesh, world, color);
            r.EndWorld();
            return;
        }
        List<(Mesh, Matrix4x4, Color)>? kept = null;
        if (WorldStill)
        {
            if (index == stillPasses.Count) stillPasses.Add((view, []));
            kept = stillPasses[index].Meshes;
            kept.Clear();
            stillPasses[index] = (view, kept);
        }
        r.BeginWorld(view, RenderSettings);
        if (Registered(typeof(MeshRenderer)) is { } renderers)
            foreach (var c in renderers)
                if (c is MeshRenderer m && m.Visible && (mask == ~0 || (mask & (1 << c.GameObject.Layer)) != 0) && Live(c))
                {
                    var world = m.Transform.LocalToWorld;
                    r.DrawMesh(m.Mesh, world, m.Color);
                    kept?.Add((m.Mesh, world, m.Color));
                }
        r.EndWorld();
    }

    public void Dispose()
    {
        foreach (var root in objects.Where(o => o.Transform.Parent == null).ToArray()) DestroyNow(root);
        Physics.Dispose();
        Audio.Dispose();
        Renderer.Dispose();
    }
}
