/*
 * Builds the frame counter from its C source and checks its count in two programs: the game's own
 * window, and a small C program whose swap goes through a second library. In both, LD_PRELOAD
 * brings the counter into the process and FRAME_COUNT_FILE names the file from which the test
 * reads the count after the process has ended. Without a C compiler both tests are skipped.
 */
using System.Diagnostics;

namespace Skyramp.Tests.App;

/// <summary>The preload the window benchmark counts presented frames with, on our own window.</summary>
public class FrameCounterTests
{
    static string FindRoot()
    {
        // Climbs from the folder of the test binaries, so the depth of the build folder does not
        // matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyramp.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Skyramp.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Takes the first cc on PATH, split at colons as on Unix, or null if none is found, which the
    /// tests turn into a skip.
    /// </summary>
    static string? Compiler() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "cc")).FirstOrDefault(File.Exists);

    static void Compile(string cc, params string[] args)
    {
        var build = Process.Start(new ProcessStartInfo(cc, args))!;
        build.WaitForExit();
        Assert.Equal(0, build.ExitCode);
    }

    static string BuildCounter(string cc, string dir)
    {
        var counter = Path.Combine(dir, "frame-counter.so");
        // The library comes after the source that needs it, since some linkers resolve symbols in
        // the order of their arguments.
        Compile(cc, "-shared", "-fPIC", "-O2", "-o", counter, Path.Combine(FindRoot(), "scripts", "frame-counter.c"), "-ldl");
        return counter;
    }

    [SkippableFact]
    public void CountsTheFramesOfAWindowWhoseSwapIsLookedUpAtRunTime()
    {
        WindowTests.Require("Frame counter test");
        var cc = Compiler();
        Skip.If(cc == null, "no C compiler (cc) to build the counter with");
        var dir = AppProcess.TempDir();
        var counter = BuildCounter(cc!, dir);

        // raylib's window library asks dlsym for glXSwapBuffers: only an interposed lookup sees those frames.
        var count = Path.Combine(dir, "frames");
        var (code, output, err) = AppProcess.Run(new Dictionary<string, string> { ["LD_PRELOAD"] = counter, ["FRAME_COUNT_FILE"] = count },
            "--frames", "90", "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {output} {err}");
        Assert.True(File.Exists(count), "the counter counted no frame");
        // Allows up to five swaps beyond the 90 frames asked for; counting each frame twice would
        // give about 180 and fail.
        Assert.InRange(long.Parse(File.ReadAllText(count).Trim(), System.Globalization.CultureInfo.InvariantCulture), 90, 95);
    }

    /// <summary>A window library whose swap calls the GLX swap beneath it, looked up at run time, as SDL 1.2 on SDL 2 does.</summary>
    const string LayeredSwap = """
        #include <dlfcn.h>
        void SDL_GL_SwapBuffers(void)
        {
            void (*glx)(void *, unsigned long) = (void (*)(void *, unsigned long))dlsym(RTLD_DEFAULT, "glXSwapBuffers");
            if (glx) glx(0, 0);
        }
        """;

    /// <summary>
    /// Each of the 40 calls may reach the inner swap too, so counting both layers would give 80.
    /// </summary>
    const string SwapsFortyTimes = """
        void SDL_GL_SwapBuffers(void);
        int main(void) { for (int i = 0; i < 40; i++) SDL_GL_SwapBuffers(); return 0; }
        """;

    [SkippableFact]
    public void ASwapMadeInsideAnotherIsOneFrame()
    {
        var cc = Compiler();
        Skip.If(cc == null, "no C compiler (cc) to build the counter with");
        var dir = AppProcess.TempDir();
        var counter = BuildCounter(cc!, dir);
        File.WriteAllText(Path.Combine(dir, "layered.c"), LayeredSwap);
        File.WriteAllText(Path.Combine(dir, "main.c"), SwapsFortyTimes);
        Compile(cc!, "-shared", "-fPIC", "-o", Path.Combine(dir, "liblayered.so"), Path.Combine(dir, "layered.c"), "-ldl");
        var program = Path.Combine(dir, "swapper");
        // Needs liblayered.so to be built already. -L finds it at link time only; -rpath records
        // the folder in the program, so the loader finds it at run time as well.
        Compile(cc!, "-o", program, Path.Combine(dir, "main.c"), "-L" + dir, "-llayered", "-Wl,-rpath," + dir);

        var count = Path.Combine(dir, "frames");
        var run = new ProcessStartInfo(program);
        // Set for the child process alone; the test's own environment stays as it was.
        run.Environment["LD_PRELOAD"] = counter;
        run.Environment["FRAME_COUNT_FILE"] = count;
        using (var p = Process.Start(run)!)
        {
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        Assert.Equal(40, long.Parse(File.ReadAllText(count).Trim(), System.Globalization.CultureInfo.InvariantCulture));
    }
}
