/*
 * Feeds generated level text back through LevelReader, whose check throws on a level it refuses,
 * so many of the reads here need no assertion of their own. Generation is a function of
 * difficulty, seed and name, which lets the tests compare texts directly and sweep many seeds. The
 * sweeps cover the series, the endless levels and the placing of cannons.
 */
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Game.Tests.Content;

/// <summary>Generated levels: the same file for the same seed, each one passing the level check, harder as the difficulty rises.</summary>
public class LevelGeneratorTests
{
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.5, 77)]
    [InlineData(1.0, 123456)]
    [InlineData(2.5, 999_999_999)]
    [InlineData(LevelGenerator.MaxDifficulty + 3, 5)]
    public void Generate_IsTheSameForTheSameSeed_OtherForAnother_AndPassesTheCheck(double difficulty, int seed)
    {
        var text = LevelGenerator.Generate(difficulty, seed, "Test");

        Assert.Equal(text, LevelGenerator.Generate(difficulty, seed, "Test"));
        Assert.NotEqual(text, LevelGenerator.Generate(difficulty, seed + 1, "Test"));
        var level = LevelReader.Read(text, "generated.json");
        Assert.Equal("Test", level.Name);
        Assert.NotEmpty(level.Towers);
    }

    [Fact]
    public void EverySeedOfASeries_PassesTheCheck_AndTheLevelsGrowWithTheDifficulty()
    {
        var previous = (Length: 0f, Towers: 0, Health: 0f);
        for (var place = 0; place < 40; place++)
        {
            var difficulty = LevelGenerator.SeriesDifficulty(place, 40);
            // All 25 seeds at each of the 40 places are only read, a thousand levels in all; the
            // growth comparison below uses seed 3 alone.
            for (var seed = 0; seed < 25; seed++)
                LevelReader.Read(LevelGenerator.Generate(difficulty, LevelGenerator.SeriesSeed(seed, place), "Series"), $"series-{place}-{seed}.json");
            var level = LevelReader.Read(LevelGenerator.Generate(difficulty, 3, "Series"), "series.json");
            // EndZ and Count get their tuple names from the expressions, but the sum has none,
            // hence Item3 below.
            var now = (level.EndZ, level.Towers.Count, level.Towers.Sum(t => t.Health));
            // Places 13, 26 and 39 are each compared with the one 13 before; place 0 only sets the
            // starting values. Neighbouring places are not compared.
            if (place % 13 == 0 && place > 0)
            {
                Assert.True(now.EndZ > previous.Length, $"{difficulty}: {now.EndZ} m after {previous.Length} m");
                Assert.True(now.Item3 > previous.Health, $"{difficulty}: tower health {now.Item3} after {previous.Health}");
            }
            if (place % 13 == 0) previous = (now.EndZ, now.Count, now.Item3);
        }
    }

    [Fact]
    public void EndlessLevels_ReplayTheSameForTheSameSeed_AndRiseSlowly()
    {
        Assert.Equal(EndlessLevelScene.Generate(14, 4242, 10), EndlessLevelScene.Generate(14, 4242, 10));
        Assert.True(EndlessLevelScene.Difficulty(11, 10) > 1);
        Assert.True(EndlessLevelScene.Difficulty(30, 10) > EndlessLevelScene.Difficulty(12, 10));
        Assert.True(EndlessLevelScene.Difficulty(12, 10) - EndlessLevelScene.Difficulty(11, 10) <= 0.1);
        // Reads 27 levels, from 11 to 193, each with its own seed and with the count limits
        // switched off.
        for (var level = 11; level < 200; level += 7)
            LevelReader.Read(EndlessLevelScene.Generate(level, level * 31, 10), "endless.json", countLimits: false);
    }
    [Theory]
    [InlineData(0.45)] // the neck, not yet the ramp
    [InlineData(0.7)]
    [InlineData(1.0)]
    [InlineData(2.0)]
    public void Cannons_StandOnTheFlatRoad_NeverOnTheRampNorInTheNeck_WhichLeansLeftOnEverySeed(double difficulty)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var level = LevelReader.Read(LevelGenerator.Generate(difficulty, seed, "Cannons"), "cannons.json", countLimits: false);
            // A slab that rises or is narrower than 14 counts as a bend. The check below adds 2 m
            // at both ends: for a slab from 30 to 40, a cannon at 41 fails and one at 42 passes.
            var bends = level.Ground.Where(g => g.Rise != 0 || g.Width < 14).ToList();
            Assert.NotEmpty(bends);
            Assert.Equal(-3.5f, Assert.Single(level.Ground, g => g.Width < 14).X);
            foreach (var cannon in level.Shooters.Where(s => s.Kind == ShooterKind.Cannon))
                foreach (var bend in bends)
                    Assert.False(cannon.Z > bend.From - 2 && cannon.Z < bend.To + 2,
                        $"seed {seed}: a cannon at z = {cannon.Z} on the slab from {bend.From} to {bend.To} (width {bend.Width}, rise {bend.Rise})");
        }
    }
}
