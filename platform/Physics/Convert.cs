/*
 * Converts between System.Numerics and Jitter2 types component by component, without changing axes
 * or scale.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Skyramp.Platform.Physics;

static class J
{
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Nothing here normalises q, so pass a unit quaternion.
    /// </summary>
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));
}
