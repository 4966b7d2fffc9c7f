using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The endless track: lays random pieces end to end ahead of the bike, from the small pool at first and the
/// medium and large pools as the distance grows, removes pieces well behind it, and turns the distance
/// ridden into the run's score in metres. At most one piece is laid or removed a frame, so the track grows
/// without a stall.
/// </summary>
public sealed class LevelGenerator : Behaviour
{
    public const float PLAYER_DISTANCE_SPAWN_LEVEL_PART = 150;
    /// <summary>A piece goes only once its far end is this far behind the bike: a wreck rolling back still has road.</summary>
    public const float TrimMargin = 60;
    public const float MediumFrom = 1000, LargeFrom = 5000;

    public LevelData start = null!;
    public EndlessPieces pools = null!;
    public LevelTheme theme = null!;
    public GameObject? trackParent;
    public int startingSpawnLevelParts = 5;
    public string newSpawningPartSize = "small";
    public Vector3 lastEndPosition;
    public Transform? playerBody;
    public Vector3 bikeStartPos;
    public float scoreDistance, tempScore;
    public Label? scoreText;
    /// <summary>The autopilot's hints of the pieces alive, moved to where each was laid.</summary>
    public List<LevelData.Hint>? hints;

    /// <summary>A piece alive on the track, oldest first.</summary>
    public sealed record Part(GameObject Root, LevelData Data, float StartX, float EndX, List<LevelData.Hint> Hints);
    public readonly List<Part> spawnedPart = [];
    /// <summary>How long each piece took to lay, in microseconds, for the benchmark.</summary>
    public readonly List<double> layMicroseconds = [];
    public int laidCount;
    Random random = null!;
    readonly EndlessScenery scenery = new();

    protected override void Start()
    {
        random = Engine.Random;
        var holder = trackParent ?? GameObject;
        spawnedPart.Add(Lay(start, Vector2.Zero, holder));
        lastEndPosition = new Vector3(start.EndX, start.EndY, 0);
        for (int i = 0; i < startingSpawnLevelParts; i++) LayNext();
        scenery.Keep(holder, theme, 0, lastEndPosition.X);
    }

    protected override void Update()
    {
        if (playerBody == null || playerBody.GameObject.IsDestroyed)
        {
            playerBody = GamePlayDesign.In(Engine)?.Player?.body.Transform;
            if (playerBody == null) return;
        }
        var at = playerBody.Position;
        if (Vector3.Distance(at, lastEndPosition) < PLAYER_DISTANCE_SPAWN_LEVEL_PART) LayNext();
        else TrimBehind(at.X);
        scenery.Keep(trackParent ?? GameObject, theme, at.X, lastEndPosition.X);
        // A wreck sliding on after the crash scores nothing.
        if (GamePlayDesign.In(Engine) is not { RunEnded: true }) Score(at);
    }

    /// <summary>The score is twice the straight distance from the start, and never drops when the bike rolls back.</summary>
    void Score(Vector3 at)
    {
        scoreDistance = 2 * Vector3.Distance(bikeStartPos, at);
        if (scoreDistance > tempScore)
        {
            tempScore = scoreDistance;
            Engine.Run.currentScore = tempScore;
        }
        if (scoreText != null) scoreText.Content = ShowDistance(tempScore);
        newSpawningPartSize = PoolFor(scoreDistance);
    }

    public static string ShowDistance(float metres) => metres.ToString("0", CultureInfo.InvariantCulture) + " m";

    /// <summary>The pool of the next pieces by the raw score (the display rounds; the pools do not).</summary>
    public static string PoolFor(float score) => score < MediumFrom ? "small" : score <= LargeFrom ? "medium" : "large";

    public void LayNext()
    {
        var t = Stopwatch.GetTimestamp();
        var pool = pools.Pool(newSpawningPartSize);
        var template = pool[random.Next(pool.Count)];
        var part = Lay(template, new Vector2(lastEndPosition.X, lastEndPosition.Y), trackParent ?? GameObject);
        spawnedPart.Add(part);
        lastEndPosition = new Vector3(part.EndX, lastEndPosition.Y + template.EndY, 0);
        laidCount++;
        layMicroseconds.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
    }

    Part Lay(LevelData template, Vector2 at, GameObject parent)
    {
        var root = LevelBuilder.BuildPiece(parent, template, at, theme);
        var moved = template.Autopilot.Select(h => h with { From = h.From + at.X, To = h.To + at.X }).ToList();
        hints?.AddRange(moved);
        return new Part(root, template, at.X + template.Pieces.Min(p => p.X), at.X + template.EndX, moved);
    }

    /// <summary>Removes the oldest piece when it lies wholly a margin behind the bike.</summary>
    void TrimBehind(float bikeX)
    {
        if (Behind(spawnedPart.Select(p => (p.StartX, p.EndX)).ToList(), bikeX, TrimMargin) == 0) return;
        var old = spawnedPart[0];
        spawnedPart.RemoveAt(0);
        foreach (var h in old.Hints) hints?.Remove(h);
        Engine.Destroy(old.Root);
    }

    /// <summary>
    /// How many of the oldest pieces end more than <paramref name="margin"/> behind the bike. The piece under
    /// the bike, every piece after it and the newest piece always stay.
    /// </summary>
    public static int Behind(IReadOnlyList<(float Start, float End)> parts, float bikeX, float margin)
    {
        int n = 0;
        while (n < parts.Count - 1 && parts[n].End < bikeX - margin) n++;
        return n;
    }
}

/// <summary>
/// The scenery beside the endless track, in strips laid end to end around the bike. Three strips of
/// different seeds take turns by position, so the far hills do not repeat in step with the track.
/// </summary>
sealed class EndlessScenery
{
    public const float StripLength = 240;
    static readonly string[] Seeds = ["Endless Canyon A", "Endless Canyon B", "Endless Canyon C"];
    readonly Dictionary<int, GameObject> strips = [];

    public static LevelData Strip(int index, string theme) => new()
    {
        Name = Seeds[(int)((uint)(index * 2654435761u) >> 16) % Seeds.Length],
        Theme = theme,
        Pieces = [new LevelData.Piece { Type = "ground", X = 0, Length = StripLength }],
    };

    /// <summary>Makes every strip's meshes ahead of the ride (off the main thread while the scene loads).</summary>
    public static void Warm(LevelTheme theme)
    {
        for (int i = 0; i < Seeds.Length * 3; i++) Scenery.Meshes(Strip(i, theme.Name), theme, tight: true);
    }

    public void Keep(GameObject parent, LevelTheme theme, float fromX, float toX)
    {
        var first = (int)MathF.Floor((fromX - StripLength) / StripLength);
        var last = (int)MathF.Floor((toX + StripLength / 2) / StripLength);
        foreach (var gone in strips.Keys.Where(i => i < first).ToList())
        {
            parent.Engine.Destroy(strips[gone]);
            strips.Remove(gone);
        }
        for (int i = first; i <= last; i++)
        {
            if (strips.ContainsKey(i)) continue;
            var holder = Scenery.Build(parent, Strip(i, theme.Name), theme, tight: true);
            holder.Transform.Position = new Vector3(i * StripLength, 0, 0);
            strips[i] = holder;
            return; // one strip a frame
        }
    }
}
