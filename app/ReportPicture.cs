/*
 * Draws a report Summary as a PNG, with a text heading above a grid of six charts. Draw registers
 * the font, builds one plot per panel, renders them on a surface of their own, copies that below
 * the heading and writes the file. Each panel method starts from Panel and returns NoData when it
 * has nothing to show. The bar panels then call Grouped for the bars and the value axis, and
 * Categories for the names and the other axis; both place a category through Slot, which keeps
 * bars and names in line.
 */
using System.Globalization;
using ScottPlot;
using SkiaSharp;
using static Skyramp.App.ReportFigures;

namespace Skyramp.App;

/// <summary>The report as one picture: a heading naming the data and its dates over six panels.</summary>
public static class ReportPicture
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    /// <summary>
    /// Shared by the panels, so a measure such as impressions keeps its colour from one chart to
    /// the next.
    /// </summary>
    static readonly Color RequestColor = Color.FromHex("#9aa9bd"), FillColor = Color.FromHex("#3b7dd8"), ImpressionColor = Color.FromHex("#e3892b"),
        RevenueColor = Color.FromHex("#2e9e5b"), RejectedColor = Color.FromHex("#c0392b");
    /// <summary>
    /// In pixels. With three rows of panels the picture is 90 + 3 × 560 = 1770 high, and each of
    /// the two columns is 900 wide.
    /// </summary>
    const int Width = 1800, PanelHeight = 560, HeadingHeight = 90;

    // The game's own font, so the picture reads the same on any machine.
    static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
    /// <summary>
    /// The name the font file is registered under in Draw and asked for in Panel; the two must
    /// agree.
    /// </summary>
    const string FontName = "Skyramp Sans";

    public static void Draw(Summary s, string png)
    {
        // Has to come before the panels are built, since Panel picks the font by its registered
        // name. Without the file, charts and heading both fall back to a default font.
        if (File.Exists(FontFile)) Fonts.AddFontFile(FontName, FontFile);
        var panels = new[] { Loads(s), Revenue(s), ByDay(s), ByPlacement(s), Lifetime(s), Rejected(s) };
        var multi = new Multiplot();
        // Reset makes the first panel the start of the set; the others are added after it in the
        // order of the array.
        multi.Reset(panels[0]);
        foreach (var p in panels.Skip(1)) multi.AddPlot(p);
        multi.Layout = new ScottPlot.MultiplotLayouts.Grid(3, 2);

        int height = HeadingHeight + 3 * PanelHeight;
        using var surface = SKSurface.Create(new SKImageInfo(Width, height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var typeface = File.Exists(FontFile) ? SKTypeface.FromFile(FontFile) : SKTypeface.Default;
        using (var font = new SKFont(typeface, 34))
        using (var small = new SKFont(typeface, 20))
        using (var ink = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true })
        {
            canvas.DrawText("Skyramp ads report: " + Heading(s), 24, 46, font, ink);
            // The totals are summed over the network and format rows, so they cover all the
            // folders together.
            var counts = string.Create(C, $"{ReportCommand.RangeText(s)}  ·  {s.Events} event{(s.Events == 1 ? "" : "s")}  ·  {s.Rows.Sum(r => r.Requests)} requests, {s.Rows.Sum(r => r.Loaded)} fills, {s.Rows.Sum(r => r.Impressions)} impressions, US$ {s.Rows.Sum(r => r.Revenue):F4}");
            canvas.DrawText(counts, 24, 76, small, ink);
        }
        // The panels fill whatever canvas they are given, so they get one of their own below the heading.
        using (var panelSurface = SKSurface.Create(new SKImageInfo(Width, height - HeadingHeight)))
        {
            multi.Render(panelSurface.Canvas, new PixelRect(0, Width, 0, height - HeadingHeight));
            using var panelsImage = panelSurface.Snapshot();
            canvas.DrawImage(panelsImage, 0, HeadingHeight);
        }
        // The full path is taken first because a bare "report.png" has no folder part to create.
        Skyramp.Platform.Os.SafeFile.EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(png))!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Nothing is caught here: an input or output error from the saving goes up to
        // ReportCommand.Run, which reports it.
        Skyramp.Platform.Os.SafeFile.WriteAtomic(png, data.AsSpan());
    }

    /// <summary>
    /// A single folder is named by the path it was given with, several by their short names.
    /// </summary>
    static string Heading(Summary s) => s.Devices.Count == 1 ? s.Devices[0] : $"{s.Devices.Count} data folders ({string.Join(", ", s.Devices.Select(d => DeviceName(d, s.Devices)))})";

    static string Label(Row r) => r.Network + " " + r.Format;

    static Plot Loads(Summary s)
    {
        var plot = Panel("Requests, fills and impressions by network and format");
        if (s.Rows.Count == 0) return NoData(plot);
        var rows = s.Rows;
        // The fill rate is written on the fills bar. A row can exist without requests, when an ad
        // was paid for but no load was recorded, and is then marked "never requested" rather than
        // 0 %.
        Grouped(plot, rows.Count, horizontal: true,
            ("requests", RequestColor, rows.Select(r => ((double)r.Requests, "")).ToArray()),
            ("fills (label: fill rate)", FillColor, rows.Select(r => ((double)r.Loaded, r.Requests == 0 ? "never requested" : r.FillRate.ToString("P0", C))).ToArray()),
            ("impressions", ImpressionColor, rows.Select(r => ((double)r.Impressions, "")).ToArray()));
        Categories(plot, rows.Select(Label).ToArray(), horizontal: true);
        plot.XLabel("count");
        return plot;
    }

    static Plot Revenue(Summary s)
    {
        var plot = Panel("Revenue by network and format (label: eCPM)");
        // Rows that earned nothing would make a chart of empty bars, so they count as no data.
        if (s.Rows.Count == 0 || s.Rows.All(r => r.Revenue == 0)) return NoData(plot);
        Grouped(plot, s.Rows.Count, horizontal: true,
            ("revenue US$", RevenueColor, s.Rows.Select(r => (r.Revenue, r.Impressions == 0 ? "" : "$" + r.Ecpm.ToString("F2", C))).ToArray()));
        Categories(plot, s.Rows.Select(Label).ToArray(), horizontal: true);
        plot.XLabel("US$");
        // Must follow Grouped, which sets whole-number ticks when every value happens to be whole;
        // amounts of money need their decimals.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = Money, TargetTickCount = 6 };
        return plot;
    }

    static Plot ByDay(Summary s)
    {
        var plot = Panel("By day (UTC): requests, fills, impressions (label: revenue)");
        // All is true for an empty list as well, so this also covers a report without days, and
        // days[0] below exists.
        if (s.Days.All(d => d.Requests == 0 && d.Impressions == 0)) return NoData(plot);
        var days = s.Days;
        Grouped(plot, days.Count, horizontal: false,
            ("requests", RequestColor, days.Select(d => ((double)d.Requests, "")).ToArray()),
            ("fills", FillColor, days.Select(d => ((double)d.Loaded, "")).ToArray()),
            ("impressions", ImpressionColor, days.Select(d => ((double)d.Impressions, d.Impressions == 0 ? "" : "$" + d.Revenue.ToString("F4", C))).ToArray()));
        // Within one year the year goes in the axis title, so each day's label stays short enough to sit level.
        var oneYear = days[0].Day.Year == days[^1].Day.Year;
        // Days are set side by side by their place in the list, not by date: a day without events
        // has no slot, and its neighbours stand next to each other.
        Categories(plot, days.Select(d => d.Day.ToString(oneYear ? "MM-dd" : "yyyy-MM-dd", C)).ToArray(), horizontal: false);
        // The shorter month-and-day labels fit up to 16 across, the full dates up to 8; beyond
        // that they are slanted so they do not overlap.
        if (days.Count > (oneYear ? 16 : 8))
        {
            plot.Axes.Bottom.TickLabelStyle.Rotation = -45;
            plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        }
        plot.XLabel(oneYear ? days[0].Day.Year.ToString(C) : "day");
        plot.YLabel("count");
        return plot;
    }

    static Plot ByPlacement(Summary s)
    {
        var plot = Panel("By placement: shows asked and impressions (label: revenue)");
        if (s.Placements.Count == 0) return NoData(plot);
        // Summarise has sorted the placements by revenue, so the first twelve are those that
        // earned most; the axis title says so when some are left out.
        var top = s.Placements.Take(12).ToList();
        Grouped(plot, top.Count, horizontal: true,
            ("shows asked", RequestColor, top.Select(p => ((double)p.ShowRequests, "")).ToArray()),
            ("impressions", ImpressionColor, top.Select(p => ((double)p.Impressions, p.Impressions == 0 ? "" : "$" + p.Revenue.ToString("F4", C))).ToArray()));
        Categories(plot, top.Select(p => p.Placement).ToArray(), horizontal: true);
        plot.XLabel(s.Placements.Count > top.Count ? $"count (the 12 of {s.Placements.Count} placements that earned most)" : "count");
        return plot;
    }

    static Plot Lifetime(Summary s)
    {
        var plot = Panel("Lifetime value over sessions");
        if (s.LtvBySession.Count == 0) return NoData(plot);
        // One line per folder, grouped by device name. The points are already in session order, so
        // each line runs from left to right.
        foreach (var device in s.LtvBySession.GroupBy(v => v.Device))
        {
            var line = plot.Add.Scatter(device.Select(v => (double)v.Session).ToArray(), device.Select(v => v.Ltv).ToArray());
            line.MarkerSize = 8;
            line.LineWidth = 2;
            if (s.Devices.Count > 1) line.LegendText = device.Key;
        }
        if (s.Devices.Count > 1) plot.ShowLegend(Alignment.UpperLeft);
        plot.XLabel("session");
        plot.YLabel("US$ since the first session");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true, LabelFormatter = v => v.ToString("F0", C) };
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = Money, TargetTickCount = 6 };
        var sessions = s.LtvBySession.Select(v => v.Session).ToArray();
        // Half a session of room on each side, so a lone session 1 sits in the middle of 0.5 to
        // 1.5 instead of on an axis of no width.
        plot.Axes.SetLimitsX(sessions.Min() - 0.5, sessions.Max() + 0.5);
        // The floor of 1e-6 keeps the axis from having no height when nothing was earned; the 12 %
        // on top keeps the highest point off the edge.
        plot.Axes.SetLimitsY(0, Math.Max(s.LtvBySession.Max(v => v.Ltv), 1e-6) * 1.12);
        return plot;
    }

    static Plot Rejected(Summary s)
    {
        var plot = Panel("Events refused by validation (all dates)");
        if (s.Rejected.Count == 0) return NoData(plot, "none refused");
        // Sorted by count in Summarise, so these are the most frequent. An event refused for two
        // reasons has two bars under the same name.
        var top = s.Rejected.Take(12).ToList();
        Grouped(plot, top.Count, horizontal: true, ("events", RejectedColor, top.Select(r => ((double)r.Count, "")).ToArray()));
        // Names over 32 characters are cut to 31 and an ellipsis: one of 40 comes out 32 long.
        Categories(plot, top.Select(r => r.Name.Length > 32 ? r.Name[..31] + "…" : r.Name).ToArray(), horizontal: true);
        plot.XLabel("count");
        return plot;
    }

    /// <summary>
    /// The common start of each panel; the font is set under the same file check as its
    /// registration in Draw.
    /// </summary>
    static Plot Panel(string title)
    {
        var plot = new Plot();
        if (File.Exists(FontFile)) plot.Font.Set(FontName);
        plot.Title(title);
        plot.Axes.Title.Label.FontSize = 20;
        return plot;
    }

    /// <summary>
    /// Both axes are fixed to 0–1 so that 0.5, 0.5 is the middle, and tick generators without ticks
    /// leave the axes bare around the text.
    /// </summary>
    static Plot NoData(Plot plot, string text = "no data")
    {
        var label = plot.Add.Text(text, 0.5, 0.5);
        label.LabelFontSize = 30;
        label.LabelFontColor = Colors.Gray;
        label.LabelAlignment = Alignment.MiddleCenter;
        plot.Axes.SetLimits(0, 1, 0, 1);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual();
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual();
        plot.Grid.IsVisible = false;
        return plot;
    }

    /// <summary>
    /// Smaller amounts get more decimals, so tiny revenues do not all read as 0.00: 2.5 gives
    /// "2.50", 0.025 gives "0.025" and 0.0004 gives "0.00040".
    /// </summary>
    static string Money(double v) => v == 0 ? "0" : v.ToString(Math.Abs(v) >= 1 ? "F2" : Math.Abs(v) >= 0.01 ? "F3" : "F5", C);

    /// <summary>Bars in groups, one group per category (the first on top), one series per colour; counts get whole-number ticks.</summary>
    static void Grouped(Plot plot, int categories, bool horizontal, params (string Legend, Color Color, (double Value, string Label)[] Bars)[] series)
    {
        // A group fills 0.8 of its slot, leaving 0.2 between neighbours. Three series get about
        // 0.267 each.
        double width = 0.8 / series.Length;
        for (int k = 0; k < series.Length; k++)
        {
            var (legend, color, values) = series[k];
            // The offset centres the group on its slot: with three series it is -1, 0 and +1
            // widths. Horizontal charts flip the sign, because the axis grows upwards and the
            // first series should be on top.
            var bars = values.Select((v, i) => new Bar
            {
                Position = Slot(i, categories, horizontal) + (k - (series.Length - 1) / 2.0) * width * (horizontal ? -1 : 1),
                Value = v.Value,
                Size = width * 0.92,
                FillColor = color,
                Label = v.Label,
                LineWidth = 0,
            }).ToArray();
            var plotted = plot.Add.Bars(bars);
            plotted.Horizontal = horizontal;
            if (series.Length > 1) plotted.LegendText = legend;
            plotted.ValueLabelStyle.FontSize = 14;
        }
        if (series.Length > 1)
        {
            plot.ShowLegend(Edge.Bottom);
            plot.Legend.Orientation = Orientation.Horizontal;
        }
        // DefaultIfEmpty lets Max work when there are no bars.
        var max = series.SelectMany(x => x.Bars).Select(b => b.Value).DefaultIfEmpty(0).Max();
        // Whole values throughout are taken as counts, which keeps ticks such as 0.5 off the axis;
        // otherwise the ticks are left to the plot or the caller.
        var counts = series.All(x => x.Bars.All(b => b.Value == Math.Floor(b.Value)));
        if (counts)
        {
            var whole = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true, LabelFormatter = v => v.ToString("F0", C) };
            if (horizontal) plot.Axes.Bottom.TickGenerator = whole;
            else plot.Axes.Left.TickGenerator = whole;
        }
        // Room beyond the longest bar for its label and the legend.
        var top = max <= 0 ? 1 : max * 1.3;
        // A longest bar of 200 gives an axis up to 260. When all bars are 0 the axis ends at 1, so
        // it still has a length.
        if (horizontal) plot.Axes.SetLimitsX(0, top);
        else plot.Axes.SetLimitsY(0, top);
    }

    /// <summary>
    /// Horizontal charts count down from the top: of 4 categories the first is at 3 and the last at
    /// 0. Vertical ones run from left to right.
    /// </summary>
    static double Slot(int i, int count, bool horizontal) => horizontal ? count - 1 - i : i;

    static void Categories(Plot plot, string[] labels, bool horizontal)
    {
        var positions = labels.Select((_, i) => Slot(i, labels.Length, horizontal)).ToArray();
        if (horizontal)
        {
            plot.Axes.Left.SetTicks(positions, labels);
            plot.Axes.Left.TickLabelStyle.FontSize = 14;
            // Four labels sit at 0 to 3 and the axis runs from -0.6 to 3.6. Groups reach 0.4 from
            // their slot, which leaves 0.2 free at both ends.
            plot.Axes.SetLimitsY(-0.6, labels.Length - 0.4);
        }
        else
        {
            plot.Axes.Bottom.SetTicks(positions, labels);
            plot.Axes.Bottom.TickLabelStyle.FontSize = 14;
            plot.Axes.SetLimitsX(-0.6, labels.Length - 0.15); // room for the last group's label
        }
        plot.Grid.MajorLineColor = Colors.Black.WithAlpha(0.08);
    }
}
