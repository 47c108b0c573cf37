/*
 * Holds the fixed set of level looks as LevelTheme records and picks one by name. Of is the
 * forgiving entry: it passes a name to Find, which scans All, and falls back to Meadow when the
 * name is null or matches nothing. The records are built once, by static initialisers that run
 * from top to bottom, so All has to stay below the themes it lists or it would capture nulls. A
 * new theme becomes reachable by name only when it is added to All.
 */
using System.Numerics;
using static TractorSiege.Game.Content.Palette;

namespace TractorSiege.Game.Content;

/// <summary>Every look a level may name in its file's <c>theme</c> field; "meadow" when it names none.</summary>
public static class LevelThemes
{
    /// <summary>
    /// Has to equal Meadow's Name. LevelData.Theme starts from this string while Of falls back to
    /// the Meadow record itself, so changing only one of them would give levels without a theme a
    /// different look from levels with an unknown one.
    /// </summary>
    public const string DefaultName = "meadow";

    /// <summary>
    /// Takes most of its colours from the shared Palette, so an edit there changes this theme too;
    /// Palette.Hay, for instance, also colours the scarecrows' faces. Tree style, light direction
    /// and fog distances stay at LevelTheme's defaults.
    /// </summary>
    public static readonly LevelTheme Meadow = new()
    {
        Name = "meadow",
        Description = "spring green fields, a sandy road, a clear blue sky",
        Field = Grass, Road = Dirt, RoadAlternate = DirtLight, Soil = WoodDark, Hills = Rgb(0x6a, 0xb0, 0x52),
        Leaf = Palette.Leaf, LeafLight = Palette.LeafLight, Trunk = Wood, Hay = Palette.Hay, Stone = Palette.Stone, StoneDark = Palette.StoneDark,
        Horizon = Rgb(0xc8, 0xe6, 0xf5), Zenith = Rgb(0x4a, 0x9c, 0xe8),
        LightColor = new(1f, 0.97f, 0.9f), Ambient = new(0.42f, 0.46f, 0.55f),
    };

    /// <summary>
    /// The light comes in lower than the default, about 47 degrees above the horizon instead of 57.
    /// The vector is normalised because its raw length is about 1.1.
    /// </summary>
    public static readonly LevelTheme Autumn = new()
    {
        Name = "autumn",
        Description = "golden stubble, red and orange trees, a hazy afternoon",
        Field = Rgb(0xc9, 0xa6, 0x48), Road = Rgb(0x9a, 0x6b, 0x45), RoadAlternate = Rgb(0xa6, 0x78, 0x50), Soil = Rgb(0x5a, 0x38, 0x22), Hills = Rgb(0xb0, 0x80, 0x48),
        Leaf = Rgb(0xd9, 0x5b, 0x2a), LeafLight = Rgb(0xf0, 0x9a, 0x30), Trunk = Rgb(0x6e, 0x44, 0x25), Hay = Rgb(0xe8, 0xb8, 0x40), Stone = Rgb(0xa0, 0x98, 0x90), StoneDark = Rgb(0x78, 0x70, 0x68),
        Horizon = Rgb(0xf5, 0xdc, 0xb0), Zenith = Rgb(0x7a, 0xa8, 0xd8),
        LightColor = new(1f, 0.88f, 0.7f), Ambient = new(0.48f, 0.42f, 0.4f),
        LightDirection = Vector3.Normalize(new Vector3(-0.6f, -0.8f, 0.45f)),
    };

    /// <summary>
    /// The light stands steepest here, about 70 degrees up, and the fog is pushed out to 30 to 70
    /// from the default 26 to 62, so the view reaches furthest.
    /// </summary>
    public static readonly LevelTheme Desert = new()
    {
        Name = "desert",
        Description = "pale sand, a red clay road, cacti and a white-hot sky",
        Field = Rgb(0xe8, 0xc8, 0x8a), Road = Rgb(0xb8, 0x7a, 0x58), RoadAlternate = Rgb(0xc2, 0x86, 0x62), Soil = Rgb(0x8a, 0x48, 0x2a), Hills = Rgb(0xd8, 0xa0, 0x68),
        Leaf = Rgb(0x4f, 0x9a, 0x4a), LeafLight = Rgb(0x6c, 0xb4, 0x58), Trunk = Rgb(0x8a, 0x6a, 0x40), Hay = Rgb(0xf0, 0xd0, 0x70), Stone = Rgb(0xc8, 0x90, 0x68), StoneDark = Rgb(0xa0, 0x6a, 0x48),
        Trees = TreeStyle.Cactus,
        Horizon = Rgb(0xfa, 0xec, 0xd0), Zenith = Rgb(0x5a, 0xa8, 0xe0),
        LightColor = new(1f, 0.96f, 0.86f), Ambient = new(0.5f, 0.46f, 0.42f),
        LightDirection = Vector3.Normalize(new Vector3(-0.2f, -1f, 0.3f)),
        FogStart = 30f, FogEnd = 70f,
    };

    /// <summary>
    /// Fog closes in earliest, at 22 to 56. LeafLight is near white, unlike the lighter leaf tones
    /// of the other themes, and the light direction stays at the default.
    /// </summary>
    public static readonly LevelTheme Winter = new()
    {
        Name = "winter",
        Description = "snow-covered fields, a grey gravel road, snowy pines, a cold low sky",
        Field = Rgb(0xe8, 0xee, 0xf4), Road = Rgb(0x9a, 0x96, 0x94), RoadAlternate = Rgb(0xa6, 0xa2, 0x9e), Soil = Rgb(0x5c, 0x58, 0x58), Hills = Rgb(0xd4, 0xdc, 0xe6),
        Leaf = Rgb(0x2f, 0x6a, 0x4a), LeafLight = Rgb(0xf4, 0xf8, 0xfc), Trunk = Rgb(0x5a, 0x40, 0x2c), Hay = Rgb(0xd8, 0xc0, 0x70), Stone = Rgb(0x9a, 0xa0, 0xaa), StoneDark = Rgb(0x70, 0x76, 0x80),
        Trees = TreeStyle.Snowy,
        Horizon = Rgb(0xe0, 0xe8, 0xf0), Zenith = Rgb(0x8a, 0xa8, 0xc8),
        LightColor = new(0.9f, 0.94f, 1f), Ambient = new(0.5f, 0.54f, 0.62f),
        FogStart = 22f, FogEnd = 56f,
    };

    /// <summary>
    /// The light's sideways part outweighs its fall, which puts it only about 27 degrees above the
    /// horizon.
    /// </summary>
    public static readonly LevelTheme Dusk = new()
    {
        Name = "dusk",
        Description = "deep green fields under a violet and orange evening sky, long warm light",
        Field = Rgb(0x4e, 0x8a, 0x40), Road = Rgb(0xb0, 0x7a, 0x50), RoadAlternate = Rgb(0xba, 0x84, 0x58), Soil = Rgb(0x4a, 0x30, 0x22), Hills = Rgb(0x5a, 0x4a, 0x6a),
        Leaf = Rgb(0x2e, 0x7a, 0x40), LeafLight = Rgb(0x48, 0x96, 0x48), Trunk = Rgb(0x6a, 0x42, 0x28), Hay = Rgb(0xe0, 0xa8, 0x40), Stone = Rgb(0x90, 0x88, 0x98), StoneDark = Rgb(0x68, 0x62, 0x74),
        Horizon = Rgb(0xf8, 0xa8, 0x70), Zenith = Rgb(0x4a, 0x3a, 0x8a),
        LightColor = new(1f, 0.72f, 0.48f), Ambient = new(0.42f, 0.36f, 0.5f),
        LightDirection = Vector3.Normalize(new Vector3(-0.8f, -0.45f, 0.4f)),
    };

    /// <summary>Every theme, in the order the level-format notes list them.</summary>
    public static IReadOnlyList<LevelTheme> All { get; } = [Meadow, Autumn, Desert, Winter, Dusk];

    /// <summary>The theme called <paramref name="name"/> (any case), or null.</summary>
    public static LevelTheme? Find(string name)
    {
        // Compares without regard to case or culture, so "Winter" finds "winter", but spaces are
        // not trimmed. If two themes shared a name, the earlier one in All would win.
        foreach (var theme in All)
            if (string.Equals(theme.Name, name, StringComparison.OrdinalIgnoreCase)) return theme;
        // Null lets a caller tell an unknown name from a real theme, which Of hides by answering
        // Meadow.
        return null;
    }

    /// <summary>The theme a level of that name shows: the default for an unknown one.</summary>
    public static LevelTheme Of(string? name) => (name is null ? null : Find(name)) ?? Meadow;
}
