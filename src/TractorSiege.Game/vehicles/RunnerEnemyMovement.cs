using System.Numerics;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// A runner: waits for its sensor, then charges toward world right − forward (+X and −Z) at a
/// hovering run, √2 × the speed over the ground. It does not steer toward the player.
/// </summary>
/// <remarks>Listens to the sensor only while enabled: a runner disabled when its sensor fires never runs.</remarks>
public sealed class RunnerEnemyMovement : HoverMovement
{
    private static readonly Vector3 RunDirection = new(1f, 0f, -1f);

    private readonly Action arriveHandler;

    public RunnerEnemyMovement() => arriveHandler = OnPlayerArrive;

    public RunnerEnemySensor? enemySensor;

    protected override Vector3 DriveDirection => RunDirection;

    public override void OnEnabled() => enemySensor?.OnPlayerArrive.AddListener(arriveHandler);

    public override void OnDisabled() => enemySensor?.OnPlayerArrive.RemoveListener(arriveHandler);

    private void OnPlayerArrive() => move = true;
}
