namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// One regular level as its file describes it. The level runs along +Z from the start to the end
/// line; X is across. Distances are in metres.
/// </summary>
public sealed record LevelData(
    string Name,
    float StartX,
    float StartZ,
    float EndZ,
    int Markers,
    IReadOnlyList<GroundSegment> Ground,
    IReadOnlyList<TowerPlacement> Towers,
    IReadOnlyList<ShooterPlacement> Shooters,
    IReadOnlyList<RunnerPlacement> Runners,
    IReadOnlyList<VehiclePlacement> Cars,
    IReadOnlyList<VehiclePlacement> Helicopters,
    IReadOnlyList<SceneryPlacement> Scenery)
{
    /// <summary>The name of the level's look, one of <see cref="LevelThemes.All"/>.</summary>
    public string Theme { get; init; } = LevelThemes.DefaultName;

    /// <summary>
    /// The key the level's best time and ghost are kept under: the SHA-256 (hex) of its file's
    /// bytes, so an edited level starts fresh. A level made by the program sets a key of its own
    /// ("endless:SEED" for a generated level kept by its seed).
    /// </summary>
    public string RecordKey { get; init; } = "";

    /// <summary>
    /// Which of its theme's two looks the level wears (0 or 1): the two shipped levels of a theme
    /// differ in their skyline and tower colours. Set from the file's number; 0 for any other file.
    /// </summary>
    public int Variant { get; init; }
}

/// <summary>
/// A slab of ground from <see cref="From"/> to <see cref="To"/> along Z, <see cref="Width"/> wide around
/// <see cref="X"/>, its top at <see cref="Height"/> at the near end and <see cref="Rise"/> higher at the far
/// end. Slabs may overlap; where none lies there is a hole to steer around.
/// </summary>
public sealed record GroundSegment(float From, float To, float X, float Width, float Height, float Rise)
{
    public bool Covers(float x, float z) => z >= From && z <= To && float.Abs(x - X) <= Width * 0.5f;

    /// <summary>The top of the slab at <paramref name="z"/>.</summary>
    public float TopAt(float z) => Height + Rise * System.Math.Clamp((z - From) / (To - From), 0f, 1f);
}

/// <summary>A tower of stacked pieces with enemies on top.</summary>
public sealed record TowerPlacement(float X, float Z, float Health, int Floors, int Enemies, bool Checkpoint);

public enum ShooterKind
{
    Cannon,
    Spear,
}

/// <summary>An enemy that lobs projectiles (cannon) or throws spears at the tractor.</summary>
public sealed record ShooterPlacement(ShooterKind Kind, float X, float Z, float Range, float FireRateMin, float FireRateMax, float Power, bool Lead = false);

/// <summary>A group of runners that charge when the tractor comes within <see cref="TriggerDistance"/>.</summary>
public sealed record RunnerPlacement(float X, float Z, int Count, float TriggerDistance);

/// <summary>A car or helicopter that makes its entrance when the tractor comes near.</summary>
public sealed record VehiclePlacement(float X, float Z, float TriggerDistance);

public enum SceneryKind
{
    Tree,
    Rock,
    Windmill,
    Flag,
    Birds,
    Cloud,
    Hay,
    Fence,
}

/// <summary>Decoration: moves by itself, never in the tractor's way.</summary>
public sealed record SceneryPlacement(SceneryKind Kind, float X, float Z, float Scale);
