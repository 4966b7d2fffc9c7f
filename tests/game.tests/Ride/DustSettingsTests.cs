/*
 * Checks when wheel dust is shown, first by asking the rule directly and then on the bike of a
 * loaded level. The second test also changes the device memory in mid-ride and applies the
 * settings again.
 */
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Os;

namespace Skyramp.Tests.Ride;

public class DustSettingsTests
{
    /// <summary>
    /// A memory of 0 is passed on as null. The rows 2048 and 3072 bracket the limit: the first
    /// hides the dust, the second shows it.
    /// </summary>
    [Theory]
    // mode, memory MB (0: unread), graphics chip -> wheel dust
    [InlineData(GameConstants.CareerModeID, 8000L, "llvmpipe", true)]
    [InlineData(GameConstants.CareerModeID, 0L, "", true)]          // unread memory: a desktop, not a small phone
    [InlineData(GameConstants.ImpossibleModeID, 8000L, "", false)]
    [InlineData(GameConstants.CareerModeID, 2048L, "", false)]
    [InlineData(GameConstants.CareerModeID, 3072L, "", true)]
    [InlineData(GameConstants.NightModeID, 8000L, "Mali T720", false)]
    public void WheelDustShowsOnlyWhereItFits(int mode, long memory, string gpu, bool shows) =>
        Assert.Equal(shows, DustSettings.Shows(mode, memory > 0 ? memory : null, gpu));

    [Theory]
    [InlineData(GameConstants.CareerModeID, true)]
    [InlineData(GameConstants.ImpossibleModeID, false)]
    public void TheLevelsBikeRaisesDustByTheRule(int mode, bool shows)
    {
        using var f = new RideFixture(mode: mode, level: 1);
        var puffs = f.Bike.GameObject.GetComponentsInChildren<DustPuffs>().Single();
        Assert.Equal(shows, puffs.Enabled);
        // The new figure takes effect through Apply, which must switch off puffs that were already
        // on.
        f.Engine.Set(new DeviceMemory(1024)); // a small machine, found out later
        f.Engine.FindObjectOfType<DustSettings>()!.Apply();
        Assert.False(puffs.Enabled);
    }
}
