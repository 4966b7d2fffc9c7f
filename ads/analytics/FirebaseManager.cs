namespace Skyramp.Ads.Analytics;

/// <summary>
/// Analytics reporting. The enumerations below are part of the report format: reports carry the
/// value names as text and the numbers are fixed, so never rename, reorder or renumber a member.
/// </summary>
public sealed partial class FirebaseManager
{
    public enum LevelType
    {
        Classic = 0,
        Boss = 1,
        Multiplayer = 2,
        Challenge = 3,
        MetaGame = 4,
        Puzzle = 5,
        Mode1 = 6,
        Mode2 = 7,
        Mode3 = 8,
    }

    public enum LevelStatus
    {
        LevelStart = 0,
        LevelFailed = 1,
        LevelComplete = 2,
        LevelSkip = 3,
    }

    public enum LevelFailReason
    {
        NotApplicable = 0,
        OutOfTime = 1,
        OutOfMoves = 2,
        Collided = 3,
        OutOfHealth = 4,
    }

    /// <summary>PowerUpN has the value N - 1.</summary>
    public enum PowerUpNames
    {
        PowerUp1 = 0,
        PowerUp2 = 1,
        PowerUp3 = 2,
        PowerUp4 = 3,
        PowerUp5 = 4,
        PowerUp6 = 5,
        PowerUp7 = 6,
        PowerUp8 = 7,
        PowerUp9 = 8,
        PowerUp10 = 9,
    }
}
