/*
 * Works out by reflection which hooks a component type overrides and packs the answer into flags.
 * Node.AddComponent asks For, which answers from a shared cache and runs Scan for a type not yet
 * stored.
 */
using System.Collections.Concurrent;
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

    /// <summary>
    /// Two threads may both scan a new type at once; the result depends only on the type, so either
    /// one can be stored.
    /// </summary>
    public static HookMask For(Type type) => Cache.GetOrAdd(type, Scan);

    private static HookMask Scan(Type type)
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

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(flags))
        {
            // The base definition must come from Component, which rules out a hiding method of the
            // same name; the declaring type must not, which rules out the inherited default. An
            // override in an intermediate base class counts.
            if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component)
                && method.DeclaringType != typeof(Component))
                return true;
        }
        return false;
    }
}
