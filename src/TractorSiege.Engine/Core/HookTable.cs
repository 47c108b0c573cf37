using System.ComponentModel;

namespace TractorSiege.Engine.Core;

/// <summary>
/// Where the code the build writes into each assembly declares which per-tick hooks its component
/// types override, so that attaching a component of a declared type reads no reflection.
/// </summary>
/// <remarks>
/// Not called by hand: a type left undeclared (or declared wrongly) is found out by the hook scan's
/// own reading of its methods, which the tests compare against this table for every component type.
/// </remarks>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class HookTable
{
    /// <summary>Records that <paramref name="type"/> overrides the hooks marked true.</summary>
    public static void Declare(Type type, bool frame, bool physicsStep, bool afterFrame, bool paused)
    {
        ArgumentNullException.ThrowIfNull(type);
        var mask = HookMask.None;
        if (frame) mask |= HookMask.Frame;
        if (physicsStep) mask |= HookMask.PhysicsStep;
        if (afterFrame) mask |= HookMask.AfterFrame;
        if (paused) mask |= HookMask.Paused;
        HookScanner.Declare(type, mask);
    }
}
