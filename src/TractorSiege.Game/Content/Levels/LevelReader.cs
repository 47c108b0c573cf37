using System.Text;
using System.Text.Json;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// Reads and checks level files. Every field is checked for presence, type and range, unknown
/// fields are refused, and the level as a whole must be playable (start and end line on the ground,
/// no more checkpoint towers than markers). Thread-safe: scene loading calls it on a worker.
/// </summary>
public static class LevelReader
{
    /// <summary>Largest level file read; anything bigger is not a level (the longest shipped one is under 5 KB).</summary>
    public const long MaxBytes = 256 * 1024;

    // Most of each kind a level may hold: enough for levels several times as busy as the shipped
    // ones, and few enough that the fullest level loads in well under 100 ms and plays within the
    // frame budget. docs/levels.md lists the same numbers.
    public const int MaxGround = 40;
    public const int MaxTowers = 24;
    public const int MaxShooters = 16;
    /// <summary>
    /// Limits the entries in the runners list, while MaxRunners limits the sum of their counts; a
    /// level must keep to both.
    /// </summary>
    public const int MaxRunnerGroups = 8;
    public const int MaxRunners = 24;
    /// <summary>
    /// Applies to cars and helicopters separately, so a level may hold this many of each.
    /// </summary>
    public const int MaxVehicles = 6;
    public const int MaxScenery = 120;

    /// <summary>The highest step up or down between neighbouring ground that the tractor drives over.</summary>
    public const float MaxStep = 0.5f;

    /// <summary>
    /// Throws on a bad byte; the default decoder would put a replacement character in its place and
    /// the damage would pass unnoticed.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Bounds each coordinate on both sides of zero. It limits a slab's centre, not its edges,
    /// which may reach further by half the slab's width.
    /// </summary>
    public const float MaxExtent = 2000f;

    /// <summary>
    /// Reads <paramref name="path"/>; throws <see cref="LevelFileException"/> listing every problem.
    /// <paramref name="countLimits"/> false lifts the most of each kind, for levels the program writes
    /// itself (the benchmark's many-times-over levels); every other check stays.
    /// </summary>
    public static LevelData ReadFile(string path, bool countLimits = true)
    {
        var name = System.IO.Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadBounded(path, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions caught here derive from IOException, so this clause has to stay
            // ahead of the broader one below.
            throw Fail(name, "", "the file does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail(name, "", $"cannot be read: {e.Message}");
        }
        return Read(bytes, name, countLimits);
    }

    /// <summary>Reads the bytes of a level file: UTF-8, a byte-order mark allowed, nothing undecodable.</summary>
    public static LevelData Read(byte[] bytes, string fileName, bool countLimits = true)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        string json;
        try
        {
            json = StrictUtf8.GetString(text);
        }
        catch (DecoderFallbackException e)
        {
            throw Fail(fileName, "", $"is not UTF-8 text (byte {e.Index + (bytes.Length - text.Length) + 1} cannot be decoded)");
        }
        return Read(json, fileName, countLimits) with { RecordKey = ContentHash(bytes) };
    }

    /// <summary>The SHA-256 of a level file's bytes in lower-case hex: its record key, and its hash in a recording's header.</summary>
    public static string ContentHash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    /// <summary>Reads level JSON; <paramref name="fileName"/> names it in errors.</summary>
    public static LevelData Read(string json, string fileName, bool countLimits = true)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, column {e.BytePositionInLine + 1})" : "";
            throw Fail(fileName, "", $"is not valid JSON{where}: {e.Message.Split(". ")[0]}");
        }
        using (document)
        {
            var errors = new List<LevelError>();
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw Fail(fileName, "", "must be a JSON object");
            // Every name and string decoded once up front, so nothing later meets an undecodable one.
            CheckText(document.RootElement, "", fileName, errors);
            if (errors.Count > 0) throw new LevelFileException(errors);
            var level = ReadLevel(new LevelFieldReader(document.RootElement, "", fileName, errors), fileName);
            if (errors.Count == 0 && countLimits) CheckCounts(level, fileName, errors);
            if (errors.Count == 0) CheckPlayable(level, fileName, errors);
            if (errors.Count == 0) LevelStartCheck.Check(level, fileName, errors);
            if (errors.Count == 0) LevelWalk.Check(level, fileName, errors);
            if (errors.Count > 0) throw new LevelFileException(errors);
            return level with { RecordKey = ContentHash(Encoding.UTF8.GetBytes(json)) };
        }
    }

    /// <summary>Reports each field name or string that does not decode (half of a surrogate pair, escaped).</summary>
    private static void CheckText(JsonElement element, string path, string file, List<LevelError> errors)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var index = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException)
                    {
                        // The value under such a name is skipped, as there is no path to report it
                        // by; the position, counted from 1, stands in for the name.
                        errors.Add(new LevelError(file, path, $"field {index + 1} has a name that is not valid Unicode text"));
                        index++;
                        continue;
                    }
                    // Paths grow with the recursion: "towers", then "towers[2]", then
                    // "towers[2].kind".
                    CheckText(property.Value, path.Length == 0 ? name : $"{path}.{name}", file, errors);
                    index++;
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray()) CheckText(item, $"{path}[{i++}]", file, errors);
                break;
            case JsonValueKind.String:
                // The result is dropped; the call is made only because decoding happens here and
                // throws on a bad escape.
                try { element.GetString(); }
                catch (InvalidOperationException) { errors.Add(new LevelError(file, path, "is a string that is not valid Unicode text")); }
                break;
        }
    }

    private static void CheckCounts(LevelData level, string file, List<LevelError> errors)
    {
        void Most(string field, int count, int max, string what)
        {
            if (count > max) errors.Add(new LevelError(file, field, $"holds {count} {what}; a level holds at most {max}"));
        }
        Most("ground", level.Ground.Count, MaxGround, "slabs");
        Most("towers", level.Towers.Count, MaxTowers, "towers");
        Most("shooters", level.Shooters.Count, MaxShooters, "shooters");
        Most("runners", level.Runners.Count, MaxRunnerGroups, "groups");
        // Eight groups of eight pass the group limit but make 64 runners, so the sum needs its own
        // check.
        var runners = 0;
        foreach (var group in level.Runners) runners += group.Count;
        Most("runners", runners, MaxRunners, "runners in all");
        Most("cars", level.Cars.Count, MaxVehicles, "cars");
        Most("helicopters", level.Helicopters.Count, MaxVehicles, "helicopters");
        Most("scenery", level.Scenery.Count, MaxScenery, "pieces");
    }

    /// <summary>
    /// The lists are materialised with ToList so that every entry is read, and its errors recorded,
    /// before the caller looks at the error count. RejectUnknownFields is given no list of names,
    /// so it comes after the last read of each object; read any new field above it.
    /// </summary>
    private static LevelData ReadLevel(LevelFieldReader r, string fileName)
    {
        const float m = MaxExtent;
        var name = r.Text("name", System.IO.Path.GetFileNameWithoutExtension(fileName));
        var startX = r.Number("startX", -m, m, 0f);
        var startZ = r.Number("startZ", -m, m, 0f);
        // Has no fallback, unlike the start, so a level must state where it ends.
        var endZ = r.Number("endZ", -m, m);
        var markers = r.Integer("markers", 0, 12, 0);
        var theme = r.Text("theme", LevelThemes.DefaultName);
        if (LevelThemes.Find(theme) is null)
            r.Error("theme", $"must be one of {string.Join(", ", LevelThemes.All.Select(t => $"\"{t.Name}\""))}, not \"{theme}\"");

        var ground = r.Objects("ground", required: true).Select(g =>
        {
            var segment = new GroundSegment(g.Number("from", -m, m), g.Number("to", -m, m), g.Number("x", -m, m, 0f), g.Number("width", 2f, 200f, 14f),
                g.Number("height", -50f, 50f, 0f), g.Number("rise", -20f, 20f, 0f));
            g.RejectUnknownFields();
            return segment;
        }).ToList();
        var towers = r.Objects("towers", false).Select(t =>
        {
            var tower = new TowerPlacement(t.Number("x", -m, m, 0f), t.Number("z", -m, m), t.Number("health", 1f, 100000f, 100f),
                t.Integer("floors", 1, 8, 3), t.Integer("enemies", 0, 6, 1), t.Flag("checkpoint", false));
            t.RejectUnknownFields();
            return tower;
        }).ToList();

        var shooters = r.Objects("shooters", false).Select(s =>
        {
            var kind = s.Choice("kind", ShooterKind.Cannon);
            var x = s.Number("x", -m, m, 0f);
            var z = s.Number("z", -m, m);
            var range = s.Number("range", 0f, 200f, 16f);
            var (low, high) = s.Range("fireRate", 0.1f, 60f, (2f, 3f));
            var power = s.Number("power", 0f, 10000f, 10f);
            var lead = s.Flag("lead", false);
            s.RejectUnknownFields();
            return new ShooterPlacement(kind, x, z, range, low, high, power, lead);
        }).ToList();

        var runners = r.Objects("runners", false).Select(u =>
        {
            var runner = new RunnerPlacement(u.Number("x", -m, m, 0f), u.Number("z", -m, m), u.Integer("count", 1, 8, 1), u.Number("triggerDistance", 0f, 200f, 14f));
            u.RejectUnknownFields();
            return runner;
        }).ToList();

        List<VehiclePlacement> Vehicles(string field) => r.Objects(field, false).Select(v =>
        {
            var vehicle = new VehiclePlacement(v.Number("x", -m, m, 0f), v.Number("z", -m, m), v.Number("triggerDistance", 0f, 200f, 20f));
            v.RejectUnknownFields();
            return vehicle;
        }).ToList();
        var cars = Vehicles("cars");
        var helicopters = Vehicles("helicopters");

        var scenery = r.Objects("scenery", false).Select(s =>
        {
            var item = new SceneryPlacement(s.Choice("kind", SceneryKind.Tree), s.Number("x", -m, m, 0f), s.Number("z", -m, m), s.Number("scale", 0.1f, 20f, 1f));
            s.RejectUnknownFields();
            return item;
        }).ToList();

        r.RejectUnknownFields();
        // Stores the name the theme itself carries, not the text from the file.
        return new LevelData(name, startX, startZ, endZ, markers, ground, towers, shooters, runners, cars, helicopters, scenery) { Theme = LevelThemes.Of(theme).Name };
    }

    private static void CheckPlayable(LevelData level, string file, List<LevelError> errors)
    {
        void Error(string path, string problem) => errors.Add(new LevelError(file, path, problem));

        if (level.Ground.Count == 0) Error("ground", "needs at least one segment");
        for (var i = 0; i < level.Ground.Count; i++)
        {
            var g = level.Ground[i];
            // Equal ends are refused too: a slab from 10 to 10 has no length.
            if (g.To <= g.From) Error($"ground[{i}].to", $"must be beyond from ({g.From}), not {g.To}");
        }
        // The list was empty on entry, so a count above zero means bad ground, and the position
        // checks below would only add misleading errors.
        if (errors.Count > 0) return;
        if (SegmentAt(level, level.StartX, level.StartZ) is null) Error("startZ", $"the start ({level.StartX}, {level.StartZ}) is not over any ground segment");
        // Only z matters for the end line, and slab ends are inclusive. With slabs 0 to 40 and 50
        // to 90, an end at 40 passes and one at 45 does not.
        if (level.EndZ <= level.StartZ) Error("endZ", $"the end line must lie ahead of the start ({level.StartZ}), not at {level.EndZ}");
        else if (!level.Ground.Any(g => level.EndZ >= g.From && level.EndZ <= g.To)) Error("endZ", $"the end line ({level.EndZ}) is not over any ground segment");
        for (var i = 0; i < level.Towers.Count; i++)
        {
            var t = level.Towers[i];
            // Towers must stand on a slab, whereas scenery and runners may stand off the ground,
            // where their builders fall back to the field height.
            if (SegmentAt(level, t.X, t.Z) is null) Error($"towers[{i}].z", $"the tower at ({t.X}, {t.Z}) stands over a hole");
        }
        // Spare markers are allowed. Since markers defaults to 0, a level with any checkpoint
        // tower has to set it.
        var checkpoints = level.Towers.Count(t => t.Checkpoint);
        if (checkpoints > level.Markers)
            Error("markers", $"there are {checkpoints} checkpoint towers but only {level.Markers} markers to light");
    }

    /// <summary>The highest ground segment under (<paramref name="x"/>, <paramref name="z"/>), if any.</summary>
    public static GroundSegment? SegmentAt(LevelData level, float x, float z)
    {
        // Tops are compared at the given z because a slab's height can change along its length. On
        // a tie the slab listed first wins, and null means a hole.
        GroundSegment? best = null;
        foreach (var g in level.Ground)
            if (g.Covers(x, z) && (best is null || g.TopAt(z) > best.TopAt(z))) best = g;
        return best;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler knows the path ends there.
    /// </summary>
    private static LevelFileException Fail(string file, string path, string problem) => new([new LevelError(file, path, problem)]);
}
