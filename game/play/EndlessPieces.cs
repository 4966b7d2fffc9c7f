using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Game.Play;

/// <summary>
/// The endless mode's track: its start (assets/levels/endless/1.json) and the three pools of pieces laid
/// after it (endless/small, endless/medium, endless/large), each piece an open track from (0, 0) to its
/// end. Read once per process; a broken piece is logged by name and left out of its pool.
/// </summary>
public sealed class EndlessPieces
{
    public static readonly IReadOnlyList<string> PoolNames = ["small", "medium", "large"];
    static EndlessPieces? shipped;
    static readonly Lock Gate = new();

    public required IReadOnlyList<LevelData> Small { get; init; }
    public required IReadOnlyList<LevelData> Medium { get; init; }
    public required IReadOnlyList<LevelData> Large { get; init; }

    public IReadOnlyList<LevelData> Pool(string size) => size switch
    {
        "large" => Large,
        "medium" => Medium,
        _ => Small,
    };

    /// <summary>The shipped pools; any pool left empty falls back to the smaller ones, so a piece can always be laid.</summary>
    public static EndlessPieces Shipped
    {
        get
        {
            lock (Gate) return shipped ??= Load(Path.Combine(LevelCatalog.Root, "endless"));
        }
    }

    public static EndlessPieces Load(string folder)
    {
        var pools = PoolNames.Select(name => Read(Path.Combine(folder, name))).ToArray();
        if (pools[0].Count == 0) throw new InvalidDataException($"endless/small: the endless track needs at least one small piece");
        if (pools[1].Count == 0) pools[1] = pools[0];
        if (pools[2].Count == 0) pools[2] = pools[1];
        return new EndlessPieces { Small = pools[0], Medium = pools[1], Large = pools[2] };
    }

    static List<LevelData> Read(string folder)
    {
        var pieces = new List<LevelData>();
        foreach (var file in SafeFile.Files(folder, "*.json"))
        {
            try
            {
                var piece = LevelData.Load(file);
                if (!piece.Open || piece.StartX != 0 || piece.StartY != 0) throw new InvalidDataException($"{Path.GetFileName(file)}: a piece is an open track starting at (0, 0)");
                pieces.Add(piece);
            }
            catch (InvalidDataException e) { Log.Error("Endless piece " + e.Message); }
        }
        return pieces;
    }
}
