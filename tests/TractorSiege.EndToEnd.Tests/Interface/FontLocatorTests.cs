/*
 * Checks that `FontLocator.Find` chooses the shipped font, that the file begins with the TrueType
 * signature, and that its licence lies beside it under the same base name.
 */
using TractorSiege.Desktop.Interface;

namespace TractorSiege.EndToEnd.Tests.Interface;

public sealed class FontLocatorTests
{
    [Fact]
    public void Find_PrefersTheShippedFont_WhichTravelsWithItsLicence()
    {
        Assert.Equal(FontLocator.Shipped, FontLocator.Find());
        var bytes = File.ReadAllBytes(FontLocator.Shipped);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]); // a TrueType outline font
        var licence = File.ReadAllText(Path.ChangeExtension(FontLocator.Shipped, ".LICENSE.txt"));
        Assert.Contains("Bitstream Vera", licence);
    }
}
