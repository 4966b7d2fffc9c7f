using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyramp.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>Clearing and presenting a frame, and the frame cap.</summary>
public sealed partial class RaylibRenderer
{
    const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;

    readonly FramePacer pacer = new() { TargetFrameRate = 60 };
    readonly Stopwatch frameClock = Stopwatch.StartNew();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    [DllImport("libc", EntryPoint = "usleep")]
    static extern int USleep(uint microseconds);

    /// <summary>
    /// Colour, depth and stencil in one clear. The window's depth buffer carries stencil bits: clearing depth
    /// alone makes a software renderer keep the stencil pixel by pixel, several times the cost of a plain fill.
    /// </summary>
    static void ClearAll(Rendering.Color c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>
    /// raylib's own cap spins through the last part of every wait; this one sleeps it. The events are read after
    /// the wait, as raylib does, so the next frame sees the newest input.
    /// </summary>
    void Present()
    {
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        var wait = pacer.WaitAfterFrame(frameClock.Elapsed.TotalSeconds);
        if (wait > 0) Sleep(wait);
        RL.PollInputEvents();
    }

    static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux()) _ = USleep((uint)Math.Min(seconds * 1e6, 1e6));
        else Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
