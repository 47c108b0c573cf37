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
    IReadOnlyList<SceneryPlacement> Scenery);

/// <summary>A stretch of ground from <see cref="From"/> to <see cref="To"/> along Z; what lies between segments is a gap.</summary>
public sealed record GroundSegment(float From, float To, float Width, float Height, float Rise);

/// <summary>A tower of stacked pieces with enemies on top.</summary>
public sealed record TowerPlacement(float X, float Z, float Health, int Floors, int Enemies, bool Checkpoint);

public enum ShooterKind
{
    Cannon,
    Spear,
}

/// <summary>An enemy that lobs projectiles (cannon) or throws spears at the tractor.</summary>
public sealed record ShooterPlacement(ShooterKind Kind, float X, float Z, float Range, float FireRateMin, float FireRateMax, float Power);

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
