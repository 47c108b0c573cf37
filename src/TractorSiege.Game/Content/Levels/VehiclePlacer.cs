
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// The level's cars and helicopters: scenery that makes an entrance when the tractor comes near.
/// Each keeps to the side of the road its spot lies on.
/// </summary>
/// <remarks>
/// Runs after <see cref="PlayerPlacer"/>: the entrances are cued by the tractor found by its tag.
/// A car's spot is pushed out past the road's edge at its Z (with room for the car), so that a
/// placement on or beside the road never parks it in the tractor's way. A helicopter's spot is
/// moved to the far side of the road from the camera, whichever side the file puts it on.
/// </remarks>
public sealed class VehiclePlacer : ILevelPlacer
{
    /// <summary>The least distance from the road's edge to a car's centre once it has arrived.</summary>
    public const float CarClearance = 2.2f;

    public void Place(LevelData level, LevelBuild build)
    {
        if (level.Cars.Count == 0 && level.Helicopters.Count == 0) return;
        var player = build.Player?.Transform;
        for (var i = 0; i < level.Cars.Count; i++)
        {
            var c = level.Cars[i];
            var side = Side(c.X);
            var x = OffRoadX(level, c.X, c.Z, side);
            var top = LevelReader.SegmentAt(level, x, c.Z)?.TopAt(c.Z) ?? GroundFactory.FieldHeight;
            var car = CarFactory.Build(x, c.Z, top, side, player, c.TriggerDistance);
            car.Name = $"CarEntrance{i + 1}";
            build.Spawn(car);
        }
        for (var i = 0; i < level.Helicopters.Count; i++)
        {
            var h = level.Helicopters[i];
            // Always beyond the road as the camera sees it: hovering on the camera's side it would
            // fill the screen and hide the tractor and the joystick.
            var x = OffRoadX(level, h.X, h.Z, FarSide);
            var top = LevelReader.SegmentAt(level, x, h.Z)?.TopAt(h.Z) ?? GroundFactory.FieldHeight;
            var heli = HelicopterFactory.Build(x, h.Z, top, FarSide, player, h.TriggerDistance);
            heli.Name = $"HelicopterEntrance{i + 1}";
            build.Spawn(heli);
        }
    }

    private static int Side(float x) => x < 0f ? -1 : 1;

    /// <summary>The side of the road away from the camera (the camera looks on from +X): −1.</summary>
    public static int FarSide => PlayerPlacer.CameraOffset.X > 0f ? -1 : 1;

    /// <summary>
    /// <paramref name="x"/>, or the nearest X on <paramref name="side"/> that clears every slab lying
    /// across <paramref name="z"/> by <see cref="CarClearance"/>.
    /// </summary>
    public static float OffRoadX(LevelData level, float x, float z, int side)
    {
        var least = side * x;
        foreach (var g in level.Ground)
        {
            // The car's drift starts this far back along the road: its whole run must clear the slabs.
            var from = side > 0 ? z - CarFactory.DriftLength : z;
            var to = side > 0 ? z : z + CarFactory.DriftLength;
            if (g.To < from - 2f || g.From > to + 2f) continue;
            var edge = side * g.X + g.Width * 0.5f + CarClearance;
            if (edge > least) least = edge;
        }
        return side * least;
    }
}
