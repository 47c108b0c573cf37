namespace TractorSiege;

/// <summary>The game's version, as the executable was built with it (the project's Version).</summary>
/// <remarks>The build writes the constant from the project file (see WriteBuiltVersion there).</remarks>
internal static partial class GameVersion
{
    public static string Text => Built;
}
