namespace TractorSiege.Desktop.Interface;

/// <summary>
/// Finds a TrueType font for the interface: the one shipped beside the program first, so text looks
/// the same on every machine, then the places each desktop system keeps its fonts.
/// </summary>
public static class FontLocator
{
    /// <summary>The font that ships with the game (its licence beside it), in the program's content folder.</summary>
    public static string Shipped { get; } = Path.Combine(AppContext.BaseDirectory, "Content", "fonts", "DejaVuSans-Bold.ttf");

    // Bold faces first: labels over a busy 3D scene read better heavy.
    private static readonly string[] FileNames =
    [
        "DejaVuSans-Bold.ttf", "DejaVuSans.ttf",
        "LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf",
        "NotoSans-Bold.ttf", "NotoSans-Regular.ttf",
        "arialbd.ttf", "arial.ttf", "segoeuib.ttf", "segoeui.ttf",
        "Arial Bold.ttf", "Arial.ttf",
    ];

    /// <summary>The places looked in, in order: exact paths first, then folders searched for the file names above.</summary>
    public static IReadOnlyList<string> Candidates()
    {
        var list = new List<string>
        {
            Shipped,
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/noto/NotoSans-Bold.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
        };
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            list.Add(Path.Combine(windows, "arialbd.ttf"));
            list.Add(Path.Combine(windows, "segoeuib.ttf"));
            list.Add(Path.Combine(windows, "arial.ttf"));
        }
        return list;
    }

    private static IEnumerable<string> Folders()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }

    /// <summary>The first font found, or null.</summary>
    public static string? Find()
    {
        foreach (var path in Candidates())
            if (File.Exists(path)) return path;
        foreach (var name in FileNames)
        {
            foreach (var folder in Folders())
            {
                if (!Directory.Exists(folder)) continue;
                try
                {
                    foreach (var path in Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories))
                        return path;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return null;
    }
}
