/*
 * Checks the icons and menu entry in the source tree, then runs the real install script against a
 * throwaway home folder. FindRoot locates the source tree once for the class, while xUnit builds a
 * new instance for each test, so each gets its own home and Dispose removes it. Run starts outside
 * programs and returns their exit code with their combined output. Tests that depend on a tool or
 * on Linux are skipped elsewhere instead of failing.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Skyramp.Tests.App;

/// <summary>The game as a desktop program: its menu entry, its icons, and the install that puts them in a home folder and takes them away.</summary>
public sealed class DesktopInstallTests : IDisposable
{
    static readonly string Root = FindRoot();
    readonly string home = AppProcess.TempDir();

    /// <summary>
    /// A folder that cannot be deleted because of an I/O error is left behind, so cleanup does not
    /// turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(home, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file, so the result
    /// does not depend on the working directory. Past the file system root the parent is null and
    /// the search ends in an exception.
    /// </summary>
    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyramp.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Skyramp.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Entries in env are added to the inherited environment or replace it name by name; null
    /// leaves it as it is. The returned text is standard output followed by standard error.
    /// </summary>
    static (int Code, string Out) Run(string file, IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If one were left unread, its pipe could
        // fill up and block the program until the wait timed out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), file + " did not finish");
        return (p.ExitCode, output.Result + errors.Result);
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    [Fact]
    public void EveryIconIsTheSizeItsNameSays_AndTheWindowGetsThemWithTheBuild()
    {
        var icons = Path.Combine(Root, "app", "assets", "icons");
        int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
        foreach (var n in sizes)
        {
            // An 8-byte signature, a 4-byte chunk length and a 4-byte chunk type come first, which
            // puts the width at byte 16, the height at 20, the bit depth at 24 and the colour type
            // at 25.
            var png = File.ReadAllBytes(Path.Combine(icons, $"skyramp-{n}.png"));
            // The PNG header's first chunk holds the width and height, big-endian.
            Assert.Equal((n, n), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
            Assert.Equal(6, png[25]); // RGBA: the only kind a window icon takes as it is
        }
        Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(icons, "skyramp.svg")));
        // Looks beside the built program rather than in the source tree, which shows that the
        // build copies the icons.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(AppProcess.Dll)!, "assets", "icons", "skyramp-64.png")));
    }

    [SkippableFact]
    public void TheMenuEntryIsValid()
    {
        Skip.IfNot(OnPath("desktop-file-validate"), "desktop-file-validate is not installed (apt-get install desktop-file-utils)");
        var (code, output) = Run("desktop-file-validate", null, Path.Combine(Root, "app", "desktop", "skyramp.desktop"));
        // The output must be empty as well, so a warning printed with exit code 0 still fails the
        // test.
        Assert.True(code == 0 && output.Length == 0, output);
    }

    [SkippableFact]
    public void TheInstallPutsTheBuildTheEntryAndTheIconsUnderTheHome_AndTheUninstallTakesThemAwayButNotTheSaves()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the install is for Linux desktops");
        // Skip.IfNot has already thrown on other systems; this plain check is the form the
        // platform analyzer understands before the Unix-only call below.
        if (!OperatingSystem.IsLinux()) return;
        // A stand-in for a published build: the script only copies it.
        var build = Directory.CreateDirectory(Path.Combine(home, "published")).FullName;
        File.WriteAllText(Path.Combine(build, "skyramp"), "#!/bin/sh\necho skyramp 1.0.0\n");
        File.SetUnixFileMode(Path.Combine(build, "skyramp"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The saves sit under .local/share, next to the folders the install writes to, so an
        // uninstall that deleted too broadly would take them too.
        var saves = Directory.CreateDirectory(Path.Combine(home, ".local", "share", "skyramp")).FullName;
        File.WriteAllText(Path.Combine(saves, "prefs.db"), "the player's");
        // Pointing HOME at the test folder keeps the script away from the home of whoever runs the
        // tests.
        var env = new Dictionary<string, string> { ["HOME"] = home };
        var script = Path.Combine(Root, "scripts", "install.sh");
        var local = Path.Combine(home, ".local");

        var (code, output) = Run("bash", env, script, "--from", build);
        Assert.True(code == 0, output);
        var entry = File.ReadAllText(Path.Combine(local, "share", "applications", "skyramp.desktop"));
        Assert.Contains($"Exec=\"{local}/lib/skyramp/skyramp\"", entry);
        Assert.Contains("Icon=skyramp", entry);
        Assert.Equal("skyramp 1.0.0\n", Run(Path.Combine(local, "bin", "skyramp"), null).Out);
        foreach (var n in new[] { 16, 48, 256, 512 })
            Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", $"{n}x{n}", "apps", "skyramp.png")), n + " px icon");
        Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "scalable", "apps", "skyramp.svg")));

        (code, output) = Run("bash", env, script, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "skyramp")));
        Assert.False(File.Exists(Path.Combine(local, "bin", "skyramp")));
        Assert.False(File.Exists(Path.Combine(local, "share", "applications", "skyramp.desktop")));
        // The search covers each size folder, including sizes not checked after the install. It
        // throws if the icons folder itself is gone, so that folder has to outlive the uninstall.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(local, "share", "icons"), "skyramp.*", SearchOption.AllDirectories));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(saves, "prefs.db")));
        // The script answers an unknown option with exit code 2, as the game does.
        Assert.Equal(2, Run("bash", env, script, "--bogus").Code);
    }
}
