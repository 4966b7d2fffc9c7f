using System.Numerics;

namespace Skyramp.Platform.Rendering;

/// <summary>Whether a bounding sphere can be seen from a camera, checked before a draw call is spent on it.</summary>
public static class FrustumCull
{
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="far">Metres beyond which nothing is drawn.</param>
    public static bool Outside(CameraView v, float aspect, float far, Vector3 center, float radius)
    {
        var forward = v.Target - v.Position;
        if (forward.LengthSquared() < 1e-12f) return false;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, v.Up);
        if (right.LengthSquared() < 1e-12f) return false;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);

        var rel = center - v.Position;
        var depth = Vector3.Dot(rel, forward);
        if (depth + radius < v.Near || depth - radius > far) return true;

        if (v.OrthoHeight > 0)
        {
            // A box of straight sides: only what lies over the picture counts.
            var halfH = v.OrthoHeight / 2;
            return MathF.Abs(Vector3.Dot(rel, up)) - radius > halfH || MathF.Abs(Vector3.Dot(rel, right)) - radius > halfH * aspect;
        }
        // Each side plane: the sphere is outside when its centre lies further than its radius beyond the plane.
        var tanY = MathF.Tan(v.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        return Beyond(Vector3.Dot(rel, up), depth, tanY, radius) || Beyond(Vector3.Dot(rel, right), depth, tanX, radius);
    }

    static bool Beyond(float lateral, float depth, float tan, float radius) =>
        (MathF.Abs(lateral) - depth * tan) / MathF.Sqrt(1 + tan * tan) > radius;
}
