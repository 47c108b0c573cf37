namespace TractorSiege.Engine.Core;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> climbs to 0.9 while the scene is prepared and
/// reaches 1 with <see cref="IsDone"/> once the new scene is in place. A failed load is done too,
/// with <see cref="Failed"/> set and the old scene left as it was.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    private float progress;

    public float Progress
    {
        get => Volatile.Read(ref progress);
        internal set => Volatile.Write(ref progress, value);
    }

    public bool IsDone { get; internal set; }

    public bool Failed { get; internal set; }

    /// <summary>Why the load failed.</summary>
    public string? Error { get; internal set; }

    internal Task<object?>? Work;
    internal object? Prepared;
    internal bool PreparedInline;
    internal long RequestedFrame;
}
