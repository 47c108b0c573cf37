namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// The grid <see cref="LevelWalk"/> walks: cells half a metre apart over the level's ground (coarser
/// for a huge level), each answering where a tractor centred on it stands, or that it cannot.
/// </summary>
/// <remarks>One grid per check; not thread-safe, and kept to the calling thread.</remarks>
internal sealed class LevelGrid
{
    private const float FineCell = 0.5f;

    // A larger grid (only a huge, odd level makes one) is walked with coarser cells.
    private const long MaxCells = 2_000_000;

    private readonly LevelData level;
    private readonly float halfWidth;
    private readonly float halfLength;
    private readonly float minX;
    private readonly float minZ;
    private readonly float cell;

    // The slabs under each row, and the towers whose bodies a tractor on the row would touch.
    private readonly List<int>?[] under;
    private readonly List<int>?[] towersAcross;

    public LevelGrid(LevelData level, float halfWidth, float halfLength, bool withTowers = true)
    {
        this.level = level;
        this.halfWidth = halfWidth;
        this.halfLength = halfLength;
        var ground = level.Ground;
        float maxX = float.MinValue;
        minX = float.MaxValue;
        minZ = level.StartZ;
        foreach (var g in ground)
        {
            minX = float.Min(minX, g.X - g.Width * 0.5f);
            maxX = float.Max(maxX, g.X + g.Width * 0.5f);
            minZ = float.Min(minZ, g.From);
        }
        var maxZ = level.EndZ + FineCell;
        cell = FineCell;
        var area = (double)(maxX - minX) * (maxZ - minZ);
        if (area / (cell * cell) > MaxCells) cell = (float)Math.Sqrt(area / MaxCells);
        Columns = (int)float.Ceiling((maxX - minX) / cell) + 1;
        Rows = (int)float.Ceiling((maxZ - minZ) / cell) + 1;
        StartRow = (int)float.Round((level.StartZ - minZ) / cell);
        StartColumn = (int)float.Round((level.StartX - minX) / cell);
        EndRow = (int)float.Ceiling((level.EndZ - minZ) / cell);

        under = new List<int>?[Rows];
        towersAcross = new List<int>?[Rows];
        var reach = halfLength + TowerPlacer.TowerWidth * 0.5f;
        for (var r = 0; r < Rows; r++)
        {
            var z = Z(r);
            for (var i = 0; i < ground.Count; i++)
                if (z >= ground[i].From && z <= ground[i].To) (under[r] ??= new List<int>(2)).Add(i);
            if (!withTowers) continue;
            for (var i = 0; i < level.Towers.Count; i++)
                if (float.Abs(z - level.Towers[i].Z) < reach) (towersAcross[r] ??= new List<int>(1)).Add(i);
        }
    }

    public int Rows { get; }

    public int Columns { get; }

    public int StartRow { get; }

    public int StartColumn { get; }

    /// <summary>The first row on or past the end line.</summary>
    public int EndRow { get; }

    public float X(int column) => minX + column * cell;

    public float Z(int row) => minZ + row * cell;

    /// <summary>The top of the highest slab under (<paramref name="x"/>, row); NaN over a hole.</summary>
    public float Height(int row, float x)
    {
        var best = float.NaN;
        if (row < 0 || row >= Rows || under[row] is not { } slabs) return best;
        var z = Z(row);
        foreach (var i in slabs)
        {
            var g = level.Ground[i];
            if (float.Abs(x - g.X) > g.Width * 0.5f) continue;
            var top = g.TopAt(z);
            if (float.IsNaN(best) || top > best) best = top;
        }
        return best;
    }

    /// <summary>The tower a tractor centred on the cell would run into; −1 for none.</summary>
    public int TowerAt(int row, int column)
    {
        if (towersAcross[row] is not { } towers) return -1;
        var x = X(column);
        var clear = halfWidth + TowerPlacer.TowerWidth * 0.5f;
        foreach (var i in towers)
            if (float.Abs(x - level.Towers[i].X) < clear) return i;
        return -1;
    }

    /// <summary>Where a tractor centred on the cell stands; NaN where it cannot: a hole or a ridge under it, or a tower in its way.</summary>
    public float Stand(int row, int column)
    {
        var x = X(column);
        if (TowerAt(row, column) >= 0) return float.NaN;
        var centre = Height(row, x);
        if (float.IsNaN(centre)) return centre;
        var left = Height(row, x - halfWidth);
        var right = Height(row, x + halfWidth);
        if (float.IsNaN(left) || float.IsNaN(right)) return float.NaN;
        if (float.Abs(left - centre) > LevelReader.MaxStep || float.Abs(right - centre) > LevelReader.MaxStep) return float.NaN;
        return centre;
    }

    private static bool Step(float from, float to) => !float.IsNaN(to) && float.Abs(to - from) <= LevelReader.MaxStep;

    /// <summary>
    /// Walks from the start in every direction; null when the walk reaches the end line, else the
    /// farthest row it reached.
    /// </summary>
    public int? Reach()
    {
        var visited = new bool[(long)Rows * Columns];
        var queue = new Queue<(int Row, int Column, float Height)>();
        visited[(long)StartRow * Columns + StartColumn] = true;
        queue.Enqueue((StartRow, StartColumn, Stand(StartRow, StartColumn)));
        var farthest = StartRow;
        while (queue.Count > 0)
        {
            var (row, column, height) = queue.Dequeue();
            if (row >= EndRow) return null;
            farthest = Math.Max(farthest, row);
            for (var k = 0; k < 4; k++)
            {
                var r = row + (k == 0 ? 1 : k == 1 ? -1 : 0);
                var c = column + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (r < 0 || r >= Rows || c < 0 || c >= Columns) continue;
                var at = (long)r * Columns + c;
                if (visited[at]) continue;
                var next = Stand(r, c);
                if (!Step(height, next)) continue;
                visited[at] = true;
                queue.Enqueue((r, c, next));
            }
        }
        return farthest;
    }

    /// <summary>
    /// Drives from the start as a tractor heading for the end line does (forward while ground lies
    /// <paramref name="probeReach"/> ahead, and sideways) and answers the deepest cell of the first
    /// pocket it can enter but not leave that way, with the tower that closes it (−1 for none);
    /// null when there is none.
    /// </summary>
    public (int Row, int Column, int Tower)? FindWedge(float probeReach)
    {
        var probeRows = Math.Max(1, (int)float.Round(probeReach / cell));
        var heights = new float[(long)Rows * Columns];
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++) heights[(long)r * Columns + c] = Stand(r, c);

        bool Forward(int r, int c)
        {
            if (r + 1 >= Rows) return false;
            if (!Step(heights[(long)r * Columns + c], heights[(long)(r + 1) * Columns + c])) return false;
            // Short of the end line the tractor halts once its probe finds no ground ahead.
            return r + 1 >= EndRow || !float.IsNaN(Height(r + probeRows, X(c)));
        }

        bool Sideways(int r, int c) => // between c and c + 1
            !float.IsNaN(heights[(long)r * Columns + c]) && Step(heights[(long)r * Columns + c], heights[(long)r * Columns + c + 1]);

        // From the end line back: which cells still lead to it moving forward and sideways only.
        var finish = new bool[heights.Length];
        for (var r = Rows - 1; r >= 0; r--)
        {
            var row = (long)r * Columns;
            for (var c = 0; c < Columns; c++)
                finish[row + c] = !float.IsNaN(heights[row + c]) && (r >= EndRow || (Forward(r, c) && finish[row + Columns + c]));
            Spread(finish, row, r, Sideways);
        }

        // From the start on: where such driving can go.
        var driven = new bool[heights.Length];
        driven[(long)StartRow * Columns + StartColumn] = true;
        for (var r = StartRow; r < EndRow; r++)
        {
            var row = (long)r * Columns;
            Spread(driven, row, r, Sideways);
            for (var c = 0; c < Columns; c++)
                if (driven[row + c] && Forward(r, c)) driven[row + Columns + c] = true;
        }
        for (var at = (long)StartRow * Columns; at < (long)EndRow * Columns; at++)
            if (driven[at] && !finish[at]) return Deepest((int)(at / Columns), (int)(at % Columns), driven, finish);
        return null;
    }

    /// <summary>Spreads the cells set in row <paramref name="r"/> along it, both ways, across each sideways link.</summary>
    private void Spread(bool[] cells, long row, int r, Func<int, int, bool> linked)
    {
        for (var c = 0; c + 1 < Columns; c++)
            if (cells[row + c] && !cells[row + c + 1] && linked(r, c)) cells[row + c + 1] = true;
        for (var c = Columns - 2; c >= 0; c--)
            if (cells[row + c + 1] && !cells[row + c] && linked(r, c)) cells[row + c] = true;
    }

    /// <summary>
    /// The middle of the farthest row along the level of the pocket holding (<paramref name="row"/>,
    /// <paramref name="column"/>): where a tractor driven into it halts for good.
    /// </summary>
    private (int Row, int Column, int Tower) Deepest(int row, int column, bool[] driven, bool[] finish)
    {
        var seen = new HashSet<long> { (long)row * Columns + column };
        var queue = new Queue<(int Row, int Column)>();
        queue.Enqueue((row, column));
        var deepest = row;
        var deepestColumns = new List<int>();
        var tower = -1;
        while (queue.Count > 0)
        {
            var (r, c) = queue.Dequeue();
            if (r > deepest) { deepest = r; deepestColumns.Clear(); }
            if (r == deepest) deepestColumns.Add(c);
            for (var k = 0; k < 4; k++)
            {
                var nr = r + (k == 0 ? 1 : k == 1 ? -1 : 0);
                var nc = c + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nr < 0 || nr >= Rows || nc < 0 || nc >= Columns) continue;
                if (tower < 0) tower = TowerAt(nr, nc);
                var at = (long)nr * Columns + nc;
                if (!driven[at] || finish[at] || !seen.Add(at)) continue;
                queue.Enqueue((nr, nc));
            }
        }
        deepestColumns.Sort();
        return (deepest, deepestColumns[deepestColumns.Count / 2], tower);
    }
}
