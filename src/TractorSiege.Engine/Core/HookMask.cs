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
    Paused = 16,
}

internal static class HookScanner
{
    // Shared by every engine: which hooks a type overrides is a fact about the type, and the map is
    // concurrent. Each assembly's generated table fills it as the assembly loads (see HookTable);
    // a type not there is read through reflection once.
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();
    private static readonly ConcurrentDictionary<Type, HookMask> Declared = new();

    public static HookMask For([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (Cache.TryGetValue(type, out var mask)) return mask;
        mask = Scan(type);
        Cache.TryAdd(type, mask);
        return mask;
    }

    internal static void Declare(Type type, HookMask mask)
    {
        Cache[type] = mask;
        Declared[type] = mask;
    }

    /// <summary>What the generated table declared for the type, if it did.</summary>
    internal static bool TryDeclared(Type type, out HookMask mask) => Declared.TryGetValue(type, out mask);

    // Component asks the trimmer to keep its subclasses' methods, so that a build compiled ahead of
    // time still sees which hooks a type overrides.
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    // One pass over the type's methods: reflection's method lists cost more than anything done with them.
    internal static HookMask Scan([DynamicallyAccessedMembers(Methods)] Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var mask = HookMask.None;
        foreach (var method in type.GetMethods(flags))
        {
            if (method.DeclaringType == typeof(Component) || !method.IsVirtual) continue;
            var hook = HookOf(method.Name);
            if (hook == HookMask.None || (mask & hook) != 0) continue;
            if (method.GetBaseDefinition().DeclaringType == typeof(Component)) mask |= hook;
        }
        return mask;
    }

    private static HookMask HookOf(string name) => name switch
    {
        nameof(Component.OnFrame) => HookMask.Frame,
        nameof(Component.OnPhysicsStep) => HookMask.PhysicsStep,
        nameof(Component.OnAfterFrame) => HookMask.AfterFrame,
        nameof(Component.OnApplicationPaused) => HookMask.Paused,
        _ => HookMask.None,
    };
}
