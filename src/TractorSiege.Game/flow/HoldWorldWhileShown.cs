using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Holds the world still while the <see cref="UiElement"/> on its node is shown: a menu over the
/// game (the pause menu, the settings panel) stops game time, physics and sound until it hides.
/// </summary>
/// <remarks>
/// Follows the element every frame and lets go as soon as a hide begins, or when its node is
/// switched off or destroyed, so a closed menu can never leave the world stuck.
/// </remarks>
public sealed class HoldWorldWhileShown : Component
{
    private UiElement? element;

    public override void OnCreated() => element = Node.GetComponent<UiElement>();

    public override void OnEnabled() => Follow();

    public override void OnFrame() => Follow();

    public override void OnDisabled() => Engine.HoldWorld(this, false);

    private void Follow() => Engine.HoldWorld(this, element is { IsVisible: true });
}
