using System.Text.Json;
using TractorSiege.Autoplay;

namespace TractorSiege.EndToEnd.Tests.Autoplay;

public sealed class DriverSkillTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly Balance.BalanceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>Game seconds after a step in the plan at t = 1 s at which the answer first moves with it.</summary>
    private static double Reaction(float level)
    {
        // Both get the same level and seed, so their noise is equal and only the changed plan can
        // make the answers differ.
        var steady = new DriverSkill(level, 7);
        var stepped = new DriverSkill(level, 7);
        for (var frame = 0; frame < 180; frame++)
        {
            var t = frame * Frame;
            // The small tolerance keeps rounding in frame * Frame from moving the step to the next
            // frame.
            var plan = t >= 1 - 1e-9 ? 0.2f : 0f;
            // Both are asked on every frame, so their inner state advances alike. Without a
            // difference within 3 s the result is infinity, which fails the range check.
            if (steady.React(0f, t) != stepped.React(plan, t)) return t - 1;
        }
        return double.PositiveInfinity;
    }

    /// <summary>
    /// Answers are sampled once a frame, so a delay may show up to one frame late: skill 0.5 may
    /// give 0.2 to about 0.217 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0)]
    [InlineData(0.5f, 0.2)]
    [InlineData(0f, 0.4)]
    public void LowerSkill_ActsLaterOnTheSamePlan(float level, double seconds) =>
        Assert.InRange(Reaction(level), seconds - 1e-6, seconds + Frame + 1e-6);

    [Fact]
    public void FullSkill_IsTheDriversOwnPlan_AndLowerSkillWobblesBySeed()
    {
        var best = new DriverSkill(1f, 3);
        Assert.Equal((0.37f, 9f, 1f), (best.React(0.37f, 2.0), best.LookAhead(9f), best.LaneHalfWidth(1f)));
        var weak = new DriverSkill(0f, 3);
        Assert.True(weak.LookAhead(9f) < 9f && weak.LaneHalfWidth(1f) < 1f);

        // A new DriverSkill for each call starts the seed afresh. The plan stays 0 for 120 frames
        // (2 s), so whatever comes back is noise alone.
        float[] Wobble(int seed)
        {
            var skill = new DriverSkill(0.2f, seed);
            return Enumerable.Range(0, 120).Select(f => skill.React(0f, f * Frame)).ToArray();
        }
        Assert.Equal(Wobble(5), Wobble(5));
        Assert.NotEqual(Wobble(5), Wobble(6));
        Assert.All(Wobble(5), v => Assert.InRange(v, -DriverSkill.MaxNoise, DriverSkill.MaxNoise));
        Assert.Contains(Wobble(5), v => Math.Abs(v) > 0.05f);

        // Where a shot comes down: judged exactly at full skill, and for the weak the same for the same shot.
        Assert.Equal(0f, best.Misjudge(3.25f));
        Assert.Equal(weak.Misjudge(3.25f), new DriverSkill(0f, 3).Misjudge(3.25f));
        var misjudged = Enumerable.Range(0, 40).Select(i => weak.Misjudge(i * 0.7f)).ToArray();
        Assert.All(misjudged, m => Assert.InRange(m, -DriverSkill.MaxShotMisjudge, DriverSkill.MaxShotMisjudge));
        // Large errors are wanted on both sides, so a constant offset to one side would not pass.
        Assert.Contains(misjudged, m => m > 0.5f);
        Assert.Contains(misjudged, m => m < -0.5f);
    }

    [Fact]
    public void SkilledDriver_SteersOutOfTheShotsWay_AndTheWeakestIsHitMore()
    {
        var level = new TractorSiege.Lab.BalanceLevel(fx.Levels[0].BuildIndex, 1, fx.Lane);
        // Twelve seeds: with fewer, how often the weakest is hit swings with the enemies' random fire.
        var runs = TractorSiege.Lab.BalanceTool.Plan([level], [1f, 0f], 12);
        var rows = TractorSiege.Lab.BalanceTable.Build(runs,
            TractorSiege.Lab.BalanceScheduler.PlayAll(runs, new TractorSiege.Lab.InProcessRunner(Balance.BalanceFixture.Host), 4));

        double Shots(int row) => rows[row].DamageBy.Where(p => p.Key != "sword").Sum(p => p.Value) / rows[row].Seeds;
        Assert.All(rows, r => Assert.Equal(1, r.WinRate));
        // Every shot flies down the lane the tractor drives; a driver that never looked up would take one a cycle.
        Assert.InRange(Shots(0), 0, 20);
        Assert.True(Shots(1) > Shots(0) + 5, $"skill 1 lost {Shots(0)} a run to the shots, skill 0 {Shots(1)}");
    }

    /// <summary>
    /// NaN has its own row because it fails every comparison: a check for below 0 or above 1 alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void SkillOutsideZeroToOne_IsRefused(float level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new DriverSkill(level, 1));

    private string Levels(int seed, string skill)
    {
        var report = Path.Combine(fx.Folder, $"r-{seed}-{skill}.json");
        var code = Program.Main(["--headless", "--level-file", fx.Guarded, "--autoplay", "--autoplay-skill", skill, "--seed", seed.ToString(),
            // A data folder of its own: a run beside the best time of the one before reports that best.
            "--levels", "1", "--data-dir", Path.Combine(fx.Folder, $"data-{Guid.NewGuid():N}"), "--report", report]);
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("levels")[0].GetRawText();
    }

    [Fact]
    public void SkilledRun_IsTheSameForTheSameSeed_AndDiffersForAnother()
    {
        var first = Levels(4, "0.3");
        // Makes sure that there is a real result in the text before two reports are compared.
        Assert.Contains("\"won\"", first);
        Assert.Equal(first, Levels(4, "0.3"));
        Assert.NotEqual(first, Levels(5, "0.3"));
    }
}
