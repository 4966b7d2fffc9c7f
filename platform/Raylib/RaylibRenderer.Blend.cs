using Raylib_cs;
using Mesh = Skyramp.Platform.Rendering.Mesh;

namespace Skyramp.Platform.Raylib;

/// <summary>
/// Blending only where something shows through. raylib leaves it on for everything; a software renderer then
/// reads back every pixel an opaque mesh covers to mix it with nothing.
/// </summary>
public sealed partial class RaylibRenderer
{
    readonly Dictionary<Mesh, bool> translucent = [];
    bool blending = true;

    bool Translucent(Mesh mesh)
    {
        if (!translucent.TryGetValue(mesh, out var t))
            translucent[mesh] = t = mesh.Colors.Any(c => c.A < 255);
        return t;
    }

    void Blend(bool on)
    {
        if (on == blending) return;
        blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Blend(false);
    }

    /// <summary>The interface drawn after the world blends, as raylib expects.</summary>
    void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Blend(true);
    }
}
