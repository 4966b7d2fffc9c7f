namespace Skyramp.Platform.Rendering;

/// <summary>
/// Keeps a desktop's screen saver and blanking away while held, by telling the display server every half
/// minute that the player is still there. The window library has no way to hold them off, and a ride steered
/// with a game pad gives the desktop no sign of the player.
/// </summary>
/// <param name="reset">Tells the display server; answers whether it could.</param>
/// <param name="seconds">A clock in seconds.</param>
public sealed class ScreenSaverHold(Func<bool> reset, Func<double> seconds)
{
    public const double ResetEverySeconds = 30;
    double nextReset;

    public bool Held { get; private set; }
    public int Resets { get; private set; }

    public void Hold(bool on)
    {
        if (on && !Held) nextReset = seconds(); // the first reset comes with the next frame
        Held = on;
    }

    /// <summary>Once a frame: a reset when one is due. A display server that refuses ends the hold.</summary>
    public void Tick()
    {
        if (!Held) return;
        var now = seconds();
        if (now < nextReset) return;
        nextReset = now + ResetEverySeconds;
        if (reset()) Resets++;
        else Held = false;
    }
}
