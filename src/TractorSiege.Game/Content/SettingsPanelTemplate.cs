using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content;

/// <summary>
/// Builds the settings panel the gear opens: a captioned panel below the gear with a row per
/// setting (an icon and a text label on one button, and − and + for the volumes), the driving and
/// pause keys, a button that brings the default keys back, and a line that says what a rebind waits
/// for. Every control takes the keyboard and gamepad focus.
/// </summary>
public static class SettingsPanelTemplate
{
    private const float Width = 900f;
    private const float RowHeight = 100f;
    private const float RowPitch = 115f;
    private const float FirstRow = -160f;

    // The panel's top and bottom edges, from the screen's centre in the canvas's units.
    private const float TopEdge = 687.5f;
    private const float BottomEdge = -860f;
    private const float Height = TopEdge - BottomEdge;

    /// <summary>The rows of switches above the keys.</summary>
    private const int ToggleRows = 7;
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector4 RowColor = new(0.16f, 0.19f, 0.27f, 1f);

    /// <summary>The rows' buttons and labels, for the managers that own what they switch.</summary>
    public sealed record Parts(UiElement Menu, UiElement Header, Image MusicIcon, Image SoundIcon, Image VibrationIcon, Image JoystickIcon, Image GhostIcon);

    /// <summary>Builds the panel on <paramref name="safe"/> and wires its rows to the given managers.</summary>
    public static Parts Build(Node safe, MusicManager music, SFXManager sfx, GameSettingsManager settings, JoystickChoice? joystick)
    {
        // Its top well under the gear and the pause button, so the caption sits clear of both; its foot
        // below the loss panel's, so over the Defeated screen no half of its buttons peeks out beneath.
        var menuRect = UiFactory.FitInside(UiFactory.Rect(safe, "SettingsMenu", new Vector2(0.5f, 0.5f), new Vector2(Width, Height), new Vector2(0f, TopEdge - Height / 2f)));
        UiFactory.Image(menuRect, SpriteShape.RoundedRectangle, UiFactory.MenuPanelColor).CornerRadius = 40f;
        var menu = menuRect.Node.AddComponent<UiElement>();
        var header = UiFactory.Label(menuRect.Node, "Header", "Settings", Top, new Vector2(600f, 90f), new Vector2(0f, -70f), 64f);
        var headerElement = header.Node.AddComponent<UiElement>();
        var node = menuRect.Node;
        var panel = node.AddComponent(new SettingsPanel { music = music, sound = sfx, settingsManager = settings, joystickChoice = joystick });

        var (musicButton, musicIcon, _) = ToggleRow(node, "MusicButton", GameIcons.NoteOn, "Music", 0, 440f);
        panel.musicVolumeText = VolumeSteps(node, "Music", 0, panel.MusicDown, panel.MusicUp);
        var (soundButton, soundIcon, _) = ToggleRow(node, "SoundButton", GameIcons.SpeakerOn, "Sound", 1, 440f);
        panel.soundVolumeText = VolumeSteps(node, "Sound", 1, panel.SoundDown, panel.SoundUp);
        var (vibrationButton, vibrationIcon, vibrationText) = ToggleRow(node, "VibrationButton", GameIcons.VibrationOn, "Vibration: on", 2, Width - 40f);
        var (joystickButton, joystickIcon, joystickText) = ToggleRow(node, "JoystickButton", SpriteShape.Ring, "Joystick: floating", 3, Width - 40f);
        var (motionButton, _, motionText) = ToggleRow(node, "ReduceMotionButton", GameIcons.Arrow, "Reduce motion: off", 4, Width - 40f);
        var (fullScreenButton, _, fullScreenText) = ToggleRow(node, "FullScreenButton", SpriteShape.Rectangle, "Full screen: off", 5, Width - 40f);
        var (ghostsButton, ghostIcon, ghostsText) = ToggleRow(node, "GhostsButton", GameIcons.GhostOn, "Ghosts: on", 6, Width - 40f);
        panel.vibrationText = vibrationText;
        panel.joystickText = joystickText;
        panel.reduceMotionText = motionText;
        panel.fullScreenText = fullScreenText;
        panel.ghostsText = ghostsText;

        var keysTop = FirstRow - ToggleRows * RowPitch;
        UiFactory.Label(node, "KeysHeader", "Keys (the arrow keys always drive)", Top, new Vector2(Width - 40f, 60f), new Vector2(0f, keysTop + 10f), 40f);
        foreach (var action in KeyBindings.Actions)
        {
            var index = (int)action;
            var button = KeyButton(node, $"Key{action}Button", "", index);
            panel.keyTexts[index] = button.Node.FindDeep("Caption")!.GetComponent<Text>();
            var chosen = action;
            button.Clicked.AddContentListener(() => panel.StartRebinding(chosen));
        }
        var defaults = KeyButton(node, "DefaultKeysButton", "Default keys", KeyBindings.Actions.Length);
        defaults.Clicked.AddContentListener(panel.RestoreDefaultKeys);
        panel.statusText = UiFactory.Label(node, "KeysStatus", "", Top, new Vector2(Width - 40f, 56f), new Vector2(0f, keysTop - 400f), 34f);

        musicButton.Clicked.AddContentListener(music.ToggleMusic);
        soundButton.Clicked.AddContentListener(sfx.ToggleSFX);
        vibrationButton.Clicked.AddContentListener(settings.ToggleVibration);
        if (joystick is not null) joystickButton.Clicked.AddContentListener(joystick.ToggleJoystick);
        motionButton.Clicked.AddContentListener(panel.ToggleReduceMotion);
        fullScreenButton.Clicked.AddContentListener(panel.ToggleFullScreen);
        ghostsButton.Clicked.AddContentListener(settings.ToggleGhosts);
        menuRect.Node.Active = false;
        return new Parts(menu, headerElement, musicIcon, soundIcon, vibrationIcon, joystickIcon, ghostIcon);
    }

    /// <summary>A row's button: the icon at its left, then its label; the whole row takes the pointer and the focus.</summary>
    private static (Button Button, Image Icon, Text Label) ToggleRow(Node panel, string name, SpriteShape icon, string label, int row, float width)
    {
        var left = -Width / 2f + 20f + width / 2f;
        var rect = UiFactory.Rect(panel, name, Top, new Vector2(width, RowHeight), new Vector2(left, FirstRow - row * RowPitch));
        UiFactory.Image(rect, SpriteShape.RoundedRectangle, RowColor).CornerRadius = 24f;
        var face = UiFactory.Rect(rect.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(60f, 0f));
        var image = UiFactory.Image(face, icon, UiFactory.White, raycastTarget: false);
        var text = UiFactory.Label(rect.Node, "Label", label, new Vector2(0f, 0.5f), new Vector2(width - 140f, RowHeight), new Vector2(120f + (width - 140f) / 2f, 0f), 46f);
        text.Alignment = TextAlignment.Left;
        var button = UiFactory.WithClickSound(rect.Node.AddComponent<Button>());
        button.Focusable = true;
        return (button, image, text);
    }

    /// <summary>The − and + steps and the volume between them, to the right of a toggle row; returns the volume's label.</summary>
    private static Text VolumeSteps(Node panel, string name, int row, Action down, Action up)
    {
        var y = FirstRow - row * RowPitch;
        var minus = UiFactory.TextButton(panel, name + "DownButton", "-", Top, new Vector2(RowHeight, RowHeight), new Vector2(95f, y));
        var volume = UiFactory.Label(panel, name + "Volume", "100 %", Top, new Vector2(150f, RowHeight), new Vector2(235f, y), 44f);
        var plus = UiFactory.TextButton(panel, name + "UpButton", "+", Top, new Vector2(RowHeight, RowHeight), new Vector2(375f, y));
        minus.Focusable = plus.Focusable = true;
        minus.Clicked.AddContentListener(down);
        plus.Clicked.AddContentListener(up);
        return volume;
    }

    /// <summary>A key button in the two-column grid under the keys' heading.</summary>
    private static Button KeyButton(Node panel, string name, string caption, int place)
    {
        var x = place % 2 == 0 ? -220f : 220f;
        var y = FirstRow - ToggleRows * RowPitch - 85f - place / 2 * 105f;
        var button = UiFactory.TextButton(panel, name, caption, Top, new Vector2(420f, 92f), new Vector2(x, y));
        button.Focusable = true;
        return button;
    }
}
