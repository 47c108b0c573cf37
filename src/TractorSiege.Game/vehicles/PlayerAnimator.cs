using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Vehicles;

/// <summary>Feeds the stick to the tractor body's animator and stepping bob.</summary>
/// <remarks>
/// Every frame: the animator's float "Blend" is the stick's y (signed: forward positive), and the
/// bob's weight is its size. The player's death disables this component; both then keep their
/// last values.
/// </remarks>
public sealed class PlayerAnimator : Component
{
    /// <summary>The animator's float parameter that takes the stick's y.</summary>
    public const string BlendParameter = "Blend";

    /// <summary>The body's animator; it has a float parameter named "Blend".</summary>
    public Animator? playerAnimator;

    /// <summary>The bob that receives the weight.</summary>
    public PlayerStepingAnimation? stepingAnimation;

    /// <summary>Where the stick is read; the input manager unless a test or tool puts another source here.</summary>
    public Func<Vector2> moveInputSource = VehicleInput.FromInputManager;

    public override void OnFrame()
    {
        var y = moveInputSource().Y;
        playerAnimator?.SetFloat(BlendParameter, y);
        if (stepingAnimation is not null) stepingAnimation.weight = float.Abs(y);
    }
}
