using System.Numerics;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// Drives a car off once its drift-in ends: smoke stopped, then the runners' hover-and-drive along
/// right − forward of the car animation's object (each flattened to the ground), √2 × the speed.
/// </summary>
/// <remarks>Listens to the car animation only while enabled: a car disabled on arrival never drives.</remarks>
public sealed class CarMovement : HoverMovement
{
    private readonly Action arriveHandler;

    public CarMovement() => arriveHandler = OnCarArrive;

    /// <summary>Whose arrival starts the drive, and whose object's orientation sets its direction.</summary>
    public CarAnimation? carAnimation;

    protected override Vector3 DriveDirection
    {
        get
        {
            if (carAnimation is null) return Vector3.Zero;
            var t = carAnimation.Transform;
            return Flat(t.Right) - Flat(t.Forward);
        }
    }

    private static Vector3 Flat(Vector3 axis)
    {
        axis.Y = 0f;
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Zero;
    }

    public override void OnEnabled() => carAnimation?.OnCarArrive.AddListener(arriveHandler);

    public override void OnDisabled() => carAnimation?.OnCarArrive.RemoveListener(arriveHandler);

    private void OnCarArrive()
    {
        // Emission stops; the smoke already out plays to its end.
        foreach (var smoke in smokeParticles) smoke?.Stop(withChildren: true);
        move = true;
    }
}
