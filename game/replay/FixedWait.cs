using System.Collections;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Replays;

/// <summary>
/// Waits counted in physics steps. Anything that moves or frees a body waits this way, so it happens in the
/// same step at any frame rate and a replay repeats it exactly.
/// </summary>
public static class FixedWait
{
    public static IEnumerator Seconds(GameTime time, float seconds)
    {
        var due = time.FixedTime + seconds;
        while (time.FixedTime + 1e-6 < due) yield return new WaitForFixedUpdate();
    }
}
