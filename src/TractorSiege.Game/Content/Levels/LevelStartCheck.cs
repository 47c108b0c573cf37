namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// What a level's start must leave the tractor: room to drive before the end line, and ground
/// clear of anything that stands. A level that fails either passes every other check and still
/// cannot be played: an end line under the tractor is won before the level has begun, and a
/// tower stacked on the start holds the tractor where it stands.
/// </summary>
internal static class LevelStartCheck
{
    /// <summary>The tractor's half length (its box is 2 m long) and the end line's half depth (1 m deep).</summary>
    private const float TractorHalfLength = 1f, EndLineHalfDepth = 0.5f;

    /// <summary>
    /// How far the tractor runs on after letting go at full speed, with room to spare: its speed
    /// eases toward the stick's by a tenth a frame, so from 5 m/s it covers 5 / (0.1 × 60) ≈ 0.83 m.
    /// </summary>
    private const float BrakingDistance = 2.5f;

    /// <summary>The least distance from the start to the end line.</summary>
    public const float MinEndDistance = TractorHalfLength + EndLineHalfDepth + BrakingDistance;

    /// <summary>Half the diagonal of the tractor's 1.3 × 2 m box: anything closer to the start touches it there.</summary>
    private const float TractorReach = 1.2f;

    public static void Check(LevelData level, string file, List<LevelError> errors)
    {
        void Error(string path, string problem) => errors.Add(new LevelError(file, path, problem));

        if (level.EndZ - level.StartZ < MinEndDistance)
            Error("endZ", $"the end line ({level.EndZ}) must lie at least {MinEndDistance} m ahead of the start ({level.StartZ}), or the tractor crosses it as it appears");
        for (var i = 0; i < level.Towers.Count; i++)
            if (Touches(level, level.Towers[i].X, level.Towers[i].Z, TowerPlacer.TowerWidth * 0.5f))
                Error($"towers[{i}]", $"the tower at ({level.Towers[i].X}, {level.Towers[i].Z}) stands on the tractor's start ({level.StartX}, {level.StartZ})");
        for (var i = 0; i < level.Shooters.Count; i++)
            if (Touches(level, level.Shooters[i].X, level.Shooters[i].Z, ShooterReach))
                Error($"shooters[{i}]", $"the shooter at ({level.Shooters[i].X}, {level.Shooters[i].Z}) stands on the tractor's start ({level.StartX}, {level.StartZ})");
        for (var i = 0; i < level.Scenery.Count; i++)
        {
            var s = level.Scenery[i];
            // Clouds and birds are moved off the road where they are built; the rest stands where the file says.
            if (s.Kind is SceneryKind.Cloud or SceneryKind.Birds) continue;
            if (Touches(level, s.X, s.Z, SceneryReach * s.Scale))
                Error($"scenery[{i}]", $"the {s.Kind.ToString().ToLowerInvariant()} at ({s.X}, {s.Z}) stands on the tractor's start ({level.StartX}, {level.StartZ})");
        }
    }

    /// <summary>An enemy shooter's footprint, its cannon or its thrower, from its centre.</summary>
    private const float ShooterReach = 0.6f;

    /// <summary>A piece of scenery's footprint at scale 1, from its centre (a tree's crown, a hay bale).</summary>
    private const float SceneryReach = 0.8f;

    private static bool Touches(LevelData level, float x, float z, float reach)
    {
        var dx = x - level.StartX;
        var dz = z - level.StartZ;
        var apart = TractorReach + reach;
        return dx * dx + dz * dz < apart * apart;
    }
}
