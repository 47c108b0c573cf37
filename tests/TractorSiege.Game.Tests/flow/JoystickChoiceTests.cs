/*
 * Checks that the settings menu swaps the floating joystick for the fixed one and that the choice
 * survives a restart. Both halves share one data directory: the first world clicks the real
 * buttons, checks which joystick InputManager uses and saves; it is disposed before a second world
 * opens the same directory and reads the choice back. Frames are stepped between clicks so that
 * the menu can react before the next check.
 */
using System.Numerics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The settings menu's joystick button in a stand-in level, and the choice kept across a restart.</summary>
public class JoystickChoiceTests
{
    /// <summary>
    /// Takes the first kept root that holds a node of that name and clicks the centre of its drawn
    /// rectangle, so the press goes through pointer handling and not straight to a handler. First
    /// throws if no root has the button.
    /// </summary>
    private static void Click(GameWorld world, string buttonName)
    {
        var button = world.Engine.KeptRoots.Select(r => r.FindDeep(buttonName)).First(n => n is not null)!;
        world.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
    }

    [Fact]
    public void MenuButton_SwapsToTheFixedJoystick_SavesIt_AndARestartKeepsIt()
    {
        using var data = new TempDirectory();
        using (var world = new GameWorld(data.Path, scenes: GameScenes.AddStandIns, startIndex: 2))
        {
            world.Frames(40);
            var choice = world.Engine.KeptRoots.Select(r => r.GetComponentInChildren<JoystickChoice>()).First(c => c is not null)!;
            var input = InputManager.Instance!;
            // With no key stored, the floating joystick is the default.
            Assert.Same(choice.floatingJoystick, input.joystick);
            Assert.False(world.Prefs.HasKey(PlayerPrefKeys.FixedJoystick));
            Assert.True(input.InputEnabled());

            Click(world, "SettingsButton");
            world.Frames(40);
            Click(world, "JoystickButton");
            world.Frames(2);

            Assert.True(choice.useFixed);
            // InputManager's reference changes at once, even though input is still held off by the
            // open panel.
            Assert.Same(choice.fixedJoystick, input.joystick);
            // The open settings panel holds the world with input off; closing it brings the chosen joystick in.
            Assert.False(input.InputEnabled());
            Click(world, "SettingsButton");
            world.Frames(40);
            Assert.True(input.InputEnabled());
            Assert.True(choice.fixedJoystick!.Node.Active);
            Assert.False(choice.floatingJoystick!.Node.Active);
            Assert.Equal(SpriteShape.Circle, choice.choiceBtnIMG!.Shape);
            Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.FixedJoystick, 0));

            // Input off and on again goes through the chosen joystick only.
            input.SetInput(false);
            // InputManager must switch the node of the joystick chosen now; one still bound to the
            // old choice would wake the floating joystick here.
            Assert.False(choice.fixedJoystick.Node.Active);
            input.SetInput(true);
            Assert.True(choice.fixedJoystick.Node.Active);
            Assert.False(choice.floatingJoystick.Node.Active);
            // Writes the choice to disk before this world goes, since the next one knows only what
            // the file holds.
            world.Prefs.Save();
        }

        using (var again = new GameWorld(data.Path, scenes: GameScenes.AddStandIns, startIndex: 2))
        {
            again.Frames(5);
            var choice = again.Engine.KeptRoots.Select(r => r.GetComponentInChildren<JoystickChoice>()).First(c => c is not null)!;
            Assert.True(choice.useFixed);
            Assert.Same(choice.fixedJoystick, InputManager.Instance!.joystick);
            // A press on the fixed ring steers.
            var ring = choice.fixedJoystick!.background!;
            var centre = ring.GetScreenRect().Center;
            // The press lands 40 units right of the ring's centre, so X must come out clearly
            // positive, while the floating joystick must stay at zero and not read the same press.
            again.Host.Pointer.Press(centre + new Vector2(40f, 0f));
            again.Frame();
            Assert.True(choice.fixedJoystick.input.X > 0.2f, $"input {choice.fixedJoystick.input}");
            Assert.Equal(Vector2.Zero, choice.floatingJoystick!.input);
        }
    }
}
