using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Engine.Hosting;

/// <summary>
/// The engine's own members, read through the engine base type that a component's <c>Engine</c> and a
/// node's <see cref="Node.Engine"/> give: <c>Engine.Prefs</c>, <c>Engine.Scenes</c> and the rest
/// read the same objects as they do on the <see cref="GameEngine"/> itself.
/// </summary>
/// <remarks>
/// Every engine base is a <see cref="GameEngine"/>: the base's constructor and its abstract members
/// belong to the engine, so no type outside it can build on the base. Each member costs one type check
/// and a field read.
/// </remarks>
public static class EngineCoreExtensions
{
    extension(EngineCore engine)
    {
        public EngineOptions Options => Game(engine).Options;

        public InputState Input => Game(engine).Input;

        /// <summary>Input sources polled at the start of every frame (the window, the autoplay driver).</summary>
        public List<IInputSource> InputSources => Game(engine).InputSources;

        public PrefStore Prefs => Game(engine).Prefs;

        public TemplateRegistry Templates => Game(engine).Templates;

        public SceneDirector Scenes => Game(engine).Scenes;

        public PhysicsWorld Physics => Game(engine).Physics;

        /// <summary>What the frames cost, stage by stage.</summary>
        public FrameStages Stages => Game(engine).Stages;

        /// <summary>Nodes kept across scene loads, at the top of their trees.</summary>
        public IReadOnlyList<Node> KeptRoots => Game(engine).KeptRoots;

        /// <inheritdoc cref="GameEngine.IsWorldHeld"/>
        public bool IsWorldHeld => Game(engine).IsWorldHeld;

        /// <inheritdoc cref="GameEngine.IsWorldFrozen"/>
        public bool IsWorldFrozen => Game(engine).IsWorldFrozen;

        /// <inheritdoc cref="GameEngine.HoldWorld"/>
        public void HoldWorld(object holder, bool hold) => Game(engine).HoldWorld(holder, hold);

        /// <inheritdoc cref="GameEngine.KeepAcrossLoads"/>
        public void KeepAcrossLoads(Node node) => Game(engine).KeepAcrossLoads(node);
    }

    private static GameEngine Game(EngineCore engine) => (GameEngine)engine;
}
