/*
 * Checks the log file writer against real files in the temp folder. One test has two sinks write
 * to the same path in turn and counts the lines; the other overfills a small log to force it over
 * to its older copy, then deletes the folder under the open sink.
 */
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Logging;

public class FileLogSinkTests
{
    /// <summary>
    /// Each call makes a folder of its own, which lets a test count the files in it.
    /// </summary>
    static string TempLog()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "skyramp.log");
    }

    [Fact]
    public void TwoWritersOnOneFileKeepEachOthersLines()
    {
        var path = TempLog();
        using (var a = new FileLogSink(path))
        using (var b = new FileLogSink(path))
        {
            for (var i = 0; i < 20; i++)
            {
                a.Write(LogLevel.Info, $"a{i}");
                b.Write(LogLevel.Info, $"b{i}");
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(40, lines.Length);
        // The pattern covers the whole line, so two entries run together or cut short would fail.
        Assert.All(lines, l => Assert.Matches(@"^\S+Z Info    [ab]\d+$", l));
    }

    [Fact]
    public void TheLogIsCappedWithOneOlderCopy_AndADeletedLogStartsAgain()
    {
        var path = TempLog();
        using var sink = new FileLogSink(path, maxBytes: 2000);
        // At least 47 characters a line make over 9400 bytes, several times the cap, so the older
        // copy has to be replaced more than once.
        for (var i = 0; i < 200; i++) sink.Write(LogLevel.Warning, $"line {i} " + new string('x', 40));

        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 2000);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(path)[^1]);

        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        // The sink has to create the folder again as well as the file.
        sink.Write(LogLevel.Error, "after the folder went");
        Assert.EndsWith("after the folder went", Assert.Single(File.ReadAllLines(path)));
    }
}
