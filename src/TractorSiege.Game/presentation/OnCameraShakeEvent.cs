using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Presentation;

/// <summary>Raised with the force of a camera shake.</summary>
public sealed class OnCameraShakeEvent : Signal<float>
{
}
