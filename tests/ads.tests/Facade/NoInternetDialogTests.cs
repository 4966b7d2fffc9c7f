/*
 * Checks the dialog that stops the player when the network is gone, first through the calls of the
 * ad layer and then through its buttons. While the dialog is up the engine's time scale is 0.1,
 * and a successful retry puts back the speed found when it opened. The tests steer it with two
 * switches, the stored preference that turns the check on and the fixture's network flag. Offline
 * with the preference unset, the check lets the game go on.
 */
using Skyramp.Ads.Facade;

namespace Skyramp.Tests.Facade;

public sealed class NoInternetDialogTests
{
    [Fact]
    public void OfflineWithTheCheckOnSlowsTheGame_RetryOfflineStays_RetryOnlineRestoresTheSpeedItFound()
    {
        // The speeds 0 and 0.5 would expose a retry that simply sets the time scale to 1. Each
        // pass builds its own fixture, so no remembered speed carries over.
        foreach (var before in new[] { 0f, 1f, 0.5f })
        {
            using var f = new AdFixture();
            f.Engine.Prefs.SetInt(Ravenquill.EnableNoInternetCheckKey, 1);
            f.Network.IsReachable = false;
            f.Engine.Time.TimeScale = before; // 0: the ride is paused behind its pause panel
            Assert.False(f.Ads.checkForNoInternetDialog());
            Assert.False(f.Ads.checkForNoInternetDialog()); // a second request while it is up must not forget the first speed
            Assert.True(f.Ads.NoInternetDialogShown);
            // The game now runs at 0.1. Had the second request above saved the current speed
            // again, the restore at the end would give 0.1 instead of the value in before.
            Assert.Equal(0.1f, f.Engine.Time.TimeScale);

            Assert.False(f.Ads.RetryNoInternet());
            Assert.True(f.Ads.NoInternetDialogShown);

            f.Network.IsReachable = true;
            Assert.True(f.Ads.RetryNoInternet());
            Assert.False(f.Ads.NoInternetDialogShown);
            Assert.Equal(before, f.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void OfflineWithTheCheckOffGoesOn_WithoutADialog()
    {
        using var f = new AdFixture();
        f.Network.IsReachable = false;
        // True tells the caller to carry on; false, as in the test above, means the dialog is
        // holding the game.
        Assert.True(f.Ads.checkForNoInternetDialog());
        Assert.False(f.Ads.NoInternetDialogShown);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }
}

/// <summary>The dialog as the player meets it in the window: its three buttons.</summary>
[Collection("Ravenquill")]
public sealed class NoInternetDialogButtonTests
{
    [Fact]
    public void RetryOfflineSaysSo_NetworkSaysWhenNothingOpens_RetryOnlineCloses_QuitQuits()
    {
        using var f = new AdFixture();
        f.Loaded();
        f.Engine.Prefs.SetInt(Ravenquill.EnableNoInternetCheckKey, 1);
        f.Network.IsReachable = false;
        Assert.False(f.Ads.checkForNoInternetDialog());
        // The reference is kept because the status text is read from this same panel after each
        // click. It is of no use once an online retry has closed the panel.
        var dialog = f.Ads.NoInternetPanel!;
        f.Frames(2);
        Assert.Same(dialog.RetryButton, f.Engine.UI.Focused); // the main action has the keyboard

        f.Click(dialog.RetryButton);
        f.Frames(3);
        Assert.Equal(NoInternetDialog.StillOffline, dialog.Status.Content);
        Assert.NotNull(f.Ads.NoInternetPanel);

        var asked = 0;
        // Stands in for opening the system's network settings. Returning false reports that
        // nothing opened, which must lead to the message checked below, and the counter shows that
        // the click asked once.
        dialog.OpenNetworkSettings = () => { asked++; return false; };
        f.Click(dialog.SettingsButton);
        Assert.Equal(1, asked);
        Assert.Equal(NoInternetDialog.NoSettingsProgram, dialog.Status.Content);

        f.Network.IsReachable = true;
        f.Click(dialog.RetryButton);
        f.Frames(3);
        Assert.Null(f.Ads.NoInternetPanel);
        // A null property alone would not show that the panel has left the scene, so the engine is
        // searched for it as well.
        Assert.Empty(f.Engine.FindObjectsOfType<NoInternetDialog>());
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        // The successful retry closed the first dialog, so the quit button is reached by going
        // offline again and taking the new panel from the property.
        f.Network.IsReachable = false;
        Assert.False(f.Ads.checkForNoInternetDialog());
        f.Frames(2);
        f.Click(f.Ads.NoInternetPanel!.QuitButton);
        Assert.True(f.Engine.QuitRequested);
        Assert.Equal(1, f.Reports("AppQuitNoInternet"));
    }
}
