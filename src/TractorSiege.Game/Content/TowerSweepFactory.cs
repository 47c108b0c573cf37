using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// The level's clean sweep: one event per tower, raised by that tower's blast, and when every one
/// of them has gone off the screen gives a soft white flash over the last blast.
/// </summary>
public static class TowerSweepFactory
{
    /// <summary>Opacity the flash peaks at; a blink, not a white-out.</summary>
    public const float FlashAlpha = 0.45f;

    private static readonly Action Flash = static () =>
        CameraRig.Instance?.Blink(0.1f, 0.6f, 0.1f, GameSettings.MotionReduced ? FlashAlpha * GameSettings.ReducedFlash : FlashAlpha, null, null);

    /// <summary>A node (outside the world) that watches <paramref name="towers"/>.</summary>
    public static Node Build(IReadOnlyList<TowerHealth> towers)
    {
        var node = new Node("TowerSweep");
        var sweep = node.AddComponent<MultiEventTrigger>();
        for (var i = 0; i < towers.Count; i++)
        {
            sweep.events.Add(new Signal());
            var index = i;
            towers[i].OnTowerDestroy.AddContentListener(() => sweep.TriggerEvent(index));
        }
        sweep.mainEvent.AddContentListener(Flash);
        return node;
    }
}
