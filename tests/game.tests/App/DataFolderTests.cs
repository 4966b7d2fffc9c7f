/*
 * Runs the built program as a child process and judges it by exit code, stdout, stderr and the
 * files it leaves. The table-driven tests feed it damaged data folders and command lines, and the
 * remaining ones cover an unreadable store, a second copy on a folder in use, and the help text.
 * Where a store must exist or be read back, separate runs follow one another on the same folder,
 * so what the later run sees has come from disk.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Skyramp.Tests.App;

/// <summary>The real executable against data folders a player's machine can have, and a second copy of the game.</summary>
public class DataFolderTests
{
    /// <summary>Each bad folder, what stderr must say about it, and whether progress can still be saved.</summary>
    public static TheoryData<string, string, bool> BadFolders => new()
    {
        { "a file", "kept in memory only", false },
        { "read-only folder", "kept in memory only", false },
        { "log is a folder", "cannot write the log", true },
        { "log on a full disk", "cannot write the log", true },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void TheGameStartsAnywayAndSaysWhatItCannotKeep(string folder, string said, bool saves)
    {
        var root = AppProcess.TempDir();
        // The "data" folder is not created yet; the cases below decide what stands at that path.
        var dir = Path.Combine(root, "data");
        switch (folder)
        {
            // A plain file holds the name, so no folder can be made there.
            case "a file": File.WriteAllText(dir, "not a folder"); break;
            // Read-only even for root, who can write anywhere chmod would forbid.
            case "read-only folder": dir = "/proc"; break;
            // Creates "data" along with a folder named skyramp.log, so the log cannot be opened as
            // a file while the folder itself stays writable.
            case "log is a folder": Directory.CreateDirectory(Path.Combine(dir, "skyramp.log")); break;
            case "log on a full disk":
                Directory.CreateDirectory(dir);
                // /dev/full opens normally but fails writes with "no space left", so the trouble
                // comes at the write and not at the open.
                File.CreateSymbolicLink(Path.Combine(dir, "skyramp.log"), "/dev/full");
                break;
        }

        var (code, output, err) = AppProcess.Run("--headless", "--frames", "400", "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("Scene 'MainMenu' loaded.", output);
        Assert.Contains(said, err);
        // The trouble has to be told in the program's own words, not as an exception dump.
        Assert.DoesNotContain("Exception", err);

        // Where only the log is broken the store must still work, so a second process reads the
        // progress back.
        if (!saves) return;
        var (pcode, json, perr) = AppProcess.Run("prefs", "--data-dir", dir);
        Assert.True(pcode == 0, perr);
        Assert.Equal(1, JsonDocument.Parse(json).RootElement.GetProperty("bike0").GetInt32());
    }

    [Fact]
    public void PrefsFailsWhenItCannotReadTheStore()
    {
        var dir = AppProcess.TempDir();
        // A short run creates a sound store first, so the failure below comes from the journal
        // alone.
        Assert.Equal(0, AppProcess.Run("--headless", "--frames", "60", "--data-dir", dir).Code);
        // A journal SQLite cannot open sits beside the store.
        Directory.CreateDirectory(Path.Combine(dir, "prefs.db-journal"));

        var (code, output, err) = AppProcess.Run("prefs", "--data-dir", dir);
        Assert.Equal(1, code);
        // Nothing may reach stdout on failure, or a script could take it for the saved game.
        Assert.Equal("", output);
        Assert.Contains("cannot read the saved game", err);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysTheGameIsRunningAndLeavesItAlone()
    {
        var dir = AppProcess.TempDir();
        // Started by hand because AppProcess.Run waits for the process to end, while this copy
        // must stay alive; the huge frame count keeps it running until the finally block kills it.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { AppProcess.Dll, "--headless", "--frames", "100000000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        try
        {
            // Running for sure once it has reached the menu.
            string? line;
            // ReadLine blocks until the game prints, and gives null once its output closes. A game
            // that dies before the menu thus ends the loop and fails the next assertion.
            while ((line = first.StandardOutput.ReadLine()) != null && !line.Contains("Scene 'MainMenu' loaded.")) { }
            Assert.NotNull(line);
            var logBefore = File.ReadAllText(Path.Combine(dir, "skyramp.log"));

            var (code, output, err) = AppProcess.Run("--headless", "--frames", "60", "--data-dir", dir);
            Assert.Equal(1, code);
            Assert.Contains("already running", err);
            Assert.DoesNotContain("Scene", output);
            Assert.False(first.HasExited);
            // The first game may go on adding lines, so the old text need only be the beginning of
            // the log; a second copy that emptied or replaced it would break that.
            Assert.StartsWith(logBefore, File.ReadAllText(Path.Combine(dir, "skyramp.log")));
        }
        finally
        {
            first.Kill();
            // Waits for the process to be gone, since the start below needs its lock released.
            first.WaitForExit();
        }

        // The lock dies with its process: the next start goes ahead.
        Assert.Equal(0, AppProcess.Run("--headless", "--frames", "60", "--data-dir", dir).Code);
    }

    /// <summary>Command lines run as a player types them: exit code and what stdout or stderr must hold.</summary>
    public static TheoryData<string[], Dictionary<string, string>?, int, string, string> CommandLines => new()
    {
        { ["--version"], null, 0, "skyramp 1.", "" },
        { ["--help"], null, 0, "--screenshot FILE", "" },
        { ["--headless=no", "--frames", "10"], null, 2, "", "--headless takes no value" },
        { ["--verbose=0", "--headless"], null, 2, "", "--verbose takes no value" },
        { ["--screenshot", "shot.txt"], null, 2, "", "PNG" },
        { ["--frames", "10"], new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, 1, "", "--headless runs the game without one" },
        // A display named but not served: raylib would crash inside its window start.
        { ["--frames", "10"], new() { ["DISPLAY"] = ":7319" }, 1, "", "the display ':7319' cannot be opened" },
        { ["bench", "--window"], new() { ["DISPLAY"] = ":7319" }, 1, "", "the display ':7319' cannot be opened" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void CommandLineCases(string[] args, Dictionary<string, string>? env, int expectedCode, string inOut, string inErr)
    {
        var dir = AppProcess.TempDir();
        // The data folder goes after the case's own arguments, which keeps a command such as
        // "bench" in first place.
        var (code, output, err) = AppProcess.Run(env, [.. args, "--data-dir", dir]);
        Assert.True(code == expectedCode, $"exit {code}: {output} {err}");
        // An empty expected text is found in whatever was printed, so an empty column in the table
        // checks nothing for that stream.
        Assert.Contains(inOut, output);
        Assert.Contains(inErr, err);
        if (expectedCode == 0) Assert.Equal("", err);
    }

    [Fact]
    public void HelpGivesEveryOptionALine()
    {
        var help = AppProcess.Run("--help").Out;
        // Counts lines that begin with the option after indentation; a mention inside another
        // option's text does not count.
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--seed", "--play", "--bike", "--autopilot", "--verbose", "--version", "--help" })
            Assert.Single(help.Split('\n'), l => l.TrimStart().StartsWith(option, StringComparison.Ordinal));
    }
}
