using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Vehicles;

/// <summary>Drives the tractor the player steers: hover, drive, edge halt, turning and engine sounds.</summary>
public sealed class RigidPlayerController : Component
{
    private static RigidPlayerController? instance;

    /// <summary>The controller created last.</summary>
    public static RigidPlayerController? Instance => Live(instance) ? instance : null;

    internal static void ResetInstance() => instance = null;

    public override void OnCreated() => instance = this;
}
