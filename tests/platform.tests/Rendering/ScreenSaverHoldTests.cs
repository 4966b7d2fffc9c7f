/*
 * Drives a ScreenSaverHold with a fake clock and a counting callback, so half-minute intervals
 * pass without real waiting. The hold reads the captured time on each tick, and the callback's
 * answer decides whether it stays held.
 */
using Skyramp.Platform.Rendering;

namespace Skyramp.Tests.Rendering;

public class ScreenSaverHoldTests
{
    [Theory]
    // seconds held, frames a second -> resets told to the display server: one at once, then one each half minute
    [InlineData(1, 60, 1)]
    [InlineData(29.9, 60, 1)]
    [InlineData(30.5, 60, 2)]
    [InlineData(95, 10, 4)]
    public void WhileHeld_TheDisplayServerIsToldEveryHalfMinute(double seconds, int fps, int resets)
    {
        double now = 0;
        var told = 0;
        var hold = new ScreenSaverHold(() => { told++; return true; }, () => now);
        hold.Hold(true);
        // Ticks before moving the clock, so the first reset falls at zero; 95 seconds gives resets
        // near 0, 30, 60 and 90.
        for (int frame = 0; frame < seconds * fps; frame++)
        {
            hold.Tick();
            now += 1.0 / fps;
        }
        Assert.Equal(resets, told);
    }

    [Fact]
    public void ReleasedItTellsNothing_HeldAgainItTellsAtOnce_AndARefusalEndsIt()
    {
        double now = 0;
        // A fourth call would throw on the empty queue.
        var answers = new Queue<bool>([true, true, false]);
        var told = 0;
        var hold = new ScreenSaverHold(() => { told++; return answers.Dequeue(); }, () => now);
        hold.Hold(true);
        hold.Tick();
        hold.Hold(false);
        now = 100;
        hold.Tick();
        Assert.Equal(1, told);
        hold.Hold(true);
        hold.Tick();
        Assert.Equal(2, told);
        // 31 seconds after the reset at 100, so another is due.
        now = 131;
        hold.Tick(); // the display server is gone
        Assert.False(hold.Held);
        now = 200;
        hold.Tick();
        Assert.Equal(3, told);
    }
}
