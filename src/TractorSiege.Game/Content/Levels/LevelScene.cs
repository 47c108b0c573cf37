using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// A regular level: its file is read and checked on the loading worker, then the ground, the
/// scenery and everything the file places are built on the main thread.
/// </summary>
public sealed class LevelScene : SceneBuilder
{
    private readonly IReadOnlyList<ILevelPlacer> placers;

    public LevelScene(string file, IReadOnlyList<ILevelPlacer> placers)
    {
        File = file;
        this.placers = placers;
    }

    /// <summary>The level file.</summary>
    public string File { get; }

    public override string Name => System.IO.Path.GetFileNameWithoutExtension(File);

    public override object? Prepare(Action<float> reportProgress)
    {
        reportProgress(0.2f);
        var level = LevelReader.ReadFile(File);
        reportProgress(1f);
        return level;
    }

    public override void Build(Scene scene, object? prepared)
    {
        var level = (LevelData)prepared!;
        var engine = GameEngine.Require;
        ApplyLook(engine.Service<RenderWorld>());

        var root = new Node("Level");
        var first = level.Ground.Min(g => g.From);
        var last = level.Ground.Max(g => g.To);
        GroundFactory.Field(first - 60f, last + 90f).Transform.SetParent(root.Transform, keepWorld: false);
        for (var i = 0; i < level.Ground.Count; i++) GroundFactory.Build(level.Ground[i], i).Transform.SetParent(root.Transform, keepWorld: false);
        foreach (var item in level.Scenery)
        {
            var groundHeight = LevelReader.SegmentAt(level, item.X, item.Z)?.TopAt(item.Z) ?? GroundFactory.FieldHeight;
            SceneryFactory.Build(item, groundHeight).Transform.SetParent(root.Transform, keepWorld: false);
        }
        engine.Spawn(root);
        foreach (var placer in placers) placer.Place(level, scene);
    }

    /// <summary>A bright day: warm sun from behind the camera, blue sky and a soft fog far off.</summary>
    public static void ApplyLook(RenderWorld look)
    {
        look.SkyColor = new System.Numerics.Vector4(0.56f, 0.80f, 0.98f, 1f);
        look.FogStart = 45f;
        look.FogEnd = 140f;
    }
}
