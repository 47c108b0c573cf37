/*
 * Draws balance plots from made-up tables and checks the decoded images. EightLines builds a full
 * table for the colour test, which counts the pixels of each line's colour, while the other test
 * draws a single row without figures.
 */
using SkiaSharp;
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class PlotTests
{
    /// <summary>Eight lines over ten Battles: four skills, each without and with spending, several all at 100 %.</summary>
    private static BalanceFile EightLines()
    {
        var file = new BalanceFile { Version = "9.9.9", SeedBase = 1000, Seeds = 128 };
        foreach (var skill in (double[])[1, 0.75, 0.5, 0.25])
            foreach (var spending in (bool[])[false, true])
                for (var level = 1; level <= 10; level++)
                {
                    // The rate falls evenly with the level: skill 0.5 goes from 1 at level 1 to
                    // 0.5 at level 10, or 0.55 with spending. The clamp cuts 1.05 back to 1, so
                    // several lines overlap at the top.
                    var rate = Math.Clamp(1.0 - skill switch { 1 => 0, _ => (1 - skill) * (level - 1) / 9.0 } + (spending ? 0.05 : 0), 0, 1);
                    // The interval needs whole wins, so a rate of 0.25 becomes 32 of 128.
                    var (low, high) = WilsonInterval.Of((int)Math.Round(rate * 128), 128);
                    file.Runs.Add(new BalanceEntry
                    {
                        LevelNumber = level, Skill = skill, Spending = spending, Seeds = 128,
                        WinRate = rate, WinRateLow = low, WinRateHigh = high, MeanSeconds = 30 + 5 * level * (2 - skill), P95Seconds = 40 + 6 * level,
                    });
                }
        return file;
    }

    [Fact]
    public void Plot_IsAPngOfItsSize_WithEveryLineInItsOwnColour()
    {
        var file = EightLines();

        var png = BalancePlot.Draw(file);
        // The picture stays in the temporary folder after the test, where it can be looked at.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "tractor-siege-plot-test.png"), png);

        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((BalancePlot.Width, BalancePlot.Height), (bitmap.Width, bitmap.Height));
        var lines = BalancePlot.Lines(file);
        Assert.Equal(8, lines.Length);
        Assert.Equal(8, BalancePlot.Colours.Take(lines.Length).Distinct().Count());
        foreach (var hex in BalancePlot.Colours.Take(lines.Length))
        {
            var colour = SKColor.Parse(hex);
            var seen = 0;
            for (var y = 0; y < bitmap.Height; y += 1)
                for (var x = 0; x < bitmap.Width; x += 1)
                    if (bitmap.GetPixel(x, y) == colour) seen++;
            // The line, its markers and its legend swatch: far more than stray antialiased pixels.
            Assert.True(seen > 200, $"{hex}: {seen} pixels");
        }
    }

    [Fact]
    public void Plot_CopesWithRowsWithoutPoints()
    {
        // The entry sets no rate and no times, so there is no point to place, yet the image must
        // keep its full width.
        var file = new BalanceFile { Version = "1", Seeds = 2, Runs = [new BalanceEntry { LevelNumber = 1, Skill = 0.5, Seeds = 2 }] };
        using var bitmap = SKBitmap.Decode(BalancePlot.Draw(file));
        Assert.Equal(BalancePlot.Width, bitmap.Width);
    }
}
