using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Keeps a weapon's visible barrel pointing along the shot's launch: the weapon pivot it hangs
/// from is pitched down by the launch elevation (the arc is launched at the same angle above the
/// level), so the barrel is turned back up through twice that pitch every frame.
/// </summary>
/// <remarks>
/// Looks only: what fires (the fire point) stays on the pivot, so the aim is untouched. Runs after
/// every frame's hooks and routines, when the pivot has its pitch for the frame. Allocation-free.
/// </remarks>
public sealed class BarrelFlip : Component
{
    public override void OnAfterFrame() => Apply();

    public override void OnStart() => Apply();

    /// <summary>Turns the barrel to mirror its pivot's pitch.</summary>
    public void Apply()
    {
        if (Transform.Parent is not { } pivot) return;
        var back = Quaternion.Inverse(pivot.LocalRotation);
        Transform.LocalRotation = Quaternion.Normalize(back * back);
    }
}
