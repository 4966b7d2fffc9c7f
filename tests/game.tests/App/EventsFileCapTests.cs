/*
 * Writes far more event lines than a small cap can hold, then checks the two files left on disk
 * and the run of events read back from them.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.App;

namespace Skyramp.Tests.App;

public class EventsFileCapTests
{
    [Fact]
    public void TheEventsFileKeepsItsCapWithOneOlderCopy_AndTheReadersSeeBothInOrder()
    {
        var dir = AppProcess.TempDir();
        var path = Path.Combine(dir, AdSettings.EventsFileName);
        const long cap = 8 * 1024;
        using (var file = new EventsFile(path, cap))
            for (int i = 0; i < 400; i++)
                file.WriteLines([EventsFile.Line(DateTime.UnixEpoch.AddSeconds(i), "Tick", [new("n", i)])]);
        Assert.InRange(new FileInfo(path).Length, 1, cap);
        // With the cap at 8192 bytes, the older copy must hold 4096 to 8192.
        Assert.InRange(new FileInfo(path + ".1").Length, cap / 2, cap);
        var read = EventsCommand.Read(dir).Select(e => e.Params.GetProperty("n").GetInt32()).ToArray();
        Assert.Equal(399, read[^1]);
        // Pairs each number with its successor, so a gap, a repeat or swapped files at the seam
        // breaks the step of one.
        Assert.True(read.Length > 1 && read.Zip(read.Skip(1)).All(p => p.Second == p.First + 1), "the two files do not read as one run");
        Assert.True(read.Length < 400); // the oldest are gone, as the log's are
        Directory.Delete(dir, true);
    }
}
