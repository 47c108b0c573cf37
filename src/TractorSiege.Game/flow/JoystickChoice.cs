using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The settings menu's choice between the floating joystick (it appears wherever the player presses)
/// and the fixed one (a ring that stays at the bottom of the screen). The choice is saved and hands
/// the chosen joystick to the input manager, which reads and switches only that one.
/// </summary>
/// <remarks>
/// Lifecycle: at its start it reads the saved choice and applies it; <see cref="ToggleJoystick"/>
/// (the menu button) flips, saves and applies it. Applying keeps input as it was: the chosen
/// joystick is on exactly when input is on, and the other one is off and centred.
/// </remarks>
public sealed class JoystickChoice : Component
{
    public JoystickBase? floatingJoystick;
    public JoystickBase? fixedJoystick;

    /// <summary>The menu button's face, showing the joystick in use.</summary>
    public Image? choiceBtnIMG;

    public SpriteShape floatingSprite = SpriteShape.Ring;
    public SpriteShape fixedSprite = SpriteShape.Circle;

    /// <summary>Whether the fixed joystick is in use.</summary>
    public bool useFixed;

    // Reading the choice writes nothing: the key appears once the player has made one.
    public override void OnStart() => Apply(Engine.Prefs.GetInt(PlayerPrefKeys.FixedJoystick, 0) == 1);

    /// <summary>The menu button's action.</summary>
    public void ToggleJoystick() => SetFixed(!useFixed);

    /// <summary>Sets and saves the choice, and puts the chosen joystick in the input manager's hands.</summary>
    public void SetFixed(bool value)
    {
        Engine.Prefs.SetInt(PlayerPrefKeys.FixedJoystick, value ? 1 : 0);
        Apply(value);
    }

    private void Apply(bool value)
    {
        useFixed = value;
        if (choiceBtnIMG is not null) choiceBtnIMG.Shape = value ? fixedSprite : floatingSprite;

        var chosen = value ? fixedJoystick : floatingJoystick;
        var other = value ? floatingJoystick : fixedJoystick;
        if (InputManager.Instance is not { } input || chosen is null) return;
        var inputOn = input.InputEnabled();
        if (other is not null && !ReferenceEquals(other, chosen))
        {
            other.ResetJoystick();
            other.Node.Active = false;
        }
        chosen.deadZone = float.Abs(input.joystickDeadZone);
        input.joystick = chosen;
        chosen.Node.Active = inputOn;
    }
}
