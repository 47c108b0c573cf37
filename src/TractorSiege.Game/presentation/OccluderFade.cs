using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Fades a tower to a see-through outline while it stands between the camera and the tractor, so
/// the tractor (and its health) is never hidden behind it; it comes back solid once the view is clear.
/// </summary>
/// <remarks>
/// Each frame the line from the main camera to the tractor's middle is tested against the tower's
/// box (its local <see cref="size"/>, from its foot). The fade eases in and out over
/// <see cref="FadeSeconds"/> and writes only the renderers' materials: their alpha, whether they
/// are drawn see-through, and their outline. A tower that has been blown apart is left alone, so
/// its debris fades as it always did. Allocation-free after the first frame; main thread only.
/// </remarks>
public sealed class OccluderFade : Component
{
    /// <summary>Seconds a fade in or out takes.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Alpha of a fully faded tower.</summary>
    public const float FadedAlpha = 0.22f;

    /// <summary>The tower's box: width, height, depth, standing on the node's origin.</summary>
    public Vector3 size = new(2f, 4f, 2f);

    /// <summary>The tractor to keep in view, found by its tag when not given.</summary>
    public Transform? target;

    /// <summary>Height above the tractor's origin of the point that must stay in view.</summary>
    public float targetHeight = 1f;

    /// <summary>The renderers that fade; all of the tower's when none are given.</summary>
    public List<MeshRenderer> renderers = new();

    /// <summary>When set and true, the tower is gone and nothing fades any more.</summary>
    public Func<bool>? isGone;

    private float fade;
    private readonly List<float> solidAlpha = new();
    // The tower's world-to-local matrix, as worked out at the transform's version invertedAt.
    private Matrix4x4 toLocal;
    private bool invertible;
    private int invertedAt = -1;

    /// <summary>How far the tower is faded: 0 solid, 1 a see-through outline.</summary>
    public float Fade => fade;

    public override void OnStart()
    {
        if (renderers.Count == 0) Node.GetComponentsInChildren(renderers, includeInactive: true);
        solidAlpha.Clear();
        for (var i = 0; i < renderers.Count; i++) solidAlpha.Add(renderers[i].Material.BaseColor.W);
    }

    public override void OnFrame()
    {
        if (isGone is { } gone && gone())
        {
            if (fade > 0f) Apply(0f);
            Enabled = false;
            return;
        }
        target ??= Engine.FindFirstWithTag("Player")?.Transform;
        var wanted = Blocks() ? 1f : 0f;
        var step = Engine.Clock.UnscaledDelta / FadeSeconds;
        var next = wanted > fade ? float.Min(wanted, fade + step) : float.Max(wanted, fade - step);
        if (next != fade) Apply(next);
    }

    /// <summary>Whether the tower stands on the line from the camera to the tractor.</summary>
    public bool Blocks()
    {
        if (Engine.FindService<RenderWorld>()?.MainCamera is not { } camera || target is null || !target.Node.ActiveInHierarchy) return false;
        var eye = camera.Transform.Position;
        var aim = target.Position + new Vector3(0f, targetHeight, 0f);
        // Into the tower's own frame, where its box stands axis-aligned on the origin. A tower
        // stands still until it is blown apart: its inverse is worked out again only once it moves.
        var version = Transform.Version;
        if (version != invertedAt)
        {
            invertible = Matrix4x4.Invert(Transform.LocalToWorld, out toLocal);
            invertedAt = version;
        }
        if (!invertible) return false;
        var from = Vector3.Transform(eye, toLocal);
        var to = Vector3.Transform(aim, toLocal);
        var half = size * 0.5f;
        return SegmentHitsBox(from, to, new Vector3(-half.X, 0f, -half.Z), new Vector3(half.X, size.Y, half.Z));
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var delta = d[axis];
            if (float.Abs(delta) < 1e-6f)
            {
                if (start < min[axis] || start > max[axis]) return false;
                continue;
            }
            var t0 = (min[axis] - start) / delta;
            var t1 = (max[axis] - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = float.Max(enter, t0);
            leave = float.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    private void Apply(float value)
    {
        fade = value;
        var eased = value * value * (3f - 2f * value);
        for (var i = 0; i < renderers.Count; i++)
        {
            var material = renderers[i].Material;
            var solid = solidAlpha[i];
            var c = material.BaseColor;
            material.BaseColor = new Vector4(c.X, c.Y, c.Z, solid + (FadedAlpha * solid - solid) * eased);
            material.Transparent = value > 0f || solid < 0.999f;
            material.Outlined = value > 0.5f;
        }
    }
}
