namespace TractorSiege.Game.Content.Levels;

/// <summary>Where the shipped level files live, and checking a folder of them.</summary>
public static class LevelFiles
{
    /// <summary>The shipped levels, copied beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    /// <summary>The tutorial's file; it lives beside the regular levels but is not one of them.</summary>
    public static string TutorialFile => Path.Combine(AppContext.BaseDirectory, "Content", "tutorial.json");

    // Shared by every engine: the shipped folder does not change while the game runs; two threads
    // that list it at once both get the same answer, so either may be kept.
    private static string[]? shipped;

    /// <summary>The shipped level files in play order (their names sort in that order); read once.</summary>
    public static string[] Shipped() => shipped ??=
        Directory.Exists(ShippedFolder) ? Directory.GetFiles(ShippedFolder, "*.json").Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Checks every level file in <paramref name="folder"/>; the problems of all files, in file order.</summary>
    public static (int Files, List<LevelError> Errors) Check(string folder)
    {
        var errors = new List<LevelError>();
        if (!Directory.Exists(folder))
        {
            errors.Add(new LevelError(folder, "", "there is no such folder"));
            return (0, errors);
        }
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0) errors.Add(new LevelError(folder, "", "holds no level files (*.json)"));
        foreach (var file in files)
        {
            try { LevelReader.ReadFile(file); }
            catch (LevelFileException e) { errors.AddRange(e.Errors); }
        }
        return (files.Length, errors);
    }
}
