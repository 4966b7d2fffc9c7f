/*
 * Damages a filled outbox file in one of three ways, reopens the folder and checks what survived.
 * Fill writes and closes the outbox, the test then edits the raw file, and EventOutbox.Open has to
 * set the broken file aside, carry over the readable events and warn. Closing first matters, since
 * the damage must hit the file that holds all the data.
 */
using Skyramp.Ads.Analytics;

namespace Skyramp.Tests.Analytics;

/// <summary>A damaged outbox is set aside and what can be read of it waits in a fresh one, ahead of what comes next.</summary>
public sealed class OutboxSalvageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-outbox-").FullName;
    string FilePath => Path.Combine(dir, EventOutbox.FileName);

    public void Dispose() => Directory.Delete(dir, true);

    const int Written = 2000;

    /// <summary>Fills an outbox of a few dozen pages and closes it, so everything is in the main file.</summary>
    string Fill()
    {
        using var outbox = EventOutbox.Open(dir, 10_000, _ => { })!;
        // The bound of 10,000 leaves room for all 2000 events, so a later gap can come only from
        // the damage. Event i gets the id "id" + i and the sequence number i + 1.
        for (int i = 0; i < Written; i++) outbox.Add("id" + i, AnalyticsService.Firebase, "LevelComplete", $"{{\"level\":{i},\"pad\":\"{new string('p', 60)}\"}}", i);
        outbox.AddRejected(AnalyticsService.Firebase, "Bad-Name", "has the character '-'");
        return outbox.ClientId;
    }

    public static TheoryData<string> Damages => new() { "cut in half", "a page in the middle overwritten", "not a database at all" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOutboxIsSetAside_ItsReadableEventsStillGo_AndNewOnesFollowThem(string damage)
    {
        var clientId = Fill();
        var length = new FileInfo(FilePath).Length;
        using (var file = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite))
        {
            switch (damage)
            {
                // Integer division rounds the midpoint down to a multiple of 4096: a length of
                // 300,000 gives 36 * 4096 = 147,456.
                case "cut in half": file.SetLength(length / 2 / 4096 * 4096); break;
                case "a page in the middle overwritten":
                    file.Position = length / 2 / 4096 * 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                    break;
                default:
                    file.Position = 0;
                    file.Write(Enumerable.Repeat((byte)0x5A, (int)length).ToArray());
                    break;
            }
        }

        var warnings = new List<string>();
        using var outbox = EventOutbox.Open(dir, 10_000, warnings.Add);
        Assert.NotNull(outbox);
        Assert.Contains(warnings, w => w.Contains("was damaged") && w.Contains("moved it to"));
        // The -wal and -shm companions may be moved along too, so only the main file is counted.
        Assert.Single(Directory.GetFiles(dir, EventOutbox.FileName + ".corrupt-*"), f => !f.EndsWith("-wal", System.StringComparison.Ordinal) && !f.EndsWith("-shm", System.StringComparison.Ordinal));

        var kept = outbox.Peek(Written);
        // Salvage must keep sequence numbers: the event numbered 501 is still "id500", even with a
        // gap before it.
        Assert.All(kept, e => Assert.Equal("id" + (e.Seq - 1), e.Id));
        Assert.Equal(kept.Count, outbox.Count);
        if (damage != "not a database at all")
        {
            Assert.Equal(clientId, outbox.ClientId);
            // At least 500 events must survive, and at most 1999, which proves that the damage
            // really cost something.
            Assert.InRange(kept.Count, Written / 4, Written - 1);
            // Events past the bad page are read too, not only those before it.
            if (damage == "a page in the middle overwritten") Assert.Equal(Written, kept[^1].Seq);
        }

        var next = outbox.Add("after", AnalyticsService.Firebase, "LevelStart", "{}", Written);
        // With nothing salvaged the floor is 0, so a fresh numbering passes as well.
        Assert.True(next > (kept.Count > 0 ? kept[^1].Seq : 0), "a new event goes after every salvaged one");
        Assert.Equal(kept.Count + 1, outbox.Count);
        if (kept.Count > 0) Assert.Equal(kept[0].Seq, outbox.Peek(1).Single().Seq);
    }
}
