/*
 * Stores a local pose and builds the world matrix from it when asked, caching the result until
 * this node or an ancestor changes. Setters of the local values call Invalidate, which marks the
 * subtree stale, and LocalToWorld recomputes through the parent chain. World position and rotation
 * are not stored: their getters combine the local value with the parent's, and their setters
 * convert back to local. SetParent also updates the child lists and then notifies the GameObject,
 * which refreshes its active state.
 */
using System.Numerics;

namespace Skyramp.Platform.Core;

/// <summary>Position, rotation and scale of an object relative to its parent, with the world values derived on demand.</summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Transform? parent;

    internal Transform(GameObject owner) => GameObject = owner;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;

    public GameObject GameObject { get; }
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; Invalidate(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }

    /// <summary>The cached world matrix of this subtree is stale; most objects never move, so it is kept.</summary>
    void Invalidate()
    {
        // A stale node has only stale descendants, because computing a child's matrix first brings
        // its parent's up to date. The walk can therefore stop here.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.Invalidate();
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];
    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    /// <summary>Moves this transform under another (or to the top), keeping its world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (newParent == parent) return;
        // A cycle would make the walks up the parent chain, such as GameObject.Root, run forever.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        // Read before the links change, since both getters go through the current parent.
        var worldPos = Position;
        var worldRot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        // Clearing the flag lets Invalidate pass its early return and reach the children.
        worldDirty = false;
        Invalidate();
        if (keepWorld)
        {
            // These setters now convert into the new parent's space. Local scale is left as it
            // was, so the world size can change under a scaled parent.
            Position = worldPos;
            Rotation = worldRot;
        }
        // Comes last because the object reads the new parent to settle its scene and active state.
        GameObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The limit is taken after the removal, so int.MaxValue lands at the end: with three
        // siblings, two remain and the index becomes 2.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!worldDirty) return world;
            // Vectors are rows in System.Numerics, so the left matrix applies first: local, then
            // parent.
            world = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
            worldDirty = false;
            return world;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            // Maps the world point back into the parent's space. Under an unrotated parent at x =
            // 10 with scale 2, setting x = 14 stores a local x of 2.
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Composed from the rotations alone, not taken out of the matrix, so scale does not enter.
        // The right operand applies first.
        get => parent == null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>Rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied z, x, y like most engines.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            // Each name is matched against direct children only, and the first in sibling order
            // wins when names repeat.
            current = current.children.FirstOrDefault(c => c.GameObject.Name == name);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>
    /// Unlike SetParent, this keeps no world pose and does not call OnParentChanged, so it triggers
    /// no active refresh and assigns no scene.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        worldDirty = false;
        Invalidate();
    }
}
