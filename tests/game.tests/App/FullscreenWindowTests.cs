/*
 * Opens the real window twice with one placement file and checks what the first run hands on to
 * the second. The first window is resized, goes full screen and is closed that way; the second
 * must open full screen and return to the earlier size when toggled. Each renderer is disposed
 * before the file is read, and the assertions on the stored placement depend on that order.
 */
using Raylib_cs;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Color = Skyramp.Platform.Rendering.Color;

namespace Skyramp.Tests.App;

/// <summary>Full screen and the window's placement in the real window, across a restart.</summary>
[Collection("GlobalState")]
public class FullscreenWindowTests
{
    static void Frames(RaylibRenderer r, int n)
    {
        // Black frames that give the window system a few turns to apply a resize or a switch
        // before sizes are read.
        for (int i = 0; i < n; i++) { r.BeginFrame(new Color(0, 0, 0)); r.EndFrame(); }
    }

    [Fact]
    public void FullScreenTogglesAndTheWindowComesBackAfterARestart()
    {
        WindowTests.Require("Full-screen window test");
        WindowThread.Run(() =>
        {
            var file = Path.Combine(AppProcess.TempDir(), WindowPlacement.FileName);
            int monitorWidth, monitorHeight;
            using (var first = new RaylibRenderer(1280, 720, "Skyramp placement", vsync: false, placementFile: file))
            {
                // Differs from the 1280 by 720 passed to both renderers, so the second window can
                // only have this size from the file.
                Raylib.SetWindowSize(800, 450);
                Frames(first, 3);
                monitorWidth = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
                monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
                first.ToggleFullscreen();
                Frames(first, 3);
                Assert.True(first.IsFullscreen);
                Assert.Equal((monitorWidth, monitorHeight), (first.Width, first.Height));
            }
            // The 1 by 1 default cannot be mistaken for the stored 800 by 450 if loading falls
            // back to it.
            var stored = WindowPlacement.Load(file, new(1, 1));
            Assert.Equal((800, 450, true), (stored.Width, stored.Height, stored.Fullscreen)); // the window's own size, not the screen's

            using (var second = new RaylibRenderer(1280, 720, "Skyramp placement", vsync: false, placementFile: file))
            {
                Frames(second, 3);
                Assert.True(second.IsFullscreen, "full screen was not restored");
                Assert.Equal((monitorWidth, monitorHeight), (second.Width, second.Height));
                second.ToggleFullscreen();
                Frames(second, 3);
                Assert.False(second.IsFullscreen);
                Assert.Equal((800, 450), (second.Width, second.Height)); // the window the player had before full screen
            }
            Assert.False(WindowPlacement.Load(file, new(1, 1)).Fullscreen);
        });
    }
}
