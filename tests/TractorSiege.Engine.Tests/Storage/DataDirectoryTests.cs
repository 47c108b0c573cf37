
/*
 * Checks how the default data folder is derived from XDG_DATA_HOME, the home folder and the given
 * name, restoring the variable afterwards because it is shared by the whole process.
 */
using TractorSiege.Engine.Storage;

namespace TractorSiege.Engine.Tests.Storage;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/srv/data", "my-game", "MyGame", "/srv/data/my-game")]
    [InlineData("relative/path", "my-game", null, null)] // not rooted: ignored, the home folder is used
    [InlineData("", "other", null, null)]
    public void Default_IsTheFolderTheExecutableNames(string xdg, string folder, string? titled, string? expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try
        {
            // Used when a row expects null: a relative or empty variable falls back to
            // .local/share under the user's home.
            var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", folder);
            Assert.Equal(expected ?? home, DataDirectory.Default(folder, titled));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }

    [Fact]
    public void Default_WithoutAName_IsRefused() =>
        Assert.Throws<ArgumentException>(() => DataDirectory.Default(" "));
}
