using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Flow;

namespace TractorSiege;

/// <summary>What a run adds around its levels: best times and ghosts kept in the data folder, and with --watch the reload of the level file.</summary>
internal static class LevelAids
{
    /// <summary>
    /// Points the best times and ghosts at <paramref name="recordsFolder"/> (null: kept in memory for
    /// the run, as a replay or a run without a usable data folder does) and, with --watch, starts
    /// watching the level file. Call after the game is installed and before the engine begins.
    /// </summary>
    public static void Attach(GameEngine engine, CommandLine options, string? recordsFolder, LevelRecorder recorder)
    {
        engine.Service<LevelRecords>().UseFolder(recordsFolder, GameVersion.Text);
        if (options.Watch && options.LevelFile is { } file) engine.Register(new LevelFileWatch(file, recorder, realTime: options.Headless));
    }
}
