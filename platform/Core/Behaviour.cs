using System.Collections;

namespace Skyramp.Platform.Core;

/// <summary>
/// A component with a lifecycle: Awake once when its object first becomes active, OnEnable/OnDisable as it
/// becomes live or not, Start before its first Update, Update/FixedUpdate/LateUpdate each frame or physics
/// step while live, OnDestroy at the end. Timed routines and delayed calls belong to their behaviour and
/// stop with it.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool Awakened { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) Engine.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Keeps running while the game is held (<see cref="GameHold"/>): the overlay that holds it, for one.</summary>
    public bool RunsWhileGameHeld { get; set; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    public GameTime Time => Engine.Time;
    public Input.InputSystem Input => Engine.Input;
    public Scenes.SceneManager Scenes => Engine.Scenes;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The window gained or lost the keyboard (the player switched programs), at the start of a frame.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // Contacts, delivered after each physics step to behaviours on the collider's object and on its body's object.

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    // Timed routines

    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    // Delayed calls: a delegate, never a name, so nothing is looked up at run time and a trimmed build keeps them.

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action method, float delay) => Engine.Invokes.Schedule(this, method, delay, 0f);

    public void InvokeRepeating(Action method, float delay, float interval) =>
        Engine.Invokes.Schedule(this, method, delay, Math.Max(interval, 0.0001f));

    /// <summary>Cancels the pending calls of <paramref name="method"/> (the same method on this behaviour).</summary>
    public void CancelInvoke(Action method) => Engine.Invokes.Cancel(this, method);

    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);

    public bool IsInvoking(Action method) => Engine.Invokes.IsPending(this, method);

    // Objects

    public void Destroy(GameObject target, float delay = 0f) => Engine.Destroy(target, delay);
    public void Destroy(Component target) => Engine.Destroy(target);
    public void DontDestroyOnLoad(GameObject target) => Engine.DontDestroyOnLoad(target);

    /// <summary>
    /// The usual guard of an object that survives scene loads: the first one becomes the instance and is kept;
    /// a newer duplicate (from reloading the scene that made it) destroys itself. Returns false for a duplicate.
    /// </summary>
    protected bool KeepSingleAcrossScenes<T>() where T : Behaviour
    {
        if (Engine.Single<T>() is { } kept && kept != this)
        {
            Engine.Destroy(GameObject);
            return false;
        }
        Engine.Set((T)this);
        Engine.DontDestroyOnLoad(GameObject.Root);
        return true;
    }
}
