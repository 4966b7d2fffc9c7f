/*
 * Holds one node's components and active flags, and tells the engine when a component is added or
 * the node starts or stops being active. Whether a node is effectively active depends on its own
 * flag, its destroyed state and its parent's effective flag, so the result is cached and pushed
 * down the tree by RefreshActive. SetActive leads there directly, and Transform.SetParent leads
 * there through OnParentChanged. The component lookups skip destroyed components and walk the tree
 * through Transform.
 */
using Skyramp.Platform.Scenes;

namespace Skyramp.Platform.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, a layer, an active flag and a list of components.
/// Created through <see cref="Engine.CreateObject"/> so that it always belongs to one engine and one scene.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    /// <summary>
    /// Written only by RefreshActive. It starts false while activeSelf starts true, so a new object
    /// counts as inactive until its first refresh.
    /// </summary>
    bool activeInHierarchy;

    internal GameObject(Engine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        OwnScene = scene;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene that owns this object (its root's); null while it is kept across scene loads.</summary>
    public Scene? Scene => Root.OwnScene;
    /// <summary>
    /// Scene reads this from the root, so a value left on a child does not count there while the
    /// child has a parent.
    /// </summary>
    internal Scene? OwnScene { get; set; }

    public GameObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.GameObject;
        }
    }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Destroyed, or to be destroyed at the end of this frame.</summary>
    public bool IsBeingDestroyed => DestroyQueued || IsDestroyed;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        // The component is attached and listed before the engine hears of it, so code reached from
        // OnComponentAdded can already find it with GetComponent.
        component.Attach(this);
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active either. Otherwise the search is depth first: own components, then each child's
        // subtree in sibling order.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        // The caller's loop body runs between yields and may move children, so the loop walks a
        // copy of the list.
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    /// <summary>
    /// The search starts at this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The child at an index, as scene content often refers to children by order.</summary>
    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    public GameObject? FindChild(string path) => Transform.Find(path)?.GameObject;

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnParentChanged()
    {
        // An object that becomes a root without a scene of its own joins the active scene; one
        // that already has a scene keeps it.
        if (Transform.Parent == null) OwnScene ??= Engine.Scenes.ActiveScene;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var now = activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        // Descendants depend on this flag, so if it stays the same they need no visit. Switching
        // on a child under an inactive parent stops here with false; the child turns active later,
        // when the parent's refresh reaches it.
        if (now == activeInHierarchy) return;
        // Stored before the recursion, because each child reads its parent's flag.
        activeInHierarchy = now;
        if (now)
        {
            // Parents come on before their children. Both lists are copied because the engine
            // calls may change them.
            foreach (var c in components.ToArray()) Engine.OnBecameActive(c);
            foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
        }
        else
        {
            // The reverse order of switching on: the subtree goes inactive before this object's
            // own components are told.
            foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
            foreach (var c in components.ToArray()) Engine.OnBecameInactive(c);
        }
    }

    public override string ToString() => $"GameObject({Name})";
}
