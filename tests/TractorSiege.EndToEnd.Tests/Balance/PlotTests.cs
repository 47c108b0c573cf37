using System.Text;
using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

public sealed class PlotTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32_MatchesTheKnownCheckValues(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Crc32_OfTwoPartsChained_IsTheCrcOfTheWhole() =>
        Assert.Equal(Crc32.Compute("123456789"u8), Crc32.Compute("56789"u8, Crc32.Compute("1234"u8)));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    public void Png_RoundTripsEveryPixel_WithValidChunks(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 37 + 11);

        var png = PngEncoder.Encode(width, height, rgb);

        Assert.Equal(PngReader.Signature, png[..8]);
        Assert.Equal(["IHDR", "IDAT", "IEND"], PngReader.Chunks(png).Select(c => c.Type));
        Assert.Equal([8, 2, 0, 0, 0], PngReader.Chunks(png)[0].Data[8..]);
        Assert.Equal((width, height), PngReader.Size(png));
        Assert.Equal(rgb, PngReader.Pixels(png));
    }

    [Fact]
    public void Png_RefusesPixelsThatDoNotFitTheSize() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[11]));

    [Fact]
    public void Plot_PutsEachWinRateAtItsLevelAndHeight_InItsSkillsColour()
    {
        var file = new BalanceFile
        {
            Runs =
            [
                new BalanceEntry { LevelNumber = 1, Skill = 1, Seeds = 1, WinRate = 1, MeanSeconds = 30, P95Seconds = 31 },
                new BalanceEntry { LevelNumber = 2, Skill = 1, Seeds = 1, WinRate = 0.5, MeanSeconds = 60, P95Seconds = 70 },
                new BalanceEntry { LevelNumber = 1, Skill = 0.5, Seeds = 1, WinRate = 0, MeanSeconds = 40, P95Seconds = 45 },
                new BalanceEntry { LevelNumber = 2, Skill = 0.5, Seeds = 1, WinRate = 0, MeanSeconds = 80, P95Seconds = 90 },
            ],
        };

        var image = BalancePlot.Draw(file);

        var strong = BalancePlot.SkillColours[0]; // the highest skill comes first in the legend
        var weak = BalancePlot.SkillColours[1];
        Assert.Equal(strong, image[BalancePlot.LevelX(0, 2), BalancePlot.WinY(1)]);
        Assert.Equal(strong, image[BalancePlot.LevelX(1, 2), BalancePlot.WinY(0.5)]);
        Assert.NotEqual(strong, image[BalancePlot.LevelX(1, 2), BalancePlot.WinY(1)]);
        Assert.Equal(weak, image[BalancePlot.LevelX(1, 2), BalancePlot.WinY(0) - 3]);
        // Halfway between the levels the line of the strong skill passes three quarters up.
        Assert.Equal(strong, image[(BalancePlot.LevelX(0, 2) + BalancePlot.LevelX(1, 2)) / 2, BalancePlot.WinY(0.75)]);
        Assert.Equal(BalancePlot.Width, PngReader.Size(image.EncodePng()).Width);
    }

    [Fact]
    public void Font_DrawsLowerCaseAsCapitals_AndEveryGlyphDiffers()
    {
        const string shown = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ%.,-:/()=+";
        string Pattern(char c) => string.Concat(Enumerable.Range(0, BitmapFont.GlyphWidth * BitmapFont.GlyphHeight)
            .Select(i => BitmapFont.IsLit(c, i % BitmapFont.GlyphWidth, i / BitmapFont.GlyphWidth) ? '#' : '.'));

        Assert.Equal(shown.Length, shown.Select(Pattern).Distinct().Count());
        Assert.All(shown, c => Assert.Contains('#', Pattern(c)));
        Assert.Equal(Pattern('K'), Pattern('k'));
    }
}
