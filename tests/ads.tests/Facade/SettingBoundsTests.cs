/*
 * Feeds out-of-range and malformed numbers to the settings and to the remote values, and checks
 * that what comes out is usable. Reflection compares the numeric settings with the
 * SettingBounds.Ranges table, and that table then drives a test which writes each path with each
 * extreme to a file, loads it, and reads the value back. The remaining tests cover a section with
 * bad entries among good ones, absurd timeouts during start-up, and remote numbers too large or
 * not finite.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Services;
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Facade;

public class SettingBoundsTests
{
    /// <summary>
    /// Kept as text because they are pasted into JSON, and 1e400 cannot be written as a double
    /// literal. It parses to infinity, and 2147483648 is one more than an int holds.
    /// </summary>
    static readonly string[] Extremes = ["1e12", "-1", "1e400", "-1e400", "0", "2147483648", "99999999999999999999999", "0.000001"];

    /// <summary>
    /// Follows a dotted path by reflection. For "Max.FillRate" the loop steps into the Max object
    /// and the last part is read from it. A renamed property makes the lookup fail here instead of
    /// being skipped.
    /// </summary>
    static double Value(AdSettings s, string path)
    {
        object target = s;
        var parts = path.Split('.');
        foreach (var part in parts[..^1]) target = target.GetType().GetProperty(part)!.GetValue(target)!;
        return Convert.ToDouble(target.GetType().GetProperty(parts[^1])!.GetValue(target), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds a file holding one setting, for a path of one or two parts. "Max.FillRate" with -1
    /// gives {"Max": {"FillRate": -1}}. The number stays unquoted so that it is read as a JSON
    /// number and not as a string.
    /// </summary>
    static string Json(string path, string number)
    {
        var parts = path.Split('.');
        return parts.Length == 1 ? $"{{\"{path}\": {number}}}" : $"{{\"{parts[0]}\": {{\"{parts[1]}\": {number}}}}}";
    }

    [Fact]
    public void EveryNumberOfTheSettingsHasARange()
    {
        // A number added to the settings without a range would be used as the file holds it.
        var numbers = new List<string>();
        // Collects the dotted names of writable int, long, float and double properties, nullable
        // ones included, and descends into the program's own classes. Strings and generic types
        // such as lists are passed over.
        void Walk(Type t, string at)
        {
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            {
                var type = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
                if (type == typeof(int) || type == typeof(double) || type == typeof(float) || type == typeof(long)) numbers.Add(at + p.Name);
                else if (type.IsClass && type != typeof(string) && !type.IsGenericType && type.Namespace!.StartsWith("Skyramp", StringComparison.Ordinal)) Walk(type, at + p.Name + ".");
            }
        }
        Walk(typeof(AdSettings), "");
        // An empty list would satisfy the next assertion, so this shows that the walk found
        // something.
        Assert.NotEmpty(numbers);
        // Except leaves the settings that have no range; a range without a matching setting does
        // not fail here.
        Assert.Empty(numbers.Except(SettingBounds.Ranges.Keys));
    }

    [Fact]
    public void EachNumberAtEachExtremeIsReadWithinItsRange_AndOneOutsideIsNamedInTheWarning()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-bounds").FullName;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var failures = new List<string>();
            foreach (var (path, (min, max)) in SettingBounds.Ranges)
                foreach (var extreme in Extremes)
                {
                    File.WriteAllText(Path.Combine(dir, AdSettings.FileName), Json(path, extreme));
                    // The sink gathers lines across the whole loop, so the count marks where this
                    // load's warnings begin.
                    var before = log.Lines.Count;
                    var settings = AdSettings.Load(dir);
                    var v = Value(settings, path);
                    // Written as a negated range check because NaN compares false both ways and so
                    // counts as a failure.
                    if (!(v >= min && v <= max)) failures.Add($"{path} = {extreme} read as {v}");
                    var d = double.Parse(extreme, CultureInfo.InvariantCulture);
                    // The space after the path keeps a setting from being matched by a longer name
                    // that starts the same way.
                    var warned = log.Lines.Skip(before).Any(l => l.Contains(AdSettings.FileName + ": " + path + " ", StringComparison.Ordinal));
                    if ((d < min || d > max) && !warned) failures.Add($"{path} = {extreme} not warned under its name");
                }
            Assert.Empty(failures);
        }
        finally
        {
            Log.RemoveSink(log);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void OneBadNumberInASectionKeepsTheRestOfIt()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-bounds").FullName;
        try
        {
            // Each section pairs one bad number with a good text value. 1e12 comes back as
            // 1,000,000 and the word "soon" as 5, while both addresses survive.
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName),
                """{"Analytics": {"CollectionUrl": "http://127.0.0.1:9/c", "OutboxMaxEvents": 1e12}, "Services": {"UpdateCheckTimeoutSeconds": "soon", "StorePageUrl": "https://example.org/game"}}""");
            var s = AdSettings.Load(dir);
            Assert.Equal("http://127.0.0.1:9/c", s.Analytics.CollectionUrl);
            Assert.Equal(1_000_000, s.Analytics.OutboxMaxEvents);
            Assert.Equal("https://example.org/game", s.Services.StorePageUrl);
            Assert.Equal(5, s.Services.UpdateCheckTimeoutSeconds);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// These values would break a plain conversion: a TimeSpan holds about 9.2e11 seconds, less
    /// than 1e12, and it accepts neither NaN nor double.MaxValue. A negative wait is the remaining
    /// case.
    /// </summary>
    [Theory]
    [InlineData(1e12)]
    [InlineData(double.MaxValue)]
    [InlineData(double.NaN)]
    [InlineData(-1)]
    public void AnAbsurdTimeoutStillReachesTheMenu(double seconds)
    {
        // Port 0 asks the system for a free port, which is released again so that connections to
        // it are refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop(); // nobody answers there: the fetch fails at once
        using var f = new AdFixture(Docs.Build(gate: 1), remoteUrl: $"http://127.0.0.1:{port}/config", remoteTimeout: seconds, frames: 1, init: false,
            services: new ServiceSettings { UpdateCheckTimeoutSeconds = seconds, UpdateCheckUrl = $"http://127.0.0.1:{port}/version" });
        // The fetches run in real time and not in frame time, so each pass sleeps 5 ms. That
        // allows at least three seconds before the assertion fails, and the loop ends early once
        // the menu is up.
        for (int i = 0; i < 600 && f.Engine.Scenes.ActiveScene?.Name != "MainMenu"; i++)
        {
            f.Frames();
            Thread.Sleep(5);
        }
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("1e12")]
    [InlineData("-1")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e400")]
    [InlineData("99999999999999999999999")]
    public void ARemoteNumberBeyondReasonKeepsItsDefault(string number)
    {
        using var f = new AdFixture(Docs.Build(gate: 1), frames: 2, init: false);
        // The text must match a number in the default document exactly, otherwise Replace changes
        // nothing and the last assertion proves nothing.
        var ltv = Ravenquill.DefaultLTVjson.Replace("0.035131999931763858", number, StringComparison.Ordinal);
        // The numbers are quoted because JSON has no literal for NaN or Infinity. The LTV document
        // is itself stored as a string, so Serialize supplies the quotes and escapes.
        File.WriteAllText(Path.Combine(f.DataDir, Ravenquill.LocalRemoteFile),
            $$"""{ "AnyDouble": "{{number}}", "AnyLong": "{{number}}", "LTVjson_Android": {{System.Text.Json.JsonSerializer.Serialize(ltv)}} }""");
        f.Ads.LoadLocalRemoteValues(f.DataDir);
        f.Frames(6); // reads answer the values in force once the defaults are registered
        var d = f.Ads.getValueDouble("AnyDouble", 2.5);
        Assert.True(double.IsFinite(d));
        if (number is "NaN" or "Infinity" or "1e400") Assert.Equal(2.5, d);
        // -1 is a valid whole number and is returned as it is; the other five inputs, 1e12 among
        // them, give the caller's 7.
        Assert.Equal(number == "-1" ? -1 : 7, f.Ads.getRemoteLong("AnyLong", 7));
        Assert.Equal(Ravenquill.DefaultLTVjson, f.Ads.LTVjson); // a threshold of that size (or below zero) is no threshold
    }
}
