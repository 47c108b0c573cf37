using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Starts the animator on its own node on a state picked at random from <see cref="animationTriggers"/>,
/// at a random point of it, so that copies of one animated object do not move in step.
/// </summary>
/// <remarks>Picks again each time it is enabled. The list needs at least one state name.</remarks>
public sealed class RandomAnimation : Component
{
    /// <summary>Names of the animator states to pick from.</summary>
    public List<string> animationTriggers = new();

    public Animator? animator;

    public override void OnEnabled()
    {
        animator = GetComponent<Animator>();
        if (animator is null || animationTriggers.Count == 0) return;
        var name = animationTriggers[Engine.Random.Range(0, animationTriggers.Count)];
        // The animator's states are shared by its layers, so the first layer that has the state is layer 0.
        if (animator.HasState(name)) animator.Play(name, 0, Engine.Random.Range(0f, 1f));
    }
}
