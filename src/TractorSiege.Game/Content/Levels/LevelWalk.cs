namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// Proves a level can be won: a walk over a grid laid on the ground slabs finds a way for the
/// tractor from the start to the end line, where each move goes to ground under the whole width
/// of the tractor and no step between neighbouring cells is higher than
/// <see cref="LevelReader.MaxStep"/>. The driver is not the judge: a level the walk cannot cross
/// is refused even if some driving might get over it.
/// </summary>
/// <remarks>Thread-safe: all state is local to a call.</remarks>
internal static class LevelWalk
{
    /// <summary>Half the tractor's width: ground must lie this far to either side of its centre.</summary>
    public const float HalfWidth = 0.65f;

    private const float FineCell = 0.5f;

    // A larger grid (only a huge, odd level makes one) is walked with coarser cells.
    private const long MaxCells = 2_000_000;

    public static void Check(LevelData level, string file, List<LevelError> errors)
    {
        var ground = level.Ground;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = level.StartZ;
        foreach (var g in ground)
        {
            minX = float.Min(minX, g.X - g.Width * 0.5f);
            maxX = float.Max(maxX, g.X + g.Width * 0.5f);
            minZ = float.Min(minZ, g.From);
        }
        var maxZ = level.EndZ + FineCell;
        var cell = FineCell;
        var area = (double)(maxX - minX) * (maxZ - minZ);
        if (area / (cell * cell) > MaxCells) cell = (float)Math.Sqrt(area / MaxCells);
        var columns = (int)float.Ceiling((maxX - minX) / cell) + 1;
        var rows = (int)float.Ceiling((maxZ - minZ) / cell) + 1;

        // The slabs under each row, so a height costs a look at a few slabs only.
        var under = new List<int>?[rows];
        for (var r = 0; r < rows; r++)
        {
            var z = minZ + r * cell;
            for (var i = 0; i < ground.Count; i++)
                if (z >= ground[i].From && z <= ground[i].To) (under[r] ??= new List<int>(2)).Add(i);
        }

        float Height(int row, float x)
        {
            var best = float.NaN;
            if (under[row] is not { } slabs) return best;
            var z = minZ + row * cell;
            foreach (var i in slabs)
            {
                var g = ground[i];
                if (float.Abs(x - g.X) > g.Width * 0.5f) continue;
                var top = g.TopAt(z);
                if (float.IsNaN(best) || top > best) best = top;
            }
            return best;
        }

        // NaN where the tractor cannot stand: a hole under it, or a ridge across it.
        float Stand(int row, int column)
        {
            var x = minX + column * cell;
            var centre = Height(row, x);
            if (float.IsNaN(centre)) return centre;
            var left = Height(row, x - HalfWidth);
            var right = Height(row, x + HalfWidth);
            if (float.IsNaN(left) || float.IsNaN(right)) return float.NaN;
            if (float.Abs(left - centre) > LevelReader.MaxStep || float.Abs(right - centre) > LevelReader.MaxStep) return float.NaN;
            return centre;
        }

        var startRow = (int)float.Round((level.StartZ - minZ) / cell);
        var startColumn = (int)float.Round((level.StartX - minX) / cell);
        var endRow = (int)float.Ceiling((level.EndZ - minZ) / cell);
        var visited = new bool[(long)rows * columns];
        var queue = new Queue<(int Row, int Column, float Height)>();
        var startHeight = Stand(startRow, startColumn);
        if (float.IsNaN(startHeight))
        {
            errors.Add(new LevelError(file, "startX", $"the tractor does not fit on the ground at the start ({level.StartX}, {level.StartZ})"));
            return;
        }
        visited[(long)startRow * columns + startColumn] = true;
        queue.Enqueue((startRow, startColumn, startHeight));
        var farthest = startRow;
        while (queue.Count > 0)
        {
            var (row, column, height) = queue.Dequeue();
            if (row >= endRow) return;
            farthest = Math.Max(farthest, row);
            for (var k = 0; k < 4; k++)
            {
                var r = row + (k == 0 ? 1 : k == 1 ? -1 : 0);
                var c = column + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (r < 0 || r >= rows || c < 0 || c >= columns) continue;
                var at = (long)r * columns + c;
                if (visited[at]) continue;
                var next = Stand(r, c);
                if (float.IsNaN(next) || float.Abs(next - height) > LevelReader.MaxStep) continue;
                visited[at] = true;
                queue.Enqueue((r, c, next));
            }
        }
        var stuckAt = minZ + farthest * cell;
        errors.Add(new LevelError(file, "ground",
            $"the tractor cannot reach the end line: past z = {stuckAt:0.#} every way on is a hole or a step higher than {LevelReader.MaxStep} m"));
    }
}
