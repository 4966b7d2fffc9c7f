/*
 * Gives game code its event calls on the facade: each method hands its arguments straight to
 * Firebase, with no check or catch here, so an exception thrown there reaches the caller.
 */
using Skyramp.Ads.Analytics;

namespace Skyramp.Ads.Facade;

// The game's reports, passed on to the reporting hub unchanged.
public sealed partial class Ravenquill
{
    /// <summary>
    /// The facade reports through this as well, for example when the player quits offline or a
    /// store review opens.
    /// </summary>
    public void logEvent(string eventName) => Firebase.logEvent(eventName);

    public void logEventWithIntValueParameter(string eventName, string parameterName, int parameterValue) =>
        Firebase.logEventWithIntValueParameter(eventName, parameterName, parameterValue);

    public void logEventWithStringValueParameter(string eventName, string parameterName, string parameterValue) =>
        Firebase.LogEventWithStringValueParameter(eventName, parameterName, parameterValue);

    public void logLevelProgression(FirebaseManager.LevelStatus levelStatus, FirebaseManager.LevelType levelType, int LevelNumber, FirebaseManager.LevelFailReason levelFailReason) =>
        Firebase.logLevelProgression(levelStatus, levelType, LevelNumber, levelFailReason);

    public void logPowerUpUsage(FirebaseManager.PowerUpNames PowerUpNameStanderdized, string powerUpNameAsPerGame) =>
        Firebase.logPowerUpUsage(PowerUpNameStanderdized, powerUpNameAsPerGame);
}
