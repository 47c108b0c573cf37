using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TractorSiege.Engine.Core;

/// <summary>Which per-tick hooks a component type overrides; only those are ticked.</summary>
[Flags]
internal enum HookMask : byte
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    Trigger = 8,
    Paused = 16,
}

internal static class HookScanner
{
    // Shared by every engine: which hooks a type overrides is a fact about the type, and the map is concurrent.
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (Cache.TryGetValue(type, out var mask)) return mask;
        mask = Scan(type);
        Cache.TryAdd(type, mask);
        return mask;
    }

    // Component asks the trimmer to keep its subclasses' methods, so that a build compiled ahead of
    // time still sees which hooks a type overrides.
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static HookMask Scan([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
        if (Overrides(type, nameof(Component.OnAfterFrame))) mask |= HookMask.AfterFrame;
        if (Overrides(type, nameof(Component.OnTriggerEntered)) || Overrides(type, nameof(Component.OnTriggerStayed))
            || Overrides(type, nameof(Component.OnTriggerExited))) mask |= HookMask.Trigger;
        if (Overrides(type, nameof(Component.OnApplicationPaused))) mask |= HookMask.Paused;
        return mask;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(flags))
        {
            if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component)
                && method.DeclaringType != typeof(Component))
                return true;
        }
        return false;
    }
}
