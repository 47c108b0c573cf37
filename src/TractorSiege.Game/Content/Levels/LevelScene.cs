using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// A regular level: its file is read and checked on the loading worker, then the ground, the
/// scenery and everything the file places are built on the main thread.
/// </summary>
public sealed class LevelScene : SceneBuilder
{
    private readonly IReadOnlyList<ILevelPlacer> placers;
    private readonly bool countLimits;
    private readonly LevelData? read;

    /// <param name="countLimits">False for a level the program wrote itself, which may hold more of each kind than a level file.</param>
    /// <param name="read">
    /// The file's level as it was already read and checked, built in place of reading the file again:
    /// a file that changes once more while the scene loads cannot then break the load.
    /// </param>
    public LevelScene(string file, IReadOnlyList<ILevelPlacer> placers, bool countLimits = true, LevelData? read = null)
    {
        File = file;
        this.placers = placers;
        this.countLimits = countLimits;
        this.read = read;
    }

    /// <summary>The level file.</summary>
    public string File { get; }

    public override string Name => System.IO.Path.GetFileNameWithoutExtension(File);

    public override object? Prepare(Action<float> reportProgress)
    {
        reportProgress(0.2f);
        var level = (read ?? LevelReader.ReadFile(File, countLimits)) with { Variant = VariantOf(File) };
        reportProgress(1f);
        return level;
    }

    /// <summary>
    /// The look a level file wears: the shipped levels come in pairs of a theme ("level03.json",
    /// "level04.json"), the even-numbered the second look; any other name wears the first.
    /// </summary>
    public static int VariantOf(string file)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(file);
        var digits = 0;
        while (digits < name.Length && char.IsAsciiDigit(name[name.Length - 1 - digits])) digits++;
        if (digits == 0 || !int.TryParse(name.AsSpan(name.Length - digits), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)) return 0;
        return number % 2 == 0 ? 1 : 0;
    }

    public override void Build(Scene scene, object? prepared)
    {
        var level = (LevelData)prepared!;
        var engine = GameEngine.Require;
        var theme = LevelThemes.Of(level.Theme);
        ApplyLook(engine.Service<RenderWorld>(), theme);

        var root = new Node("Level");
        var first = level.Ground.Min(g => g.From);
        var last = level.Ground.Max(g => g.To);
        GroundFactory.Field(first - 60f, last + 90f, theme).Transform.SetParent(root.Transform, keepWorld: false);
        GroundFactory.Hills(first - 60f, last + 90f, theme, level.Variant).Transform.SetParent(root.Transform, keepWorld: false);
        for (var i = 0; i < level.Ground.Count; i++) GroundFactory.Build(level.Ground[i], i, theme).Transform.SetParent(root.Transform, keepWorld: false);
        foreach (var item in level.Scenery)
        {
            var groundHeight = LevelReader.SegmentAt(level, item.X, item.Z)?.TopAt(item.Z) ?? GroundFactory.FieldHeight;
            SceneryFactory.Build(item, groundHeight, theme).Transform.SetParent(root.Transform, keepWorld: false);
        }
        engine.Spawn(root);
        var build = new LevelBuild(engine, scene);
        foreach (var placer in placers) placer.Place(level, build);
    }

    /// <summary>The theme's sky, light and fog (the bright meadow day when none is given).</summary>
    public static void ApplyLook(RenderWorld look, LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Meadow;
        look.SkyColor = theme.Horizon;
        look.ZenithColor = theme.Zenith;
        look.LightColor = theme.LightColor;
        look.AmbientColor = theme.Ambient;
        look.LightDirection = theme.LightDirection;
        look.FogStart = theme.FogStart;
        look.FogEnd = theme.FogEnd;
    }
}
