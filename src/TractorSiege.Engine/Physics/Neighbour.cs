namespace TractorSiege.Engine.Physics;

/// <summary>A collider near a trigger, with the registration it had when it came near: a collider switched off since is no longer this neighbour.</summary>
internal readonly struct Neighbour(Collider collider)
{
    public readonly Collider Collider = collider;
    public readonly int Id = collider.Id;

    public bool Current => Collider.Id == Id && Collider.Shape is not null && !Collider.Node.Destroyed;
}
