using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>Starts a car's tyre smoke when its drift-in is cued, so that a parked car waiting in the field does not smoke.</summary>
public sealed class DriftSmokeCue : Component
{
    public CarAnimation? animation;
    public ParticleSystem[] smoke = [];
    public bool started;

    public override void OnFrame()
    {
        if (started || animation is not { isPlayed: true }) return;
        started = true;
        foreach (var s in smoke) s.Play(withChildren: true);
    }
}
