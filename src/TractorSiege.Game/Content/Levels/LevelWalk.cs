using System.Globalization;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// Proves a level can be won, and that a tractor driving toward the end line never wedges on the
/// way: two walks over a grid laid on the ground slabs, where the tractor stands wherever ground
/// lies under its whole width, no step between neighbouring cells is higher than
/// <see cref="LevelReader.MaxStep"/>, and its body clears every tower.
/// </summary>
/// <remarks>
/// The first walk, in every direction, must find a way from the start to the end line. The second
/// drives as the tractor does when it heads for the end line: forward while its ahead probe still
/// finds ground (so it halts about a metre before an edge), and sideways along an edge until the
/// ground goes on ahead. A spot that walk reaches but cannot leave toward the end line is a wedge:
/// the tractor only gets out by backing up, which a tractor halted with no ground ahead cannot
/// (it drives only while its probe, never more than 45° off forward, finds ground). Such a pocket
/// forms where a tower stands against the road's edge, or the ground narrows below the tractor's
/// width ahead of it. The driver is not the judge: a level the walks refuse is refused even if
/// some driving might get through. Thread-safe: all state is local to a call.
/// </remarks>
internal static class LevelWalk
{
    /// <summary>Half the tractor's width: ground must lie this far to either side of its centre.</summary>
    public const float HalfWidth = 0.65f;

    /// <summary>Half the tractor's length, for its clearance of the towers.</summary>
    public const float HalfLength = 1f;

    /// <summary>
    /// How far ahead of its centre the tractor last finds ground before it halts: its ahead probe
    /// looks 1.3 m ahead with a 0.3 m sphere.
    /// </summary>
    public const float ProbeReach = 1f;

    public static void Check(LevelData level, string file, List<LevelError> errors)
    {
        var grid = new LevelGrid(level, HalfWidth, HalfLength);
        if (float.IsNaN(grid.Stand(grid.StartRow, grid.StartColumn)))
        {
            errors.Add(new LevelError(file, "startX", $"the tractor does not fit on the ground at the start ({level.StartX}, {level.StartZ})"));
            return;
        }
        if (grid.Reach() is { } stuckRow)
        {
            errors.Add(new LevelError(file, "ground", Unreachable(level, grid, stuckRow)));
            return;
        }
        if (grid.FindWedge(ProbeReach) is { } wedge) errors.Add(Wedged(level, file, grid, wedge));
    }

    private static string Unreachable(LevelData level, LevelGrid grid, int farthestRow)
    {
        var stuckAt = grid.Z(farthestRow);
        // Towers are in the way only if the ground alone leaves a way.
        if (level.Towers.Count > 0 && new LevelGrid(level, HalfWidth, HalfLength, withTowers: false).Reach() is null)
            return $"the tractor cannot reach the end line: past z = {Number(stuckAt)} the towers leave no gap as wide as the tractor ({2 * HalfWidth} m)";
        return $"the tractor cannot reach the end line: past z = {Number(stuckAt)} every way on is a hole or a step higher than {LevelReader.MaxStep} m";
    }

    private static LevelError Wedged(LevelData level, string file, LevelGrid grid, (int Row, int Column, int Tower) spot)
    {
        var where = $"a tractor driving toward the end line wedges at x = {Number(grid.X(spot.Column))}, z = {Number(grid.Z(spot.Row))}";
        if (spot.Tower >= 0)
        {
            var t = level.Towers[spot.Tower];
            return new LevelError(file, $"towers[{spot.Tower}]",
                $"{where}: ahead is no ground, and this tower (x = {Number(t.X)}, z = {Number(t.Z)}) closes the way to the side; move it, or widen the ground beside it, so a tractor can slide round it");
        }
        return new LevelError(file, "ground",
            $"{where}: ahead and to both sides the ground narrows below the tractor's width ({2 * HalfWidth} m), so it could only back out; widen the ground there");
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
