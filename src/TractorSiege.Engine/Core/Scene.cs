namespace TractorSiege.Engine.Core;

/// <summary>One loaded scene: its build index, name and root nodes.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<Node> Roots => RootList;

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
