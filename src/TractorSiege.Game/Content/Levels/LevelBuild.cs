using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// What the placers of one level share while it is built: the engine it is built in, its scene,
/// and what an earlier placer put there for the later ones (the player's tractor), so that no
/// placer has to search the world for it.
/// </summary>
public sealed class LevelBuild(GameEngine engine, Scene scene)
{
    public GameEngine Engine { get; } = engine;

    public Scene Scene { get; } = scene;

    /// <summary>The player's tractor once <see cref="PlayerPlacer"/> has put it in the world; null before, or in a level without one.</summary>
    public Node? Player { get; set; }

    /// <summary>Puts a node built outside the world into the level's scene.</summary>
    public Node Spawn(Node node) => Engine.Spawn(node);
}
