using System.Diagnostics;

namespace Skyramp.Tests.App;

/// <summary>The preload the window benchmark counts presented frames with, on our own window.</summary>
public class FrameCounterTests
{
    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyramp.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Skyramp.slnx above " + AppContext.BaseDirectory);
    }

    [SkippableFact]
    public void CountsTheFramesOfAWindowWhoseSwapIsLookedUpAtRunTime()
    {
        WindowTests.Require("Frame counter test");
        var cc = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "cc")).FirstOrDefault(File.Exists);
        Skip.If(cc == null, "no C compiler (cc) to build the counter with");
        var dir = AppProcess.TempDir();
        var counter = Path.Combine(dir, "frame-counter.so");
        var build = Process.Start(new ProcessStartInfo(cc!, ["-shared", "-fPIC", "-O2", "-o", counter, Path.Combine(FindRoot(), "scripts", "frame-counter.c"), "-ldl"]))!;
        build.WaitForExit();
        Assert.Equal(0, build.ExitCode);

        // raylib's window library asks dlsym for glXSwapBuffers: only an interposed lookup sees those frames.
        var count = Path.Combine(dir, "frames");
        var (code, output, err) = AppProcess.Run(new Dictionary<string, string> { ["LD_PRELOAD"] = counter, ["FRAME_COUNT_FILE"] = count },
            "--frames", "90", "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {output} {err}");
        Assert.True(File.Exists(count), "the counter counted no frame");
        Assert.InRange(long.Parse(File.ReadAllText(count).Trim(), System.Globalization.CultureInfo.InvariantCulture), 90, 95);
    }
}
