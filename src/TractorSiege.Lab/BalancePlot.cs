using System.Globalization;
using ScottPlot;
using SkiaSharp;

namespace TractorSiege.Lab;

/// <summary>
/// Draws the balance table as a PNG: above, the win rate by Battle with one line per skill and
/// spending policy and its 95 % interval shaded; below, the mean seconds of each Battle. Each line
/// has its own colour, dash pattern and marker, and the lines sit a little apart along each Battle,
/// so lines that agree (all at 100 %, say) stay told apart. The title names the version and seeds.
/// </summary>
internal static class BalancePlot
{
    public const int Width = 1200;
    public const int Height = 900;
    private const int WinHeight = 560;

    /// <summary>The colours of the lines, in the order of the legend: ten that tell apart in print and on screen.</summary>
    public static readonly string[] Colours =
        ["#1f77b4", "#d62728", "#2ca02c", "#9467bd", "#ff7f0e", "#17becf", "#8c564b", "#e377c2", "#7f7f7f", "#bcbd22"];

    private static readonly LinePattern[] Patterns = [LinePattern.Solid, LinePattern.Dashed, LinePattern.Dotted, LinePattern.DenselyDashed];

    private static readonly MarkerShape[] Markers =
        [MarkerShape.FilledCircle, MarkerShape.FilledSquare, MarkerShape.FilledTriangleUp, MarkerShape.FilledDiamond, MarkerShape.OpenCircle, MarkerShape.OpenSquare, MarkerShape.OpenTriangleUp, MarkerShape.OpenDiamond];

    /// <summary>The plot's lines: one per skill and spending policy, the highest skill first, without spending before with.</summary>
    public static (double Skill, bool Spending)[] Lines(BalanceFile file) =>
        file.Runs.Select(r => (r.Skill, r.Spending)).Distinct().OrderByDescending(s => s.Skill).ThenBy(s => s.Spending).ToArray();

    public static byte[] Draw(BalanceFile file)
    {
        var levels = file.Runs.Select(r => r.LevelNumber).Distinct().Order().ToArray();
        var lines = Lines(file);
        var win = new Plot();
        var time = new Plot();
        var longest = 30.0;
        for (var k = 0; k < lines.Length; k++)
        {
            var (skill, spending) = lines[k];
            var colour = Color.FromHex(Colours[k % Colours.Length]);
            var rows = file.Runs.Where(r => r.Skill == skill && r.Spending == spending && r.WinRate is not null).OrderBy(r => r.LevelNumber).ToArray();
            if (rows.Length == 0) continue;
            // Spread the lines a little along each Battle so equal points do not hide each other.
            var offset = lines.Length == 1 ? 0 : (k - (lines.Length - 1) / 2.0) * 0.3 / lines.Length;
            var xs = rows.Select(r => r.LevelNumber + offset).ToArray();
            var band = win.Add.FillY(xs, rows.Select(r => 100 * r.WinRateLow ?? 0).ToArray(), rows.Select(r => 100 * r.WinRateHigh ?? 0).ToArray());
            band.FillColor = colour.WithAlpha(0.12);
            band.LineWidth = 0;
            var name = string.Create(CultureInfo.InvariantCulture, $"skill {skill:0.##}, {(spending ? "shop" : "no spending")}");
            Style(win.Add.Scatter(xs, rows.Select(r => 100 * r.WinRate!.Value).ToArray()), colour, k, name);
            var timed = rows.Where(r => r.MeanSeconds is not null).ToArray();
            if (timed.Length == 0) continue;
            Style(time.Add.Scatter(timed.Select(r => r.LevelNumber + offset).ToArray(), timed.Select(r => r.MeanSeconds!.Value).ToArray()), colour, k, null);
            longest = Math.Max(longest, timed.Max(r => r.MeanSeconds!.Value));
        }

        var last = file.SeedBase + file.Seeds - 1;
        win.Title(string.Create(CultureInfo.InvariantCulture,
            $"Tractor Siege {file.Version}: win rate by Battle, {file.Seeds} seeds each ({file.SeedBase} to {last}), 95 % intervals shaded"));
        win.YLabel("won (%)");
        win.ShowLegend(Edge.Right);
        time.YLabel("mean seconds");
        time.XLabel("Battle");
        double[] ticks = [.. levels.Select(l => (double)l)];
        string[] labels = [.. levels.Select(l => l.ToString(CultureInfo.InvariantCulture))];
        var (left, right) = levels.Length == 0 ? (0.5, 1.5) : (levels[0] - 0.5, levels[^1] + 0.5);
        foreach (var plot in (Plot[])[win, time])
        {
            plot.Axes.Bottom.SetTicks(ticks, labels);
            plot.Axes.SetLimitsX(left, right);
        }
        win.Axes.SetLimitsY(-3, 103);
        time.Axes.SetLimitsY(0, Math.Ceiling(longest / 30) * 30 + 5);
        // The lower panel keeps the upper one's right margin, so the Battles line up above each other.
        time.Layout.Fixed(new PixelPadding(80, 250, 60, 10));
        win.Layout.Fixed(new PixelPadding(80, 250, 50, 50));

        // Each panel draws on its own surface (a plot clears what it draws on), then both go on one image.
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        Panel(surface.Canvas, win, 0, WinHeight);
        Panel(surface.Canvas, time, WinHeight, Height - WinHeight);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static void Panel(SKCanvas canvas, Plot plot, int top, int height)
    {
        using var panel = SKSurface.Create(new SKImageInfo(Width, height));
        plot.Render(panel.Canvas, Width, height);
        using var snapshot = panel.Snapshot();
        canvas.DrawImage(snapshot, 0, top);
    }

    private static void Style(ScottPlot.Plottables.Scatter line, Color colour, int k, string? name)
    {
        line.Color = colour;
        line.LineWidth = 2.5f;
        line.LinePattern = Patterns[k % Patterns.Length];
        line.MarkerShape = Markers[k % Markers.Length];
        line.MarkerSize = 9;
        if (name is not null) line.LegendText = name;
    }
}
