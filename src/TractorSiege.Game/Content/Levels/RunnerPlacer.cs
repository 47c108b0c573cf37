using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// The level's runner groups: each group waits at its spot with one sensor that sets them all
/// running when the tractor comes within the group's trigger distance.
/// </summary>
/// <remarks>
/// Runs after <see cref="PlayerPlacer"/>: the sensors watch the tractor found by its tag. A group's
/// runners stand in a short staggered column along the road around the spot, so that they cross the
/// tractor's path one after another rather than all on one point.
/// </remarks>
public sealed class RunnerPlacer : ILevelPlacer
{
    /// <summary>Distance along the road between the runners of one group.</summary>
    public const float Spacing = 1.8f;

    public void Place(LevelData level, LevelBuild build)
    {
        if (level.Runners.Count == 0) return;
        var player = build.Player?.Transform;
        for (var g = 0; g < level.Runners.Count; g++)
        {
            var group = level.Runners[g];
            var top = GroundTop(level, group.X, group.Z);
            var sensorNode = RunnerFactory.Sensor(new(group.X, top, group.Z), player, group.TriggerDistance);
            sensorNode.Name = $"RunnerSensor{g + 1}";
            build.Spawn(sensorNode);
            var sensor = sensorNode.GetComponent<Vehicles.RunnerEnemySensor>();
            for (var i = 0; i < group.Count; i++)
            {
                var z = group.Z + (i - (group.Count - 1) * 0.5f) * Spacing;
                var x = group.X - (i % 2) * 0.7f;
                build.Spawn(RunnerFactory.Build(x, GroundTop(level, x, z), z, sensor));
            }
        }
    }

    private static float GroundTop(LevelData level, float x, float z) =>
        LevelReader.SegmentAt(level, x, z)?.TopAt(z) ?? GroundFactory.FieldHeight;
}
