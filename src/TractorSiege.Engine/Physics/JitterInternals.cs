using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// Jitter's per-body contact and neighbour sets, reached to give them room up front. Jitter keeps
/// them internal and grows them the first time a body touches something, which would allocate inside
/// a steady frame's step.
/// </summary>
internal static class JitterInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    public static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    public static extern ref List<RigidBody> Connections(RigidBody body);
}
