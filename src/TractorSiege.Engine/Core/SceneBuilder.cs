namespace TractorSiege.Engine.Core;

/// <summary>
/// Makes one scene. <see cref="Prepare"/> does the heavy, world-free work (reading and checking
/// files) and may run on a worker thread; <see cref="Build"/> creates the nodes on the main thread.
/// </summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }

    /// <summary>
    /// Worker-thread work; report progress in [0, 1]. Must not touch the world. Throwing fails the
    /// load and leaves the current scene as it is.
    /// </summary>
    public virtual object? Prepare(Action<float> reportProgress) => null;

    /// <summary>Creates the scene's nodes (main thread); <paramref name="prepared"/> is what <see cref="Prepare"/> returned.</summary>
    public abstract void Build(Scene scene, object? prepared);
}

/// <summary>A scene builder from a delegate, for small scenes and tests.</summary>
public sealed class DelegateSceneBuilder(string name, Action<Scene> build) : SceneBuilder
{
    public override string Name => name;

    public override void Build(Scene scene, object? prepared) => build(scene);
}
