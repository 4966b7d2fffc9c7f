using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;

namespace Skyramp.Platform.Raylib;

// Keeping the screen awake: raylib and its window library offer nothing for it, so the X server is told
// directly, on a connection of our own, that the player is there.
public sealed unsafe partial class RaylibRenderer
{
    const string X11Library = "libX11.so.6";
    [DllImport(X11Library)] static extern int XResetScreenSaver(IntPtr display);
    [DllImport(X11Library, EntryPoint = "XFlush")] static extern int XFlushDisplay(IntPtr display);

    IntPtr screenSaverDisplay;
    ScreenSaverHold? screenSaver;

    /// <summary>Answers false where there is no X server to tell (the screen may then sleep during a ride).</summary>
    public bool KeepScreenAwake(bool awake)
    {
        if (screenSaver == null)
        {
            if (!awake) return true;
            if (!OperatingSystem.IsLinux() || X11Clicks.Connect() is not { } display || display == IntPtr.Zero) return false;
            screenSaverDisplay = display;
            var clock = Stopwatch.StartNew();
            screenSaver = new ScreenSaverHold(ResetScreenSaver, () => clock.Elapsed.TotalSeconds);
        }
        screenSaver.Hold(awake);
        return true;
    }

    bool ResetScreenSaver()
    {
        try
        {
            XResetScreenSaver(screenSaverDisplay);
            XFlushDisplay(screenSaverDisplay);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("The screen saver cannot be held off: " + e.Message);
            return false;
        }
    }

    void CloseScreenSaverDisplay()
    {
        screenSaver = null;
        X11Clicks.Disconnect(screenSaverDisplay);
        screenSaverDisplay = IntPtr.Zero;
    }
}
