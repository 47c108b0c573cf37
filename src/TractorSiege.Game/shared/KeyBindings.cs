using System.Collections.Immutable;
using TractorSiege.Engine.Input;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The keys the player has chosen for driving and pause, one key per action and never one key for
/// two actions. The arrow keys, Escape, Enter, Space, Tab, the power-up keys 1 to 3, F11 and F12
/// always keep their own meaning and cannot be taken.
/// </summary>
/// <remarks>
/// In the store a key is kept as its usual desktop key number (65 for A, 290 for F1), so the stored
/// value does not depend on the order of the engine's key list.
/// </remarks>
public sealed class KeyBindings
{
    /// <summary>The keys out of the box: W, S, A and D drive, P pauses.</summary>
    public static ImmutableArray<Key> Defaults { get; } = [Key.W, Key.S, Key.A, Key.D, Key.P];

    /// <summary>Every action, in the settings panel's order.</summary>
    public static ImmutableArray<DriveAction> Actions { get; } = [DriveAction.Up, DriveAction.Down, DriveAction.Left, DriveAction.Right, DriveAction.Pause];

    private readonly Key[] keys = Defaults.ToArray();

    /// <summary>The key <paramref name="action"/> answers to.</summary>
    public Key KeyFor(DriveAction action) => keys[(int)action];

    /// <summary>The action bound to <paramref name="key"/>, or null.</summary>
    public DriveAction? ActionOf(Key key)
    {
        for (var i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (DriveAction)i;
        return null;
    }

    /// <summary>Whether every key is the default one.</summary>
    public bool AreDefaults => keys.AsSpan().SequenceEqual(Defaults.AsSpan());

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>, unless another action holds it or it
    /// is reserved: then nothing changes, and <paramref name="holder"/> names the other action.
    /// </summary>
    public BindOutcome Bind(DriveAction action, Key key, out DriveAction? holder)
    {
        holder = ActionOf(key);
        if (holder == action) return BindOutcome.Bound;
        if (holder is not null) return BindOutcome.Taken;
        if (!IsBindable(key)) return BindOutcome.Reserved;
        keys[(int)action] = key;
        return BindOutcome.Bound;
    }

    /// <summary>Puts every action back on its default key.</summary>
    public void RestoreDefaults() => Defaults.CopyTo(keys);

    /// <summary>Whether the player may put an action on <paramref name="key"/>.</summary>
    public static bool IsBindable(Key key) => CodeOf(key) != 0 && key is not (Key.Up or Key.Down or Key.Left or Key.Right
        or Key.Escape or Key.Enter or Key.Space or Key.Tab or Key.Digit1 or Key.Digit2 or Key.Digit3 or Key.F11 or Key.F12);

    /// <summary>The key's number in the store (the usual desktop key number), 0 for none.</summary>
    public static int CodeOf(Key key) => key switch
    {
        >= Key.A and <= Key.Z => 65 + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => 48 + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => 290 + (key - Key.F1),
        Key.Space => 32,
        Key.Escape => 256,
        Key.Enter => 257,
        Key.Tab => 258,
        Key.Backspace => 259,
        Key.Right => 262,
        Key.Left => 263,
        Key.Down => 264,
        Key.Up => 265,
        Key.LeftShift => 340,
        Key.LeftControl => 341,
        Key.RightShift => 344,
        Key.RightControl => 345,
        _ => 0,
    };

    /// <summary>The key stored as <paramref name="code"/>, or <see cref="Key.None"/> for a number no key has.</summary>
    public static Key KeyOfCode(int code)
    {
        for (var key = Key.A; key <= Key.F12; key++)
            if (CodeOf(key) == code) return key;
        return Key.None;
    }

    /// <summary>The key's name as the settings panel shows it.</summary>
    public static string NameOf(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>The action's name as the settings panel shows it.</summary>
    public static string NameOf(DriveAction action) => action switch
    {
        DriveAction.Up => "Up",
        DriveAction.Down => "Down",
        DriveAction.Left => "Left",
        DriveAction.Right => "Right",
        _ => "Pause",
    };

    internal void Set(DriveAction action, Key key) => keys[(int)action] = key;
}
