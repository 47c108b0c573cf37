
namespace TractorSiege.Engine.Physics;

/// <summary>An overlap between a trigger and another collider, in the order the two sides hear of it.</summary>
internal readonly struct TriggerPair(Collider first, Collider second, long key)
{
    public readonly Collider First = first;
    public readonly Collider Second = second;
    public readonly int FirstId = first.Id;
    public readonly int SecondId = second.Id;

    /// <summary>The two registration ids, lower first: a collider that left and came back makes a new pair.</summary>
    public readonly long Key = key;

    /// <summary>Both colliders are still the registrations that met (neither was switched off since).</summary>
    public bool StillRegistered => First.Id == FirstId && Second.Id == SecondId;

    /// <summary>Still registered, and neither node was destroyed: only then does an ended overlap send an exit.</summary>
    public bool StillValid => StillRegistered && !First.Node.Destroyed && !Second.Node.Destroyed;
}
