namespace TractorSiege.Engine.Core;

/// <summary>
/// Hears that a transform's world pose may have changed, at the moment its <see cref="Transform.Version"/>
/// rises: a system that keeps copies of a few nodes' poses looks only at those that moved, instead of
/// reading every node's version each step.
/// </summary>
internal interface IPoseListener
{
    void PoseChanged(Transform transform);
}
