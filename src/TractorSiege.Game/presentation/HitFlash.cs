using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// A short white flash over everything a hit object draws: whenever one of its relays reports an
/// entry, every mesh under this node turns white at once and fades back to its own colour.
/// </summary>
/// <remarks>
/// Lifecycle: first active (collects the meshes under the node and listens to the relays) → a hit
/// (the meshes' colours are kept the first time, then blended toward white) → the flash ends (the
/// kept colours are put back exactly) → destroyed (listeners removed, colours put back if a flash
/// was running). Runs on unscaled time, so the slow motion of a blast does not hold the flash.
/// Allocation-free after the first frame; main thread only.
/// </remarks>
public sealed class HitFlash : Component
{
    /// <summary>The relays whose entries count as hits.</summary>
    public CustomTrigger[] relays = [];

    /// <summary>Seconds the flash takes to fade.</summary>
    public float duration = 0.12f;

    /// <summary>How far toward white the colours go at the flash's start (0 to 1).</summary>
    public float strength = 0.85f;

    public Vector4 flashColor = Vector4.One;

    private readonly List<MeshRenderer> renderers = new();
    private Vector4[] kept = [];
    private Action<Collider>? onHit;
    private float left;

    /// <summary>Whether a flash is running.</summary>
    public bool IsFlashing => left > 0f;

    public override void OnStart()
    {
        Node.GetComponentsInChildren(renderers, includeInactive: true);
        onHit = OnHit;
        foreach (var relay in relays) relay?.OnEnter.AddListener(onHit);
    }

    public override void OnDestroyed()
    {
        if (onHit is not null)
            foreach (var relay in relays)
                if (Live(relay)) relay.OnEnter.RemoveListener(onHit);
        if (IsFlashing) Restore();
    }

    private void OnHit(Collider other) => Flash();

    /// <summary>Starts a flash, or starts the running one again from full.</summary>
    public void Flash()
    {
        if (!IsFlashing)
        {
            if (kept.Length < renderers.Count) kept = new Vector4[renderers.Count];
            for (var i = 0; i < renderers.Count; i++) kept[i] = renderers[i].Material.BaseColor;
        }
        left = duration;
        Paint(Peak);
    }

    public override void OnFrame()
    {
        if (!IsFlashing) return;
        left -= Engine.Clock.UnscaledDelta;
        if (left <= 0f)
        {
            left = 0f;
            Restore();
            return;
        }
        Paint(Peak * left / duration);
    }

    // Reduced motion keeps the cue but takes the glare out of it.
    private float Peak => GameSettings.MotionReduced ? strength * GameSettings.ReducedFlash : strength;

    private void Paint(float amount)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Live(r)) continue;
            var c = kept[i];
            r.Material.BaseColor = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(flashColor.X, flashColor.Y, flashColor.Z), amount), c.W);
        }
    }

    private void Restore()
    {
        for (var i = 0; i < renderers.Count; i++)
            if (Live(renderers[i])) renderers[i].Material.BaseColor = kept[i];
    }
}
