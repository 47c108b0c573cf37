namespace TractorSiege.Engine.Physics;

/// <summary>
/// A component that hears the trigger overlaps of its node: those of a trigger collider on the node,
/// and those of a collider on it or on a child that moves with its body. Called after each physics
/// step, while the component is enabled on an active node and once it was created; each hook is empty
/// unless the component writes its own.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>A new overlap of a trigger with <paramref name="other"/>.</summary>
    void OnTriggerEntered(Collider other) { }

    /// <summary>An overlap with <paramref name="other"/> that lasted since the last step.</summary>
    void OnTriggerStayed(Collider other) { }

    /// <summary>An overlap with <paramref name="other"/> that ended.</summary>
    void OnTriggerExited(Collider other) { }
}
