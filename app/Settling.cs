namespace Skyramp.App;

/// <summary>One measured figure and its unit.</summary>
public readonly record struct Figure(double Value, string Unit);

/// <summary>
/// Repeats a round of measurement until two successive rounds agree, so a figure is the code's steady cost
/// rather than that of code the runtime has not yet optimised. The last round's figures stand.
/// </summary>
public sealed class Settling(double tolerance = 0.05, int minRounds = 2, int maxRounds = 12)
{
    public double Tolerance { get; } = tolerance;

    public sealed record Outcome(IReadOnlyDictionary<string, Figure> Figures, int Rounds, bool Settled, double LargestChange);

    /// <param name="round">One round: its figures by name, or null when it failed.</param>
    /// <param name="compared">The figures that must agree; the rest (tails, counts) are carried along.</param>
    /// <param name="measured">Told each round's number, its largest change from the round before and which figure moved so.</param>
    public Outcome? Run(Func<IReadOnlyDictionary<string, Figure>?> round, IReadOnlyList<string> compared, Action<int, double, string>? measured = null)
    {
        IReadOnlyDictionary<string, Figure>? last = null;
        var change = double.PositiveInfinity;
        for (int n = 1; n <= maxRounds; n++)
        {
            var figures = round();
            if (figures == null) return null;
            var moved = "";
            if (last != null) (change, moved) = LargestChange(last, figures, compared);
            last = figures;
            measured?.Invoke(n, change, moved);
            if (n >= minRounds && change <= Tolerance) return new Outcome(figures, n, true, change);
        }
        return new Outcome(last!, maxRounds, false, change);
    }

    /// <summary>The largest relative difference between two rounds over the compared figures.</summary>
    public static (double Change, string Figure) LargestChange(IReadOnlyDictionary<string, Figure> a, IReadOnlyDictionary<string, Figure> b, IReadOnlyList<string> compared)
    {
        var (largest, moved) = (0.0, "");
        foreach (var name in compared)
        {
            if (!a.TryGetValue(name, out var fx) || !b.TryGetValue(name, out var fy)) return (double.PositiveInfinity, name);
            var (x, y) = (fx.Value, fy.Value);
            var scale = Math.Max(Math.Abs(x), Math.Abs(y));
            if (scale > 0 && Math.Abs(x - y) / scale > largest) (largest, moved) = (Math.Abs(x - y) / scale, name);
        }
        return (largest, moved);
    }
}
