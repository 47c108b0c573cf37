using TractorSiege.Lab;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>
/// A temporary folder with short stand-in level files: an open field, one guarded by sword runners
/// with a narrow neck, and a lane down which cannons and a spear thrower shoot.
/// </summary>
internal sealed class BalanceFixture : IDisposable
{
    public BalanceFixture()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Open, """
            { "name": "Open Field", "endZ": 55, "markers": 1,
              "ground": [ { "from": -15, "to": 70, "width": 14 } ],
              "towers": [ { "x": 0, "z": 25, "health": 40, "floors": 2, "enemies": 0, "checkpoint": true } ] }
            """);
        File.WriteAllText(Guarded, """
            { "name": "Guarded Neck", "endZ": 70, "markers": 1,
              "ground": [ { "from": -15, "to": 35, "width": 14 }, { "from": 35, "to": 45, "x": 2, "width": 5 }, { "from": 45, "to": 85, "width": 14 } ],
              "towers": [ { "x": 0, "z": 22, "health": 40, "floors": 2, "enemies": 0, "checkpoint": true } ],
              "runners": [ { "x": -5, "z": 30, "count": 2, "triggerDistance": 14 }, { "x": 5, "z": 55, "count": 2, "triggerDistance": 14 } ] }
            """);
        File.WriteAllText(Lane, """
            { "name": "Cannon Lane", "endZ": 120, "markers": 0,
              "ground": [ { "from": -15, "to": 135, "width": 14 } ],
              "shooters": [ { "kind": "cannon", "x": 0, "z": 45, "range": 30, "fireRate": [1.5, 2], "power": 10 },
                            { "kind": "cannon", "x": 0, "z": 85, "range": 30, "fireRate": [1.5, 2], "power": 10 },
                            { "kind": "spear", "x": 0, "z": 115, "range": 25, "fireRate": [1.5, 2], "power": 10 } ] }
            """);
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"ts-balance-{Guid.NewGuid():N}");

    public string Open => Path.Combine(Folder, "open.json");

    public string Guarded => Path.Combine(Folder, "guarded.json");

    public string Lane => Path.Combine(Folder, "lane.json");

    public string Out => Path.Combine(Folder, "out");

    /// <summary>The two levels as the tool numbers them (both play at the first level's build index).</summary>
    public BalanceLevel[] Levels => [new(2, 1, Open), new(2, 2, Guarded)];

    /// <summary>The executable's side of the lab, as the lab gets it when the game starts it.</summary>
    public static readonly ILabHost Host = new LabHost();

    /// <summary>The table of <paramref name="runs"/> with their outcomes, as a whole file without settings.</summary>
    public static BalanceFile Table(IReadOnlyList<BalanceRun> runs, IReadOnlyList<RunOutcome> outcomes) => new() { Runs = BalanceTable.Build(runs, outcomes) };

    /// <summary>Plays a whole table (or its <paramref name="shard"/>) of the runs planned from these settings into <paramref name="outDir"/>.</summary>
    public static int Play(IReadOnlyList<BalanceLevel> levels, IReadOnlyList<float> skills, int seeds, IBalanceRunner runner, int workers,
        string outDir, TextWriter table, IReadOnlyList<bool>? spending = null, int seedBase = 1, BalanceShard? shard = null)
    {
        Directory.CreateDirectory(outDir);
        var all = BalanceTool.Plan(levels, skills, seeds, spending, seedBase);
        var settings = BalanceTool.Settings(Host.Version, levels, skills, seeds, spending, seedBase);
        return BalanceTool.Play(settings, all, BalanceTool.Places(all.Count, shard), shard, runner, Host, workers, outDir, table);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
