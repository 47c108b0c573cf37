using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Combat;

/// <summary>
/// Swaps a character's animated model for its ragdoll model of loose bodies, and pushes the
/// ragdoll's bodies, all at once.
/// </summary>
/// <remarks>
/// A character is animated until <see cref="EnableRagdoll"/>: the animated pose is copied onto the
/// ragdoll's bones, the ragdoll model moves to the scene root (so it no longer follows the
/// character), and the models swap. Nothing in the game swaps back; <see cref="ResetRagdoll"/> is
/// there for scene wiring. The death look fades in only when asked (<see cref="lerpToDeathMatOnEnable"/>
/// or <see cref="LerpToDeathMaterial"/>); the fade routine belongs to this component.
/// </remarks>
public sealed class Ragdoll : Component
{
    /// <summary>The ragdoll's bodies; forces and the kinematic flag act on these.</summary>
    public List<Body> rbList = new();

    /// <summary>The ragdoll model's bones; the first is the root bone.</summary>
    public List<Transform> ragdollTransforms = new();

    /// <summary>The animated model's bones, index for index the same bones as <see cref="ragdollTransforms"/>.</summary>
    public List<Transform> charTransforms = new();

    /// <summary>The animated model; hidden when the ragdoll takes over.</summary>
    public Node? visual;

    /// <summary>The ragdoll model; shown when the ragdoll takes over.</summary>
    public Node? ragdoll;

    // Death material settings
    /// <summary>Renderer whose own material fades to the death look ("TextureBlend" 0 to 1).</summary>
    public MeshRenderer? ragdollMeshRenderer;

    /// <summary>Further renderers of the same model that fade along with <see cref="ragdollMeshRenderer"/>.</summary>
    public List<MeshRenderer> extraMeshRenderers = new();

    public float changeToDeathMatAfter = 1f;
    public float lerpingToDeathMatDuration = 1f;
    public bool lerpToDeathMatOnEnable;

    /// <summary>Parent of the ragdoll model before it was detached.</summary>
    public Transform? initialParent;

    /// <summary>Swaps to the ragdoll model, starting from the animated pose.</summary>
    public void EnableRagdoll()
    {
        if (ragdoll?.Parent is { } parent) initialParent = parent.Transform;
        CloneBones();
        ragdoll?.SetParent(null, keepWorld: true);
        if (visual is not null) visual.Active = false;
        if (ragdoll is not null) ragdoll.Active = true;
        if (lerpToDeathMatOnEnable) StartRoutine(C_LerpMaterials());
    }

    /// <summary>Copies the animated bones' local poses onto the ragdoll's bones.</summary>
    public void CloneBones()
    {
        for (var i = 0; i < ragdollTransforms.Count; i++)
        {
            var from = charTransforms[i];
            ragdollTransforms[i].SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
        }
    }

    /// <summary>Stops every body, then pushes each by <paramref name="force"/> × <paramref name="forcePower"/> as an impulse.</summary>
    public void AddForce(Vector3 force, float forcePower)
    {
        foreach (var rb in rbList)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        foreach (var rb in rbList) rb.AddForce(force * forcePower, ForceKind.Impulse);
    }

    /// <summary>An explosion impulse on every body, on top of whatever motion it has.</summary>
    public void AddExplosionForce(Vector3 explosionPosition, float forcePower, float radius)
    {
        foreach (var rb in rbList) rb.AddExplosionForce(forcePower, explosionPosition, radius, 0f);
    }

    public void SetKinematic(bool val)
    {
        foreach (var rb in rbList) rb.IsKinematic = val;
    }

    /// <summary>Puts the ragdoll model back under its old parent, hidden; the animated model stays as it is.</summary>
    public void ResetRagdoll()
    {
        if (ragdoll is null) return;
        ragdoll.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        ragdoll.SetParent(initialParent?.Node, keepWorld: true);
        ragdoll.Active = false;
    }

    public void LerpToDeathMaterial() => StartRoutine(C_LerpMaterials());

    public void ResetDeathMaterial() => SetBlend(0f);

    /// <summary>The ragdoll's bodies.</summary>
    public List<Body> GetRagdollTransformsList() => rbList;

    /// <summary>Waits, then fades "TextureBlend" from 0 to 1 over <see cref="lerpingToDeathMatDuration"/>.</summary>
    public IEnumerator C_LerpMaterials()
    {
        yield return TivralUtilities.GetWaitSeconds(changeToDeathMatAfter);
        var startTime = Engine.Clock.Now;
        var duration = lerpingToDeathMatDuration;
        while (Engine.Clock.Now < startTime + duration)
        {
            SetBlend((Engine.Clock.Now - startTime) / duration);
            yield return null;
        }
        SetBlend(1f);
    }

    private void SetBlend(float value)
    {
        ragdollMeshRenderer?.Material.SetFloat(Material.TextureBlendProperty, value);
        foreach (var renderer in extraMeshRenderers) renderer.Material.SetFloat(Material.TextureBlendProperty, value);
    }
}
