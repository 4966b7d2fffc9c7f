using System.Globalization;
using Skyramp.Platform.Os;

namespace Skyramp.App;

/// <summary>
/// The count of frames presented, as scripts/frame-counter.c keeps it from outside the game (FRAME_COUNT_FILE,
/// under its preload): the same count the reference game is measured by. Null without the counter.
/// </summary>
static class PresentedFrames
{
    public static long? Count()
    {
        if (Environment.GetEnvironmentVariable("FRAME_COUNT_FILE") is not { Length: > 0 } path) return null;
        try
        {
            return long.TryParse(SafeFile.ReadText(path, 64).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // nothing presented yet, or no counter preloaded
        }
    }
}
