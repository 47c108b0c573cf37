using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Keeps a burst tower's debris from hiding the tractor: once the tower is blown apart, every piece
/// that lies close to the tractor, or between it and the camera, turns see-through, and solid
/// again once it is clear.
/// </summary>
/// <remarks>
/// Lifecycle: first active (collects the meshes of <see cref="pieces"/> and listens to the tower's
/// destruction) → the blast (starts watching) → every frame, each piece's nearness to the line from
/// the camera to the tractor sets its see-through look → destroyed with the level (listener removed).
/// The tractor and the camera are found once, at the blast. Allocation-free while watching.
/// </remarks>
public sealed class DebrisFade : Component
{
    public TowerHealth? tower;

    /// <summary>The pieces the blast sets loose; their meshes are the ones faded.</summary>
    public Node[] pieces = [];

    /// <summary>Pieces nearer than this to the line of sight, in metres, are faded.</summary>
    public float clearance = 1.6f;

    /// <summary>How much of a faded piece still shows.</summary>
    public float fadedAlpha = 0.3f;

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<MeshRenderer> scratch = new();
    private Vector4[] colors = [];
    private Action? onBlast;
    private Transform? player;
    private bool watching;

    /// <summary>How many pieces were faded in the last frame.</summary>
    public int Faded { get; private set; }

    public override void OnStart()
    {
        foreach (var piece in pieces)
        {
            scratch.Clear();
            piece.GetComponentsInChildren(scratch, includeInactive: true);
            renderers.AddRange(scratch);
        }
        colors = new Vector4[renderers.Count];
        for (var i = 0; i < renderers.Count; i++) colors[i] = renderers[i].Material.BaseColor;
        onBlast = OnBlast;
        tower?.OnTowerDestroy.AddListener(onBlast);
    }

    public override void OnDestroyed()
    {
        if (onBlast is not null && Live(tower)) tower!.OnTowerDestroy.RemoveListener(onBlast);
    }

    private void OnBlast()
    {
        watching = true;
        player = Engine.FindFirstWithTag("Player")?.Transform;
    }

    public override void OnAfterFrame()
    {
        if (!watching || player is null || !Live(player.Node)) return;
        var eye = Engine.FindService<RenderWorld>()?.MainCamera?.Transform.Position;
        var target = player.Position + new Vector3(0f, 0.8f, 0f);
        Faded = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Live(r)) continue;
            var p = r.Transform.Position;
            var near = Vector3.Distance(p, target) < clearance + 0.6f
                || (eye is { } e && DistanceToSegment(p, e, target) < clearance);
            var c = colors[i];
            var wanted = near ? new Vector4(c.X, c.Y, c.Z, c.W * fadedAlpha) : c;
            if (near) Faded++;
            if (r.Material.BaseColor != wanted)
            {
                r.Material.BaseColor = wanted;
                r.Material.Transparent = wanted.W < 0.999f;
            }
        }
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = System.Math.Clamp(Vector3.Dot(p - a, ab) / float.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
