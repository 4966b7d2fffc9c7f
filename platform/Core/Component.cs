namespace Skyramp.Platform.Core;

/// <summary>Anything attached to an object: behaviours, renderers, colliders, interface elements.</summary>
// Kept through trimming: the engine finds components by the interfaces they carry.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.Interfaces)]
public abstract class Component
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }
    internal bool IsAttached => gameObject != null;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called once the component is attached, before any lifecycle call.</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Called once when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnDetached() { }
}
