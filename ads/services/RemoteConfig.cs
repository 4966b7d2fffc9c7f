using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Services;

/// <summary>What came of checking a remote document: the values kept, and what was refused and why.</summary>
public sealed record RemoteDocument(IReadOnlyDictionary<string, string>? Values, string? Failure, IReadOnlyList<string> Refused);

/// <summary>
/// Remote configuration: a JSON object of key to string, fetched over HTTP from the address in the ad settings,
/// cached in the data folder and fetched again only once the cache is older than the fetch interval. The text
/// comes from outside, so it is checked whole before it replaces anything: a document that fails keeps the last
/// good one (the cache), or else the defaults. Fetches never block the caller; their outcome comes back through
/// <paramref name="post"/>, which runs it on the main thread.
/// </summary>
public sealed class RemoteConfig(string? url, TimeSpan timeout, string? cacheFile, Action<Action> post, Func<DateTime> utcNow)
{
    public const string CacheFileName = "remote-config-cache.json";
    /// <summary>The same interval the phone's remote configuration uses.</summary>
    public static readonly TimeSpan FetchInterval = TimeSpan.FromHours(12);
    /// <summary>A real document is a few kilobytes; anything far bigger is refused unread.</summary>
    public const int MaxBytes = 512 * 1024;
    const int MaxKeys = 256, MaxKeyLength = 128, MaxDepth = 8;

    public static readonly TimeSpan MinTimeout = TimeSpan.FromSeconds(0.5), MaxTimeout = TimeSpan.FromSeconds(30);

    readonly TimeSpan timeout = timeout < MinTimeout ? MinTimeout : timeout > MaxTimeout ? MaxTimeout : timeout;

    /// <summary>An address is set and is plain http or https; any other kind is never fetched.</summary>
    public bool HasAddress => Address != null;

    Uri? Address => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    /// <summary>The values of the last good fetch and when it was made, if the cache holds one.</summary>
    public (IReadOnlyDictionary<string, string> Values, DateTime FetchedAt)? ReadCache()
    {
        if (cacheFile == null || !File.Exists(cacheFile)) return null;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadText(cacheFile, MaxBytes * 2), new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("fetchedAt", out var at) || !at.TryGetDateTime(out var fetchedAt)
                || !root.TryGetProperty("values", out var values)) return null;
            var checkedDoc = Check(values.GetRawText());
            return checkedDoc.Values == null ? null : (checkedDoc.Values, fetchedAt.ToUniversalTime());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The cache is young enough that no fetch is due.</summary>
    public bool CacheIsFresh(DateTime fetchedAt)
    {
        var age = utcNow() - fetchedAt;
        return age >= TimeSpan.Zero && age < FetchInterval;
    }

    /// <summary>
    /// Fetches the document on a worker; <paramref name="done"/> runs on the main thread with the checked
    /// document (values none when the fetch or the check failed). A good document is written to the cache first.
    /// </summary>
    public void Fetch(Action<RemoteDocument> done)
    {
        var address = Address;
        if (address == null)
        {
            post(() => done(new(null, "no remote address is set", [])));
            return;
        }
        _ = Task.Run(async () =>
        {
            RemoteDocument result;
            try
            {
                result = Check(await Download(address).ConfigureAwait(false));
                if (result.Values != null) WriteCache(result.Values);
            }
            catch (Exception e)
            {
                result = new(null, Describe(e), []);
            }
            post(() => done(result));
        });
    }

    async Task<string> Download(Uri address)
    {
        // A handler per fetch: fetches are rare (at most one per run), and a loop of redirects ends at the limit.
        using var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5, ConnectTimeout = timeout };
        using var client = new HttpClient(handler) { Timeout = timeout };
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if ((int)response.StatusCode is >= 300 and < 400) throw new HttpRequestException("too many redirects");
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > MaxBytes) throw new InvalidDataException($"the answer is larger than {MaxBytes} bytes");
        using var cts = new CancellationTokenSource(timeout);
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes) throw new InvalidDataException($"the answer is larger than {MaxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static string Describe(Exception e) => e switch
    {
        TaskCanceledException or OperationCanceledException => "no answer within the timeout",
        HttpRequestException h => h.Message,
        _ => e.GetType().Name + ": " + e.Message,
    };

    /// <summary>
    /// Checks a whole document: a JSON object of at most a few hundred short keys whose values are strings
    /// (numbers and booleans are taken as their text). Anything else fails the whole document; a value of
    /// another kind is refused on its own.
    /// </summary>
    public static RemoteDocument Check(string? text)
    {
        var refused = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return new(null, "the document is empty", refused);
        if (text.Length > MaxBytes) return new(null, "the document is too large", refused);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth }); }
        catch (JsonException e) { return new(null, "not JSON: " + e.Message, refused); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(null, "not a JSON object", refused);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (values.Count >= MaxKeys) return new(null, $"more than {MaxKeys} keys", refused);
                if (p.Name.Length is 0 or > MaxKeyLength)
                {
                    refused.Add("a key of " + p.Name.Length + " characters");
                    continue;
                }
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = v.GetString()!; break;
                    case JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number: values[p.Name] = v.GetRawText(); break;
                    default: refused.Add($"{p.Name}: {v.ValueKind.ToString().ToLowerInvariant()} is not a string"); break;
                }
            }
            return new(values, null, refused);
        }
    }

    void WriteCache(IReadOnlyDictionary<string, string> values)
    {
        if (cacheFile == null) return;
        try
        {
            var s = new System.Buffers.ArrayBufferWriter<byte>(4096);
            using (var w = new Utf8JsonWriter(s))
            {
                w.WriteStartObject();
                w.WriteString("fetchedAt", utcNow().ToString("O", CultureInfo.InvariantCulture));
                w.WriteStartObject("values");
                foreach (var (k, v) in values) w.WriteString(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            SafeFile.WriteAtomic(cacheFile, s.WrittenSpan); // a crash mid-write never leaves half a cache
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
