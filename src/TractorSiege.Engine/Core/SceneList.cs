/*
 * Keeps scene builders in a list where position is the build index; nothing is removed, so an
 * index stays valid, though Set can swap its builder.
 */
namespace TractorSiege.Engine.Core;

/// <summary>The build list: scene builders by build index.</summary>
public sealed class SceneList
{
    private readonly List<SceneBuilder> builders = new();

    public int Count => builders.Count;

    public SceneBuilder this[int index] => builders[index];

    /// <summary>Appends a scene and returns its build index.</summary>
    public int Add(SceneBuilder builder)
    {
        builders.Add(builder);
        return builders.Count - 1;
    }

    public int Add(string name, Action<Scene> build) => Add(new DelegateSceneBuilder(name, build));

    /// <summary>
    /// With one scene present, Set(3, b) appends placeholders at 1, 2 and 3, then overwrites 3.
    /// </summary>
    public void Set(int index, SceneBuilder builder)
    {
        while (builders.Count <= index) builders.Add(new DelegateSceneBuilder($"Empty {builders.Count}", _ => { }));
        builders[index] = builder;
    }

    public bool Contains(int index) => index >= 0 && index < builders.Count;
}
