using System.Text;
using System.Text.Json;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// Writes level files from the shipped levels' pieces: a road of ground slabs (with a narrow neck
/// and a ramp as it gets harder), towers to break, cannons and spear throwers that lead their
/// shots, runner groups, cars, helicopters, scenery and a theme. Each piece's size follows a smooth
/// line from a level like Battle 1 (difficulty 0) to one like Battle 10 (difficulty 1), and beyond 1
/// it keeps rising more slowly, within the reader's limits; how long the cannons rest between shots
/// comes from a model fitted to the balance lab's runs, so that a level lands on the win rate its
/// difficulty aims at (<see cref="AimedWinRate"/>). The seed picks the places, kinds and small
/// variations; the same difficulty, seed and <see cref="Version"/> give the same file, byte for byte.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Changes whenever the generator would write other files for the same seed.</summary>
    public const int Version = 6;

    /// <summary>The hardest difficulty built: beyond it every piece stays at its most.</summary>
    public const double MaxDifficulty = 4;

    // The win rate's log-odds at skill 0.5 without spending, for a level whose cannons rest the plain
    // line (see Generate), fitted to the lab's runs of generated series (six series of 32 levels, 64
    // runs each, at several rests; the cubic fitted again on three series once the neck kept to one
    // side): a cubic in the difficulty, a jump where a piece comes in or one more stands (cars at Battle 3, the neck at 4,
    // a third cannon at 4.64, a helicopter at 5, the ramp at 6, a second car at 7, a fourth cannon at
    // 8.21, a second helicopter at 9), and a slope in the log of the rest's share.
    private static readonly double[] PlainCubic = [3.902, -9.653, 12.991, -6.297];
    private static readonly (double Battle, double Jump)[] PieceJumps =
        [(3, 0.29), (4, -0.087), (4.642857, 0.045), (5, -0.204), (6, 0.056), (7, -0.315), (8.214286, -0.626), (9, -0.073)];
    private const double RestSlope = 2.064, RestSlopeByDifficulty = -0.76;

    /// <summary>
    /// How long the cannons rest between shots at <paramref name="difficulty"/>, as a share of the plain
    /// line: the share the fitted model says lands the level on <see cref="AimedWinRate"/>. Beyond 1 the
    /// share at 1 holds and the shots' power rises instead.
    /// </summary>
    public static double RestShare(double difficulty)
    {
        var d = Math.Clamp(difficulty, 0, 1);
        var n = 1 + 9 * d;
        var plain = PlainCubic[0] + d * (PlainCubic[1] + d * (PlainCubic[2] + d * PlainCubic[3]));
        foreach (var (battle, jump) in PieceJumps)
            if (n >= battle) plain += jump;
        var aim = AimedWinRate(d) / 100;
        var share = Math.Exp((Math.Log(aim / (1 - aim)) - plain) / (RestSlope + RestSlopeByDifficulty * d));
        return Math.Clamp(share, 0.6, 1.6);
    }

    private static readonly string[] Themes = ["meadow", "autumn", "desert", "winter", "dusk"];
    private static readonly string[] SceneryKinds = ["tree", "rock", "hay", "fence", "flag", "tree"];

    /// <summary>
    /// The win rate, in percent, a level at <paramref name="difficulty"/> (0 to 1) aims at for the
    /// driver at skill 0.5 without spending: the straight line through the ten shipped Battles as the
    /// lab measures them (about 98 % at Battle 1, falling 5.2 points a Battle), read at the Battle the
    /// difficulty stands for. The generator's sizes are fitted so that its levels land on it.
    /// </summary>
    public static double AimedWinRate(double difficulty) => 98 - 5.2 * 9 * Math.Clamp(difficulty, 0, 1);

    /// <summary>The difficulty of the level at <paramref name="place"/> (from 0) of a rising series of <paramref name="count"/>: 0 to 1.</summary>
    public static double SeriesDifficulty(int place, int count) => count <= 1 ? 0 : place / (double)(count - 1);

    /// <summary>
    /// The seed of level <paramref name="place"/> of a series from <paramref name="seed"/>: spread
    /// apart so neighbouring series share no level.
    /// </summary>
    public static int SeriesSeed(int seed, int place) => (int)(Mix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)place) & 0x7FFFFFFF);

    /// <summary>The level's JSON text at <paramref name="difficulty"/> (0 and up) from <paramref name="seed"/>.</summary>
    public static string Generate(double difficulty, int seed, string name)
    {
        if (!double.IsFinite(difficulty) || difficulty < 0) throw new ArgumentOutOfRangeException(nameof(difficulty));
        var d = Math.Min(difficulty, MaxDifficulty);
        var rng = new SplitMix((ulong)(uint)seed ^ ((ulong)Version << 40));
        // The Battle this difficulty stands for: 1 to 10 over the shipped line, slower beyond it.
        var n = 1 + 9 * Math.Min(d, 1) + 4.5 * Math.Max(0, d - 1);
        var endZ = Round(150 + 16.7 * (n - 1) * (n > 10 ? 0.8 : 1) + rng.Range(-3, 3));
        endZ = Math.Min(endZ, 420);

        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("theme", n < 10.5 ? Themes[Math.Min(Themes.Length - 1, (int)((n - 1) / 2))] : Themes[rng.Next(Themes.Length)]);
            json.WriteNumber("endZ", endZ);

            // The road: straight, then a narrow neck to steer through, then a ramp up near the end.
            // The neck always leans to the left, the spear thrower's and the runners' side: which side it
            // took moved a level's win rate by up to 15 points on the same pieces, so the seed never picks it.
            var neck = n >= 4 ? Round(endZ * rng.Range(0.43, 0.47)) : -1;
            const double neckX = -3.5;
            var ramp = n >= 6 ? Round(endZ * rng.Range(0.76, 0.78)) : -1;
            var towersAimed = Math.Min(14, 2.4 + 0.5 * n);
            var towerCount = (int)Math.Round(towersAimed);
            var checkpoints = Math.Min(towerCount - 1, n < 3 ? 2 : n < 8 ? 3 : 2);
            json.WriteNumber("markers", checkpoints);
            json.WritePropertyName("ground");
            json.WriteStartArray();
            var from = -15.0;
            if (neck > 0)
            {
                Slab(json, from, neck, 0, 14, 0, 0);
                Slab(json, neck, neck + 10, neckX, 7, 0, 0);
                from = neck + 10;
            }
            if (ramp > 0)
            {
                Slab(json, from, ramp, 0, 14, 0, 0);
                Slab(json, ramp, ramp + 20, 0, 14, 0, 1.5);
                Slab(json, ramp + 20, endZ + 15, 0, 14, 1.5, 0);
            }
            else Slab(json, from, endZ + 15, 0, 14, 0, 0);
            json.WriteEndArray();

            bool Clear(double z, double margin) => (neck < 0 || z < neck - margin || z > neck + 10 + margin) && (ramp < 0 || z < ramp - margin || z > ramp + 20 + margin);

            double OffTheRoadsBends(double z) => neck > 0 && Math.Abs(z - neck) < 14 ? neck + 14 : ramp - 9;

            // Towers from the start to four fifths of the way, evenly apart, each a little stronger than the last.
            var towerZ = new List<double>();
            json.WritePropertyName("towers");
            json.WriteStartArray();
            var span = endZ * 0.8 - 25;
            for (var i = 0; i < towerCount; i++)
            {
                var z = Round(25 + (towerCount == 1 ? 0 : i * span / (towerCount - 1)) + (i == 0 ? 0 : rng.Range(-3, 3)));
                if (!Clear(z, 3)) z = neck > 0 && Math.Abs(z - neck) < Math.Abs(z - ramp) ? neck - 4 : ramp - 4;
                towerZ.Add(z);
                json.WriteStartObject();
                json.WriteNumber("x", i == 0 ? 0 : rng.Pick(-2, -1, 0, 1, 2));
                json.WriteNumber("z", z);
                json.WriteNumber("health", (int)Math.Round((72 + 12 * (n - 1) + 10 * i) * towersAimed / towerCount * rng.Range(0.96, 1.04)));
                json.WriteNumber("floors", Math.Min(8, 2 + (int)(n / 3) + i % 2));
                json.WriteNumber("enemies", Math.Min(6, (int)Math.Round(0.7 + 0.35 * n)));
                json.WriteBoolean("checkpoint", i < checkpoints);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            // Shooters between the towers and on to the end, every one leading its shot.
            var cannonsAimed = Math.Min(9, 1.2 + 0.28 * n);
            var shooterCount = (int)Math.Round(cannonsAimed) + 1;
            var power = (int)Math.Round(n <= 2 ? 10 + 20 * (n - 1) : n <= 10 ? 30 : Math.Min(40, 30 + 1.5 * (n - 10)));
            var rest = Math.Max(1.2, 2.2 - 0.05 * (n - 1)) * (shooterCount - 1) / cannonsAimed * RestShare(d);
            json.WritePropertyName("shooters");
            json.WriteStartArray();
            for (var i = 0; i < shooterCount; i++)
            {
                var z = Round(endZ * (0.3 + 0.62 * (shooterCount == 1 ? 0.5 : i / (double)(shooterCount - 1))) + rng.Range(-1.5, 1.5));
                // Out of the neck to the road beyond it and off the ramp to the flat before its foot, clear
                // of the towers: a cannon on the slope (or pushed on toward the end) fires at a tractor it
                // hardly sees, and made its level play 10 to 20 points easier than its neighbours.
                if (!Clear(z, 2)) z = OffTheRoadsBends(z);
                foreach (var t in towerZ)
                    if (Math.Abs(z - t) < 5) z = t + 6;
                if (!Clear(z, 2)) z = OffTheRoadsBends(z) - 1;
                z = Math.Min(z, endZ - 8);
                json.WriteStartObject();
                // Cannons in the road's middle, where every driver must deal with them, and a spear
                // thrower at the edge last. The lab finds nearly all the damage comes from the middle
                // cannons (one set off to the side, or a spear in its place, took a level's win rate
                // up by 20 to 30 points), so the seed never moves or swaps them: it would make the
                // difficulty a guess.
                var last = i == shooterCount - 1;
                json.WriteString("kind", last ? "spear" : "cannon");
                json.WriteNumber("x", last ? -5.5 : 0);
                json.WriteNumber("z", z);
                json.WriteNumber("range", Round(24 + 0.45 * (n - 1)));
                json.WritePropertyName("fireRate");
                json.WriteStartArray();
                json.WriteNumberValue(Math.Round(rest, 2));
                json.WriteNumberValue(Math.Round(rest + 0.8, 2));
                json.WriteEndArray();
                json.WriteNumber("power", power);
                json.WriteBoolean("lead", true);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WritePropertyName("runners");
            json.WriteStartArray();
            var runners = (int)Math.Round(n <= 10 ? Math.Min(2, 2 * (n - 1)) : Math.Min(12, 2 + (n - 10) / 6));
            var groups = (runners + 1) / 2;
            for (var i = 0; i < groups; i++)
            {
                json.WriteStartObject();
                json.WriteNumber("x", -6);
                json.WriteNumber("z", Round(48 + 1.3 * (n - 4) + i * endZ * 0.25 + rng.Range(-2, 2)));
                json.WriteNumber("count", Math.Min(2, runners - 2 * i));
                json.WriteNumber("triggerDistance", 14);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            Vehicles(json, "cars", n < 3 ? 0 : n < 7 ? 1 : Math.Min(6, 2 + (int)((n - 10) / 5)), endZ, 9, 22, rng);
            Vehicles(json, "helicopters", n < 5 ? 0 : n < 9 ? 1 : Math.Min(6, 2 + (int)((n - 10) / 5)), endZ, -9, 26, rng);

            json.WritePropertyName("scenery");
            json.WriteStartArray();
            var pieces = Math.Min(40, 10 + (int)n);
            for (var i = 0; i < pieces; i++)
            {
                var side = i % 2 == 0 ? 1 : -1;
                Piece(json, SceneryKinds[rng.Next(SceneryKinds.Length)], side * rng.Range(9.3, 13.7), rng.Range(0, endZ), rng.Range(0.8, 1.4));
            }
            Piece(json, "windmill", -16, Round(endZ * rng.Range(0.2, 0.6)), 1.4);
            Piece(json, "birds", 4, Round(endZ * 0.5), 1);
            Piece(json, "cloud", 10, Round(endZ * 0.6), 2);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void Slab(Utf8JsonWriter json, double from, double to, double x, double width, double height, double rise)
    {
        json.WriteStartObject();
        json.WriteNumber("from", from);
        json.WriteNumber("to", to);
        if (x != 0) json.WriteNumber("x", x);
        json.WriteNumber("width", width);
        if (height != 0) json.WriteNumber("height", height);
        if (rise != 0) json.WriteNumber("rise", rise);
        json.WriteEndObject();
    }

    private static void Vehicles(Utf8JsonWriter json, string field, int count, double endZ, double x, double trigger, SplitMix rng)
    {
        json.WritePropertyName(field);
        json.WriteStartArray();
        for (var i = 0; i < count; i++)
        {
            json.WriteStartObject();
            json.WriteNumber("x", x);
            json.WriteNumber("z", Round(endZ * (0.4 + 0.45 * (count == 1 ? 0.5 : i / (double)(count - 1))) + rng.Range(-5, 5)));
            json.WriteNumber("triggerDistance", trigger);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void Piece(Utf8JsonWriter json, string kind, double x, double z, double scale)
    {
        json.WriteStartObject();
        json.WriteString("kind", kind);
        json.WriteNumber("x", Math.Round(x, 1));
        json.WriteNumber("z", Math.Round(z));
        json.WriteNumber("scale", Math.Round(scale, 2));
        json.WriteEndObject();
    }

    private static double Round(double metres) => Math.Round(metres);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A small generator of its own, so the files never change with the runtime's random numbers.</summary>
    private sealed class SplitMix(ulong state)
    {
        private ulong state = state;

        public ulong NextRaw()
        {
            state += 0x9E3779B97F4A7C15UL;
            return Mix(state);
        }

        public int Next(int count) => (int)(NextRaw() % (ulong)count);

        public double Range(double low, double high) => low + (NextRaw() >> 11) * (1.0 / (1UL << 53)) * (high - low);

        public double Pick(params double[] choices) => choices[Next(choices.Length)];
    }
}
