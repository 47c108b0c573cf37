using System.Globalization;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Lab;

/// <summary>
/// --generate-levels N --out DIR [--seed S]: writes N level files of rising difficulty (0 for the
/// first, like Battle 1, to 1 for the last, like Battle 10), named so that they play in that order,
/// each checked as --check-levels would before the command succeeds.
/// </summary>
internal static class GenerateLevels
{
    public static string FileName(int place) => string.Create(CultureInfo.InvariantCulture, $"generated-{place + 1:000}.json");

    public static int Run(LabOptions options)
    {
        if (BalanceTool.PrepareOut(options.Out) is { } problem) return LabProgram.Bad(problem);
        var count = options.Generate!.Value;
        var wrong = 0;
        for (var place = 0; place < count; place++)
        {
            var difficulty = LevelGenerator.SeriesDifficulty(place, count);
            var seed = LevelGenerator.SeriesSeed(options.SeedBase, place);
            var name = string.Create(CultureInfo.InvariantCulture, $"Generated {place + 1}: difficulty {difficulty:0.###} (aims at {LevelGenerator.AimedWinRate(difficulty):0} % won at skill 0.5), seed {seed}, generator {LevelGenerator.Version}");
            var path = Path.Combine(options.Out, FileName(place));
            try { File.WriteAllText(path, LevelGenerator.Generate(difficulty, seed, name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tractor-siege: cannot write {path}: {e.Message}");
                return 1;
            }
            try { LevelReader.ReadFile(path); }
            catch (LevelFileException e)
            {
                foreach (var error in e.Errors) Console.Error.WriteLine(error);
                wrong++;
            }
        }
        Console.WriteLine(wrong == 0
            ? $"{count} level files written to {options.Out}; each passes the level check."
            : $"{count} level files written to {options.Out}; {wrong} fail the level check.");
        return wrong == 0 ? 0 : 1;
    }
}
