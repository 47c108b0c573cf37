using System.Numerics;

namespace TractorSiege.Game.Content;

/// <summary>
/// The look of a level: the colours of its fields, road and scenery, its sky from the horizon up,
/// its light and its fog. A level file names one by <see cref="Name"/>; <see cref="LevelThemes"/>
/// holds them all.
/// </summary>
public sealed record LevelTheme
{
    public required string Name { get; init; }

    /// <summary>What the theme looks like, for the level-format notes.</summary>
    public required string Description { get; init; }

    public required Vector4 Field { get; init; }
    public required Vector4 Road { get; init; }
    public required Vector4 RoadAlternate { get; init; }
    public required Vector4 Soil { get; init; }

    /// <summary>The low hills along the far edge of the fields, where the sky begins.</summary>
    public required Vector4 Hills { get; init; }

    public required Vector4 Leaf { get; init; }
    public required Vector4 LeafLight { get; init; }
    public required Vector4 Trunk { get; init; }
    public required Vector4 Hay { get; init; }
    public required Vector4 Stone { get; init; }
    public required Vector4 StoneDark { get; init; }

    /// <summary>How trees grow here.</summary>
    public TreeStyle Trees { get; init; } = TreeStyle.Leafy;

    /// <summary>What stands along the far edge of the fields, against the sky.</summary>
    public HillStyle Skyline { get; init; } = HillStyle.Rolling;

    /// <summary>
    /// The towers' block colours, bottom up and repeating: one set for each of the theme's two
    /// levels (<see cref="Levels.LevelData.Variant"/>), so the two never look alike.
    /// </summary>
    public required Vector4[][] TowerColors { get; init; }

    /// <summary>The sky at the horizon; the fog fades into it.</summary>
    public required Vector4 Horizon { get; init; }

    /// <summary>The sky overhead, at the top of the screen.</summary>
    public required Vector4 Zenith { get; init; }

    public required Vector3 LightColor { get; init; }
    public required Vector3 Ambient { get; init; }

    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 LightDirection { get; init; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    /// <summary>Distances from the camera where fog begins and where it is complete.</summary>
    public float FogStart { get; init; } = 26f;
    public float FogEnd { get; init; } = 62f;
}

/// <summary>The shapes trees take in a theme.</summary>
public enum TreeStyle
{
    /// <summary>Cones of leaves on a trunk.</summary>
    Leafy,

    /// <summary>Pines with snow on their tips.</summary>
    Snowy,

    /// <summary>Cacti with raised arms.</summary>
    Cactus,
}

/// <summary>The skyline a theme shows along the far edge of its fields.</summary>
public enum HillStyle
{
    /// <summary>Low round hills.</summary>
    Rolling,

    /// <summary>A belt of tall cone trees in the leaf colours, in front of low hills.</summary>
    Forest,

    /// <summary>Flat-topped steep mesas of red rock.</summary>
    Mesas,

    /// <summary>Steep peaks with white tops.</summary>
    Peaks,

    /// <summary>Long dark ridges, one behind the other.</summary>
    Ridges,
}
