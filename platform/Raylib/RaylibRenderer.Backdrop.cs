using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyramp.Platform.Logging;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>
/// The held picture: the window's drawing so far, copied into a texture of its size (the copy resolves
/// multisampling, so the picture is what was shown) and copied back at the start of a frame; a driver that
/// will not copy into the window gets one opaque textured quad instead.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlNearest = 0x2600;

    uint backdropFramebuffer;
    Texture2D backdrop;
    bool backdropHeld, backdropBroken, quadOnly, depthStale;

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    static extern void GlBlitFramebuffer(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    static extern void GlBindFramebuffer(uint target, uint framebuffer);

    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    static extern uint GlGetError();

    public bool CanHoldBackdrop => !backdropBroken;
    /// <summary>Frames that drew the held picture in place of what it shows.</summary>
    public int HeldBackdropsDrawn { get; private set; }

    public bool HoldBackdrop()
    {
        if (backdropBroken) return false;
        Rlgl.DrawRenderBatchActive();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (backdropFramebuffer == 0 || backdrop.Width != w || backdrop.Height != h)
        {
            UnloadBackdrop();
            if (!LoadBackdrop(w, h)) return Broken("its texture could not be made");
        }
        while (GlGetError() != 0) { } // earlier calls' errors are not this copy's
        GlBindFramebuffer(GlReadFramebuffer, 0);
        GlBindFramebuffer(GlDrawFramebuffer, backdropFramebuffer);
        GlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit, GlNearest);
        GlBindFramebuffer(GlFramebuffer, 0);
        // Some drivers refuse to resolve a multisampled window into a texture of another format.
        if (GlGetError() != 0) return Broken("the driver refused the copy");
        backdropHeld = true;
        return true;
    }

    public bool BeginFrameFromBackdrop(Rendering.Color clear)
    {
        if (!backdropHeld || backdrop.Width != RL.GetRenderWidth() || backdrop.Height != RL.GetRenderHeight()) return false;
        RL.BeginDrawing();
        frameClear = clear;
        MeshesDrawn = MeshesCulled = VerticesDrawn = 0;
        // The picture covers every pixel's colour; depth is cleared only if a world pass follows it.
        depthStale = true;
        HeldBackdropsDrawn++;
        if (!quadOnly)
        {
            // A copy is cheaper than a textured pass where the driver can make one (no window multisampling).
            while (GlGetError() != 0) { }
            GlBindFramebuffer(GlReadFramebuffer, backdropFramebuffer);
            GlBindFramebuffer(GlDrawFramebuffer, 0);
            GlBlitFramebuffer(0, 0, backdrop.Width, backdrop.Height, 0, 0, backdrop.Width, backdrop.Height, GlColorBufferBit, GlNearest);
            GlBindFramebuffer(GlFramebuffer, 0);
            if (GlGetError() == 0) return true;
            quadOnly = true;
        }
        BeginOpaque();
        // Stored bottom row first, as the window is.
        RL.DrawTexturePro(backdrop, new Rectangle(0, 0, backdrop.Width, -backdrop.Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndOpaque();
        return true;
    }

    /// <summary>Depth and stencil for a world pass drawn over the picture.</summary>
    void ClearDepthIfStale()
    {
        if (!depthStale) return;
        depthStale = false;
        Rlgl.DrawRenderBatchActive();
        GlClear(GlDepthBufferBit | GlStencilBufferBit);
    }

    public void ReleaseBackdrop()
    {
        backdropHeld = false;
        UnloadBackdrop();
    }

    bool LoadBackdrop(int w, int h)
    {
        backdropFramebuffer = Rlgl.LoadFramebuffer();
        var id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        backdrop = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (backdropFramebuffer == 0 || id == 0) return false;
        Rlgl.FramebufferAttach(backdropFramebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(backdropFramebuffer);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    void UnloadBackdrop()
    {
        backdropHeld = false;
        if (backdrop.Id != 0) Rlgl.UnloadTexture(backdrop.Id);
        if (backdropFramebuffer != 0) Rlgl.UnloadFramebuffer(backdropFramebuffer);
        backdrop = default;
        backdropFramebuffer = 0;
    }

    bool Broken(string why)
    {
        backdropBroken = true;
        UnloadBackdrop();
        Log.Warn($"Every frame is drawn in full: {why}.");
        return false;
    }
}
