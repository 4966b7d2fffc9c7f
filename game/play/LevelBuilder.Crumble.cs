using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

// A crumbling bridge: planks that hold until a wheel touches them, then drop a moment later.
public static partial class LevelBuilder
{
    public const float PlankLength = 3f, PlankThickness = 0.45f;
    static readonly Color PlankColor = new(150, 104, 62);

    /// <summary>Planks end to end from x, their tops at y; each has a held body of its own, so a wheel's touch lets it fall.</summary>
    static void Crumble(GameObject root, LevelData.Piece p, Color? color)
    {
        var count = Math.Max(1, (int)MathF.Round(p.Length / PlankLength));
        var length = p.Length / count;
        var thick = p.Height > 0 ? p.Height : PlankThickness;
        for (int i = 0; i < count; i++)
        {
            // A hair short of its neighbours, so one plank's fall never drags the next.
            var plank = Box(root, "CrumblePlank", "Ground", new Vector3(p.X + (i + 0.5f) * length, p.Y - thick / 2, 0), new Vector3(length - 0.06f, thick, TrackDepth),
                i % 2 == 0 ? color ?? PlankColor : Darker(color ?? PlankColor, 0.88f));
            plank.AddComponent(new Rigidbody { Mass = 40, IsKinematic = true, Constraints = RigidbodyConstraints.RidePlane });
        }
    }
}
