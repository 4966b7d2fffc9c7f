using System.Security.Cryptography;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Services;

/// <summary>
/// Where this install's push token comes from. <see cref="Request"/> hands over the token, now or later and
/// possibly from another thread, and again whenever it changes.
/// </summary>
public interface IMessagingTokens
{
    void Request(Action<string> tokenReceived);
}

/// <summary>
/// The desktop stand-in for the push service: one random token per install, kept in the data folder so that
/// every run of the install reports the same one (a new token each run would look like a new install each run).
/// The file is readable by its owner only. Without a usable folder the token lives for this run only.
/// </summary>
public sealed class LocalMessagingTokens(string? dataDir) : IMessagingTokens
{
    public const string FileName = "messaging-token";

    string? token;

    public void Request(Action<string> tokenReceived) => tokenReceived(token ??= LoadOrCreate());

    string LoadOrCreate()
    {
        var path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        if (path != null)
        {
            try
            {
                var stored = SafeFile.ReadText(path, 1024).Trim();
                if (IsToken(stored)) return stored;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        if (path != null) Store(path, fresh);
        return fresh;
    }

    static bool IsToken(string s) => s.Length is >= 32 and <= 256 && s.All(char.IsAsciiHexDigitLower);

    static void Store(string path, string value)
    {
        try
        {
            SafeFile.WriteAtomic(path, System.Text.Encoding.ASCII.GetBytes(value), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Ravenquill: the push token is kept for this run only: " + e.Message);
        }
    }

    /// <summary>A token as it may appear in a log: only its last four characters.</summary>
    public static string Mask(string? token) => new Analytics.SecretText(token ?? "").Masked;
}
