using System.Text;
using System.Text.Json;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Services;

/// <summary>What the update document says: the newest version, how urgent it is, how long it has been out.</summary>
public sealed record UpdateInfo(Version Latest, int Priority, int? StalenessDays, bool FlexibleAllowed, Uri? DownloadPage);

public enum UpdateDecision { CheckFailed, UpToDate, NotAllowed, Start }

public sealed record UpdateResult(UpdateDecision Decision, UpdateInfo? Info, string? Error);

/// <summary>
/// The update check: a small JSON document at the address of the settings, for example
/// <c>{ "latestVersion": "1.2.0", "priority": 3, "stalenessDays": 5, "flexibleAllowed": true, "downloadUrl": "https://..." }</c>.
/// It is fetched on a worker with a timeout; the outcome comes back through <paramref name="post"/> on the main thread.
/// </summary>
public sealed class UpdateCheck(string? url, TimeSpan timeout, Version current, Action<Action> post)
{
    public const int MaxBytes = 16 * 1024;

    public bool HasAddress => Links.IsWebAddress(url, out _);

    public void Check(Action<UpdateResult> done)
    {
        if (!Links.IsWebAddress(url, out var address))
        {
            post(() => done(new(UpdateDecision.CheckFailed, null, "no update address is set")));
            return;
        }
        _ = Task.Run(async () =>
        {
            UpdateResult result;
            try { result = Decide(await Download(address).ConfigureAwait(false), current); }
            catch (Exception e)
            {
                result = new(UpdateDecision.CheckFailed, null, e is TaskCanceledException or OperationCanceledException ? "no answer within the timeout" : e.Message);
            }
            post(() => done(result));
        });
    }

    async Task<string> Download(Uri address)
    {
        using var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3, ConnectTimeout = timeout };
        using var client = new HttpClient(handler) { Timeout = timeout };
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
        using var cts = new CancellationTokenSource(timeout);
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes) throw new InvalidDataException($"the answer is larger than {MaxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads the document and decides: an update starts only when it is newer and the flexible kind is allowed.</summary>
    public static UpdateResult Decide(string text, Version current)
    {
        UpdateInfo info;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new(UpdateDecision.CheckFailed, null, "not a JSON object");
            if (!root.TryGetProperty("latestVersion", out var v) || v.ValueKind != JsonValueKind.String || !Version.TryParse(v.GetString(), out var latest))
                return new(UpdateDecision.CheckFailed, null, "no readable latestVersion");
            var priority = root.TryGetProperty("priority", out var p) && p.TryGetInt32(out var pv) ? Math.Clamp(pv, 0, 5) : 0;
            int? stale = root.TryGetProperty("stalenessDays", out var s) && s.TryGetInt32(out var sv) && sv >= 0 ? sv : null;
            var flexible = !root.TryGetProperty("flexibleAllowed", out var f) || f.ValueKind != JsonValueKind.False;
            Uri? page = root.TryGetProperty("downloadUrl", out var d) && d.ValueKind == JsonValueKind.String && Links.IsWebAddress(d.GetString(), out var u) ? u : null;
            info = new(latest, priority, stale, flexible, page);
        }
        catch (JsonException e) { return new(UpdateDecision.CheckFailed, null, "not JSON: " + e.Message); }
        if (Normal(info.Latest) <= Normal(current)) return new(UpdateDecision.UpToDate, info, null);
        return new(info.FlexibleAllowed ? UpdateDecision.Start : UpdateDecision.NotAllowed, info, null);
    }

    // "1.2" and "1.2.0.0" are the same version: unset parts count as 0.
    static Version Normal(Version v) => new(v.Major, v.Minor, Math.Max(0, v.Build), Math.Max(0, v.Revision));
}
