using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// The level's power-up buttons: one per power-up, each saying how many are held and whether it
/// is ready, running or used, and using it on a press through the tractor's <see cref="PowerUpController"/>.
/// </summary>
/// <remarks>
/// Every frame it works out each slot's state and rewrites a slot only when its state or count
/// changed, so a steady frame builds no text. A slot takes presses only while its power-up may be used,
/// and shows only while one is held or it is running or used this level.
/// </remarks>
public sealed class PowerUpBar : Component
{
    internal enum SlotState : byte { Unset, Ready, Running, Used, NoneHeld, Unavailable }

    /// <summary>The button and caption of one power-up.</summary>
    public sealed class Slot
    {
        public PowerUp powerUp;
        public Button? button;
        public Text? state;

        internal SlotState shown;
        internal int shownHeld = -1;
    }

    /// <summary>One slot per power-up.</summary>
    public Slot[] slots = [];

    public override void OnFrame()
    {
        var controller = PowerUpController.Current;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var held = Garage.Held(slot.powerUp);
            var state = controller is null ? SlotState.Unavailable
                : controller.IsRunning(slot.powerUp) ? SlotState.Running
                : controller.UsedThisLevel(slot.powerUp) ? SlotState.Used
                : controller.CanUse(slot.powerUp) ? SlotState.Ready
                : controller.PressedWithNoneHeld(slot.powerUp) ? SlotState.NoneHeld
                : SlotState.Unavailable;
            if (state == slot.shown && held == slot.shownHeld) continue;
            slot.shown = state;
            slot.shownHeld = held;
            if (slot.button is not null)
            {
                slot.button.Interactable = state == SlotState.Ready;
                // A power-up the player has none of stays off the screen, so a first level is not
                // crowded with three empty buttons; one in use or used up stays to say so.
                // A key pressed with none held brings its button up for a moment to say so.
                slot.button.Node.Active = held > 0 || state is SlotState.Running or SlotState.Used or SlotState.NoneHeld;
            }
            if (slot.state is not null) slot.state.Value = Caption(state, held);
        }
    }

    /// <summary>The caption of a power-up whose key was pressed with none held.</summary>
    public const string NoneHeldCaption = "none held";

    /// <summary>Uses the power-up in the current level, if it may be used now.</summary>
    public static void Use(PowerUp powerUp) => PowerUpController.Current?.Use(powerUp);

    private static string Caption(SlotState state, int held) => state switch
    {
        SlotState.Running => "on",
        SlotState.Used => "used",
        SlotState.NoneHeld => NoneHeldCaption,
        _ => Counts[held],
    };

    // Built once: a steady frame must not make strings.
    private Garage? garage;

    // What the player owns, read from this engine's store.
    private Garage Garage => garage ??= new Garage(Engine.Prefs);

    private static readonly string[] Counts = Enumerable.Range(0, GarageCatalog.MaxHeld + 1).Select(n => "x" + n).ToArray();
}
