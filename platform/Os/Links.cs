using System.Diagnostics;
using Skyramp.Platform.Logging;

namespace Skyramp.Platform.Os;

/// <summary>
/// Opens web addresses in the desktop's browser. Only absolute http and https addresses are handed on, and
/// as a single argument, so a configured or downloaded link can never start a program or open a local file.
/// </summary>
public static class Links
{
    /// <summary>What actually opens an address; tests put a recorder here.</summary>
    public static Action<Uri> Launcher { get; set; } = Launch;

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address when it is a web address; answers whether it was handed on.</summary>
    public static bool Open(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warn($"Link not opened: not an http(s) address ({address?.Length ?? 0} characters)");
            return false;
        }
        try { Launcher(uri); }
        catch (Exception e) { Log.Warn($"Link not opened: {e.Message}"); }
        return true;
    }

    static void Launch(Uri uri)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
