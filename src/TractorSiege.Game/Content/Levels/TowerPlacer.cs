/*
 * Builds one tower per level entry, all in one palette, and gathers their health components as
 * they spawn, so that a single sweep over them can be spawned last, or none when no tower has
 * health.
 */
using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Content.Levels;

/// <summary>The level's towers, standing on the road where the file puts them.</summary>
public sealed class TowerPlacer : ILevelPlacer
{
    /// <summary>Height of one floor of a tower.</summary>
    public const float FloorHeight = 1.15f;

    /// <summary>
    /// LevelStartCheck adds half of this to the tractor's reach: 1.1 + 1.2 refuses a tower centred
    /// less than 2.3 m from the start.
    /// </summary>
    public const float TowerWidth = 2.2f;

    public void Place(LevelData level, LevelBuild build)
    {
        var healths = new List<Combat.TowerHealth>(level.Towers.Count);
        var palettes = LevelThemes.Of(level.Theme).TowerColors;
        // The remainder keeps the variant inside the palettes: variant 1 takes the second of two,
        // but falls back to the first when the theme has only one.
        var colors = palettes[level.Variant % palettes.Length];
        for (var i = 0; i < level.Towers.Count; i++)
        {
            var t = level.Towers[i];
            var tower = TowerTemplate.Build(new TowerOptions
            {
                Name = $"Tower{i + 1}",
                Health = t.Health,
                Height = t.Floors * FloorHeight,
                Width = TowerWidth,
                Blocks = t.Floors,
                Enemies = t.Enemies,
                IsCheckpoint = t.Checkpoint,
                Colors = colors,
            });
            var top = LevelReader.SegmentAt(level, t.X, t.Z)?.TopAt(t.Z) ?? 0f;
            tower.Transform.LocalPosition = new Vector3(t.X, top, t.Z);
            build.Spawn(tower);
            if (tower.GetComponent<Combat.TowerHealth>() is { } health) healths.Add(health);
        }
        if (healths.Count > 0) build.Spawn(TowerSweepFactory.Build(healths));
    }
}
