using System.Diagnostics;
using System.Text.Json;
using Skyramp.Ads.Analytics;

namespace Skyramp.Tests.App;

/// <summary>
/// The real game, riding on autopilot with a collection address set, killed at random moments 20 times over one
/// data folder while the collection server fails some batches and refuses others. Every event the events file
/// shows as committed reaches the server; the only repeats are whole batches sent again after a kill.
/// </summary>
public class AnalyticsKillTests
{
    [Fact]
    public void KilledTwentyTimesDuringPlay_NoAcknowledgedEventIsLost()
    {
        var dir = AppProcess.TempDir();
        using var server = new CollectionServer { Answer = n => n % 7 == 3 ? 503 : n % 13 == 5 ? 400 : 204 };
        File.WriteAllText(Path.Combine(dir, "ads-settings.json"), JsonSerializer.Serialize(new
        {
            Analytics = new { CollectionUrl = server.Url },
            Attribution = new { Status = "Non-organic", MediaSource = "googleadwords_int", DelaySeconds = 0 },
        }));
        var random = new Random(20);
        for (int i = 0; i < 20; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { AppProcess.Dll, "--headless", "--autopilot", "--play", "career:" + (1 + i % 3), "--frames", "200000", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Thread.Sleep(random.Next(400, 2500));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        // What the killed runs left in the outbox goes out now.
        server.Answer = _ => 204;
        using (var outbox = EventOutbox.Open(dir, 50_000, _ => { })!)
        using (new OutboxSender(outbox, new Uri(server.Url), null, _ => { }, TimeSpan.FromMilliseconds(20)))
            // A backlog drains a batch a second, so twenty runs' worth takes a while.
            Assert.True(CollectionServer.Until(() => outbox.Count == 0, 240), $"the outbox did not drain: {outbox.Count} events left");

        var acknowledged = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "events.jsonl")))
        {
            JsonElement e;
            try { e = JsonDocument.Parse(line).RootElement; }
            catch (JsonException) { continue; } // the line a kill cut short was never acknowledged
            if (e.TryGetProperty("seq", out _)) acknowledged.Add(e.GetProperty("id").GetString()!);
        }
        Assert.True(acknowledged.Count > 100, $"only {acknowledged.Count} events were made");
        Assert.Equal(acknowledged.Count, acknowledged.Distinct().Count());

        var batches = server.Batches;
        // Taken (2xx) or refused for good (4xx); a batch answered 503 counts for nothing.
        var received = batches.Where(b => b.Status < 500).SelectMany(b => b.Events).Select(e => e.Id).ToHashSet();
        Assert.DoesNotContain(acknowledged, id => !received.Contains(id));

        // A repeat among taken batches is only ever a batch sent again from its start after a kill.
        var taken = batches.Where(b => b.Status is >= 200 and < 300).ToList();
        var seen = new HashSet<string>();
        var resent = 0;
        foreach (var b in taken)
        {
            var repeats = b.Events.Count(e => !seen.Add(e.Id));
            if (repeats == 0) continue;
            resent++;
            Assert.Contains(taken.TakeWhile(x => x != b), x => x.Events[0].Id == b.Events[0].Id);
        }
        Assert.InRange(resent, 0, 20);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
