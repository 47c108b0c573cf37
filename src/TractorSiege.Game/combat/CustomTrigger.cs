using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Game.Combat;

/// <summary>
/// Turns the trigger contacts of its node into entry, stay and exit events that carry the other
/// collider, for the layers in <see cref="layers"/>. With <see cref="triggerOnce"/>, only the first
/// accepted entry in the relay's whole life raises <see cref="OnEnter"/>.
/// </summary>
public sealed class CustomTrigger : Component, ITriggerHandler
{
    public TriggerEnteredEvent OnEnter { get; } = new();
    public TriggerStayedEvent OnStay { get; } = new();
    public TriggerExitedEvent OnExit { get; } = new();

    public LayerMask layers;
    public bool triggerOnce;
    public bool triggered;

    public void SetLayers(LayerMask newLM) => layers = newLM;

    public LayerMask GetLayers() => layers;

    private bool Accepts(Collider other) => layers.Contains(other.Node.Layer);

    public void OnTriggerEntered(Collider other)
    {
        if (triggerOnce && triggered) return;
        if (!Accepts(other)) return;
        OnEnter.Raise(other);
        triggered = true;
    }

    public void OnTriggerStayed(Collider other)
    {
        if (Accepts(other)) OnStay.Raise(other);
    }

    public void OnTriggerExited(Collider other)
    {
        if (Accepts(other)) OnExit.Raise(other);
    }
}
