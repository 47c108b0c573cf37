/*
 * Five fixed looks, built once as shared static records, and the lookup from a theme name to one
 * of them. Find scans All for the name, and Of wraps Find so that its callers get a theme even for
 * a null or unknown name. Static initialisers run in textual order, so All must stay below the
 * five fields, or it would capture nulls. A new theme can be found only once it is in All, and
 * LevelGenerator keeps its own list of the same five names, so a rename has to be made there too.
 */
using System.Numerics;
using static TractorSiege.Game.Content.Palette;

namespace TractorSiege.Game.Content;

/// <summary>Every look a level may name in its file's <c>theme</c> field; "meadow" when it names none.</summary>
public static class LevelThemes
{
    /// <summary>
    /// LevelData.Theme starts out with this name, while Of falls back to the Meadow field without
    /// reading it. Changing the default look means changing both, and the text must match a theme's
    /// Name.
    /// </summary>
    public const string DefaultName = "meadow";

    /// <summary>
    /// Takes most of its ground and scenery colours from Palette, so an edit there shows here,
    /// while the other four themes spell out their own. Trees, skyline, light direction and fog
    /// stay at LevelTheme's defaults: leafy, rolling, a sun about 57 degrees up, and fog from 26 to
    /// 62.
    /// </summary>
    public static readonly LevelTheme Meadow = new()
    {
        Name = "meadow",
        Description = "spring green fields, a sandy road, a clear blue sky",
        Field = Grass, Road = Dirt, RoadAlternate = DirtLight, Soil = WoodDark, Hills = Rgb(0x6a, 0xb0, 0x52),
        Leaf = Palette.Leaf, LeafLight = Palette.LeafLight, Trunk = Wood, Hay = Palette.Hay, Stone = Palette.Stone, StoneDark = Palette.StoneDark,
        Horizon = Rgb(0xc8, 0xe6, 0xf5), Zenith = Rgb(0x4a, 0x9c, 0xe8),
        LightColor = new(1f, 0.97f, 0.9f), Ambient = new(0.42f, 0.46f, 0.55f),
        TowerColors =
        [
            [Rgb(0xf2, 0x73, 0x4d), Rgb(0xfa, 0xbf, 0x4d), Rgb(0x73, 0xb3, 0xf2), Rgb(0x8c, 0xd9, 0x73)],
            [Rgb(0xe8, 0x5a, 0x8a), Rgb(0xf4, 0xe8, 0xd0), Rgb(0x5a, 0x8a, 0xe8), Rgb(0xf0, 0xa0, 0x40)],
        ],
    };

    /// <summary>
    /// The light vector falls 0.55 for a length of about 1.01, which puts the sun some 33 degrees
    /// above the horizon. Fog starts 10 nearer than the default and is complete 14 nearer.
    /// </summary>
    public static readonly LevelTheme Autumn = new()
    {
        Name = "autumn",
        Description = "ploughed brown fields and olive stubble, a muddy road, red and orange trees, a grey misty sky and near fog",
        Field = Rgb(0x8a, 0x7a, 0x3a), Road = Rgb(0x5e, 0x40, 0x2a), RoadAlternate = Rgb(0x68, 0x48, 0x30), Soil = Rgb(0x3e, 0x28, 0x18), Hills = Rgb(0x8a, 0x4a, 0x2a),
        Leaf = Rgb(0xc8, 0x3a, 0x1e), LeafLight = Rgb(0xee, 0x8a, 0x1c), Trunk = Rgb(0x4e, 0x30, 0x1c), Hay = Rgb(0xd0, 0xa0, 0x38), Stone = Rgb(0x88, 0x84, 0x7c), StoneDark = Rgb(0x5e, 0x5a, 0x54),
        Skyline = HillStyle.Forest,
        Horizon = Rgb(0xc8, 0xc0, 0xb8), Zenith = Rgb(0x6a, 0x78, 0x8e),
        LightColor = new(0.95f, 0.8f, 0.62f), Ambient = new(0.44f, 0.4f, 0.4f),
        LightDirection = Vector3.Normalize(new Vector3(-0.75f, -0.55f, 0.4f)),
        FogStart = 16f, FogEnd = 48f,
        TowerColors =
        [
            [Rgb(0x8a, 0x2e, 0x1e), Rgb(0xe0, 0x9a, 0x30), Rgb(0x6a, 0x7a, 0x3a), Rgb(0xc8, 0x5a, 0x24)],
            [Rgb(0x5a, 0x3a, 0x6a), Rgb(0xd8, 0xc8, 0x9a), Rgb(0x9a, 0x30, 0x30), Rgb(0x4a, 0x6a, 0x5a)],
        ],
    };

    /// <summary>
    /// The steepest light of the five, about 76 degrees up, and the farthest fog, from 40 to 95.
    /// </summary>
    public static readonly LevelTheme Desert = new()
    {
        Name = "desert",
        Description = "pale white sand, a red clay road, cacti, a hard blue sky, a high sun and far haze",
        Field = Rgb(0xe4, 0xcc, 0x98), Road = Rgb(0xa8, 0x5e, 0x42), RoadAlternate = Rgb(0xb2, 0x68, 0x4a), Soil = Rgb(0x9a, 0x4a, 0x2a), Hills = Rgb(0xc4, 0x62, 0x3a),
        Leaf = Rgb(0x4f, 0x9a, 0x4a), LeafLight = Rgb(0x6c, 0xb4, 0x58), Trunk = Rgb(0x8a, 0x6a, 0x40), Hay = Rgb(0xf0, 0xd0, 0x70), Stone = Rgb(0xc8, 0x80, 0x58), StoneDark = Rgb(0xa0, 0x5a, 0x3a),
        Trees = TreeStyle.Cactus,
        Skyline = HillStyle.Mesas,
        Horizon = Rgb(0xfc, 0xf4, 0xe4), Zenith = Rgb(0x1e, 0x78, 0xd8),
        LightColor = new(1f, 0.97f, 0.9f), Ambient = new(0.5f, 0.45f, 0.42f),
        LightDirection = Vector3.Normalize(new Vector3(-0.15f, -1f, 0.2f)),
        FogStart = 40f, FogEnd = 95f,
        TowerColors =
        [
            [Rgb(0x2a, 0x9a, 0xa0), Rgb(0xf0, 0xe0, 0xc0), Rgb(0xd0, 0x50, 0x30), Rgb(0x30, 0x60, 0xb0)],
            [Rgb(0x8a, 0x5a, 0xc0), Rgb(0xf2, 0xc0, 0x30), Rgb(0x30, 0xa0, 0x70), Rgb(0xe0, 0x70, 0x90)],
        ],
    };

    /// <summary>
    /// The only theme whose light has more blue than red. LeafLight is almost white here, where
    /// autumn, desert and dusk use it for a second foliage colour.
    /// </summary>
    public static readonly LevelTheme Winter = new()
    {
        Name = "winter",
        Description = "snow-covered fields, a grey gravel road, snowy pines, a cold low sky",
        Field = Rgb(0xe8, 0xee, 0xf4), Road = Rgb(0x9a, 0x96, 0x94), RoadAlternate = Rgb(0xa6, 0xa2, 0x9e), Soil = Rgb(0x5c, 0x58, 0x58), Hills = Rgb(0xd4, 0xdc, 0xe6),
        Leaf = Rgb(0x2f, 0x6a, 0x4a), LeafLight = Rgb(0xf4, 0xf8, 0xfc), Trunk = Rgb(0x5a, 0x40, 0x2c), Hay = Rgb(0xd8, 0xc0, 0x70), Stone = Rgb(0x9a, 0xa0, 0xaa), StoneDark = Rgb(0x70, 0x76, 0x80),
        Trees = TreeStyle.Snowy,
        Skyline = HillStyle.Peaks,
        Horizon = Rgb(0xe0, 0xe8, 0xf0), Zenith = Rgb(0x8a, 0xa8, 0xc8),
        LightColor = new(0.9f, 0.94f, 1f), Ambient = new(0.5f, 0.54f, 0.62f),
        FogStart = 22f, FogEnd = 56f,
        TowerColors =
        [
            [Rgb(0xc0, 0x30, 0x38), Rgb(0x3a, 0x5a, 0x9a), Rgb(0xf0, 0xc0, 0x40), Rgb(0x2e, 0x7a, 0x5a)],
            [Rgb(0x7a, 0x4a, 0x30), Rgb(0xe8, 0x7a, 0x30), Rgb(0x4a, 0x3a, 0x6a), Rgb(0xa0, 0xc8, 0xe0)],
        ],
    };

    /// <summary>
    /// The lowest sun of the five, about 27 degrees up. Fog distances are not set, so the default
    /// 26 to 62 applies.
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
        Skyline = HillStyle.Ridges,
        TowerColors =
        [
            [Rgb(0xf0, 0x80, 0x40), Rgb(0x6a, 0x4a, 0xa0), Rgb(0xf0, 0xd0, 0x70), Rgb(0xc0, 0x40, 0x60)],
            [Rgb(0x40, 0xa0, 0xb0), Rgb(0xf8, 0xb0, 0x80), Rgb(0x8a, 0x30, 0x70), Rgb(0xd0, 0xd0, 0xe8)],
        ],
    };

    /// <summary>Every theme, in the order the level-format notes list them.</summary>
    public static IReadOnlyList<LevelTheme> All { get; } = [Meadow, Autumn, Desert, Winter, Dusk];

    /// <summary>The theme called <paramref name="name"/> (any case), or null.</summary>
    public static LevelTheme? Find(string name)
    {
        // Names are compared whole and untrimmed, by ordinal rules, so "DESERT" matches on the
        // third try whatever the system's language. The first match wins, so two names must differ
        // by more than case.
        foreach (var theme in All)
            if (string.Equals(theme.Name, name, StringComparison.OrdinalIgnoreCase)) return theme;
        // Null lets a caller tell an unknown name from a real "meadow"; Of("swamp") gets null here
        // and turns it into Meadow.
        return null;
    }

    /// <summary>The theme a level of that name shows: the default for an unknown one.</summary>
    public static LevelTheme Of(string? name) => (name is null ? null : Find(name)) ?? Meadow;
}
