using System.Globalization;

namespace TractorSiege.Lab;

/// <summary>
/// Draws the balance table: the win rate by level with one line per skill and spending policy, and
/// beneath it the mean seconds of each level (a dot marks the 95th percentile), with a legend of
/// the lines ("SKILL 1" without spending, "1 SHOP" with it).
/// </summary>
internal static class BalancePlot
{
    public const int Width = 960;
    public const int Height = 680;

    private const int Left = 80, Right = 170, Scale = 2;
    private const int WinTop = 50, WinHeight = 300;
    private const int TimeTop = 430, TimeHeight = 190;

    private static readonly (byte, byte, byte) Background = (250, 248, 242);
    private static readonly (byte, byte, byte) Ink = (40, 40, 48);
    private static readonly (byte, byte, byte) Grid = (215, 212, 204);

    /// <summary>The colours of the lines, in the order of the legend.</summary>
    public static readonly (byte R, byte G, byte B)[] SkillColours =
        [(46, 110, 200), (220, 90, 40), (60, 160, 80), (170, 60, 170), (200, 160, 20), (40, 170, 180)];

    public static RgbImage Draw(BalanceFile file)
    {
        var image = new RgbImage(Width, Height, Background);
        var levels = file.Runs.Select(r => r.LevelNumber).Distinct().Order().ToArray();
        var lines = file.Runs.Select(r => (r.Skill, r.Spending)).Distinct().OrderByDescending(s => s.Skill).ThenBy(s => s.Spending).ToArray();
        const int plotWidth = Width - Left - Right;
        int X(int level) => LevelX(Array.IndexOf(levels, level), levels.Length);

        // Win rate, 0 to 100 %.
        image.Text(Left, WinTop - 30, "WIN RATE BY LEVEL", Ink, Scale);
        for (var pct = 0; pct <= 100; pct += 25)
        {
            var y = WinTop + WinHeight - pct * WinHeight / 100;
            image.Line(Left, y, Left + plotWidth, y, Grid);
            var label = pct.ToString(CultureInfo.InvariantCulture) + "%";
            image.Text(Left - 10 - BitmapFont.Measure(label, Scale), y - 7, label, Ink, Scale);
        }

        // Seconds, 0 to the longest p95 rounded up to half a minute.
        var longest = file.Runs.Select(r => r.P95Seconds ?? r.MeanSeconds ?? 0).DefaultIfEmpty(0).Max();
        var top = Math.Max(30, (int)Math.Ceiling(longest / 30.0) * 30);
        var step = top <= 120 ? 30 : top <= 300 ? 60 : 120;
        image.Text(Left, TimeTop - 30, "SECONDS PER LEVEL (DOT: 95%)", Ink, Scale);
        for (var s = 0; s <= top; s += step)
        {
            var y = TimeTop + TimeHeight - s * TimeHeight / top;
            image.Line(Left, y, Left + plotWidth, y, Grid);
            var label = s.ToString(CultureInfo.InvariantCulture);
            image.Text(Left - 10 - BitmapFont.Measure(label, Scale), y - 7, label, Ink, Scale);
        }

        foreach (var level in levels)
        {
            var label = level.ToString(CultureInfo.InvariantCulture);
            image.Text(X(level) - BitmapFont.Measure(label, Scale) / 2, TimeTop + TimeHeight + 10, label, Ink, Scale);
        }
        image.Text(Left + plotWidth / 2 - BitmapFont.Measure("LEVEL", Scale) / 2, TimeTop + TimeHeight + 34, "LEVEL", Ink, Scale);

        for (var k = 0; k < lines.Length; k++)
        {
            var colour = SkillColours[k % SkillColours.Length];
            var (skill, spending) = lines[k];
            var rows = file.Runs.Where(r => r.Skill == skill && r.Spending == spending).OrderBy(r => r.LevelNumber).ToArray();
            Series(image, rows, colour, X, r => r.WinRate is { } w ? WinY(w) : null);
            Series(image, rows, colour, X, r => r.MeanSeconds is { } m ? TimeTop + TimeHeight - (int)Math.Round(m * TimeHeight / top) : null);
            foreach (var r in rows)
                if (r.P95Seconds is { } p) image.FillRect(X(r.LevelNumber) - 2, TimeTop + TimeHeight - (int)Math.Round(p * TimeHeight / top) - 2, 5, 5, colour);

            var legendY = WinTop + k * 26;
            image.FillRect(Width - Right + 20, legendY, 16, 14, colour);
            var name = skill.ToString("0.##", CultureInfo.InvariantCulture);
            image.Text(Width - Right + 44, legendY, spending ? name + " SHOP" : "SKILL " + name, Ink, Scale);
        }

        image.Line(Left, WinTop + WinHeight, Left + plotWidth, WinTop + WinHeight, Ink, 2);
        image.Line(Left, WinTop, Left, WinTop + WinHeight, Ink, 2);
        image.Line(Left, TimeTop + TimeHeight, Left + plotWidth, TimeTop + TimeHeight, Ink, 2);
        image.Line(Left, TimeTop, Left, TimeTop + TimeHeight, Ink, 2);
        return image;
    }

    /// <summary>The x of the level in place <paramref name="index"/> of <paramref name="count"/>, spread evenly across the plot.</summary>
    internal static int LevelX(int index, int count)
    {
        const int plotWidth = Width - Left - Right;
        return count == 1 ? Left + plotWidth / 2 : Left + 20 + index * (plotWidth - 40) / (count - 1);
    }

    /// <summary>The y of a win rate (0 to 1) in the upper panel.</summary>
    internal static int WinY(double winRate) => WinTop + WinHeight - (int)Math.Round(winRate * WinHeight);

    /// <summary>A line through the rows' points (broken where a row has none) with a square at each point.</summary>
    private static void Series(RgbImage image, BalanceEntry[] rows, (byte, byte, byte) colour, Func<int, int> x, Func<BalanceEntry, int?> y)
    {
        (int X, int Y)? previous = null;
        foreach (var row in rows)
        {
            if (y(row) is not { } py)
            {
                previous = null;
                continue;
            }
            var px = x(row.LevelNumber);
            if (previous is { } p) image.Line(p.X, p.Y, px, py, colour, 3);
            image.FillRect(px - 4, py - 4, 9, 9, colour);
            previous = (px, py);
        }
    }
}
