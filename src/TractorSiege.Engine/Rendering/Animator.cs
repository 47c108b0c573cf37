using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// Poses child transforms from named states, one state per layer, each played at a normalised time
/// (0 at the start, 1 at the end). Layers add their offsets on top of the children's rest poses, in
/// layer order. Float parameters by name scale the channels that name them.
/// </summary>
/// <remarks>
/// The rest pose of a child is its local pose when the animator first touches it. Time advances
/// every frame after all per-frame updates, so parameters set in a frame show in that frame.
/// </remarks>
public sealed class Animator : Component
{
    public const int MaxLayers = 8;

    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Binding> bindings = new(StringComparer.Ordinal);
    private readonly List<Binding> bindingList = new();
    // Each state's channels' bindings, in channel order, filled as the channels are first applied:
    // a pass finds its children without looking their paths up by name.
    private readonly Dictionary<AnimatorState, Binding?[]> boundByState = new(ReferenceEqualityComparer.Instance);
    private readonly Layer[] layers = new Layer[MaxLayers];
    private int layerCount = 1;

    private sealed class Binding
    {
        public Transform? Target;
        public Vector3 RestPosition;
        // The rest rotation normalised, as every pass starts from it: worked out once, at binding.
        public Quaternion RestRotation;
        // The pose being worked out in this pass (the rotation already normalised).
        public Vector3 Position;
        public Quaternion Rotation;
        // Whether this pass has posed the child (one bound during the pass and not moved is left alone).
        public bool Posed;
    }

    private struct Layer
    {
        public AnimatorState? State;
        public AnimatorState? BoundState;
        public Binding?[] Bound;
        public float NormalizedTime;
        public float Weight;
        public bool WeightSet;
    }

    /// <summary>Multiplies how fast every state plays.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => layerCount;

    public AnimatorState AddState(AnimatorState state)
    {
        states[state.Name] = state;
        return state;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = true) => AddState(new AnimatorState(name, length, loop));

    public bool HasState(string name) => states.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(parameters, name, out _);
        slot = value;
    }

    /// <summary>A float parameter; 0 for one never set.</summary>
    public float GetFloat(string name) => parameters.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// Plays <paramref name="stateName"/> on <paramref name="layer"/> from <paramref name="normalizedTime"/>
    /// (0 is its start, 1 its end) and poses the children at once. An unknown state is reported and ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer), $"An animator has layers 0 to {MaxLayers - 1}.");
        if (!states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"Animator on {Node.Name} has no state named '{stateName}'.");
            return;
        }
        if (layer >= layerCount) layerCount = layer + 1;
        ref var l = ref layers[layer];
        l.State = state;
        l.NormalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        Wrap(ref l);
        Apply();
    }

    /// <summary>The state playing on <paramref name="layer"/>, if any.</summary>
    public string? GetStateName(int layer = 0) => (uint)layer < MaxLayers ? layers[layer].State?.Name : null;

    public float GetNormalizedTime(int layer = 0) => (uint)layer < MaxLayers ? layers[layer].NormalizedTime : 0f;

    public bool IsPlaying(string stateName, int layer = 0) => GetStateName(layer) == stateName;

    /// <summary>How strongly a layer's pose applies, 0 to 1; layer 0 and untouched layers weigh 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer));
        layers[layer].Weight = System.Math.Clamp(weight, 0f, 1f);
        layers[layer].WeightSet = true;
        if (layer >= layerCount) layerCount = layer + 1;
    }

    public float GetLayerWeight(int layer) => (uint)layer < MaxLayers && layers[layer].WeightSet ? layers[layer].Weight : 1f;

    /// <summary>Stops the state of a layer and puts the children it moved back at rest.</summary>
    public void StopLayer(int layer)
    {
        if ((uint)layer >= MaxLayers) return;
        layers[layer].State = null;
        Apply();
    }

    public override void OnAfterFrame() => Advance(Engine.Clock.Delta);

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds and poses the children.</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < layerCount; i++)
        {
            ref var l = ref layers[i];
            if (l.State is not { } state) continue;
            if (state.Length > 0f) l.NormalizedTime += dt * Speed * state.Speed / state.Length;
            else l.NormalizedTime = 1f;
            Wrap(ref l);
        }
        Apply();
    }

    private static void Wrap(ref Layer l)
    {
        if (l.State is not { } state) return;
        if (state.Loop)
        {
            l.NormalizedTime -= float.Floor(l.NormalizedTime);
        }
        else l.NormalizedTime = System.Math.Clamp(l.NormalizedTime, 0f, 1f);
    }

    // Works each bound child's pose out from its rest pose through every channel that moves it, then
    // sets it once: one invalidation of the child's subtree a frame, not one per channel. The pose
    // goes through the same steps (and normalisations) as setting it after each channel would.
    private void Apply()
    {
        for (var i = 0; i < bindingList.Count; i++)
        {
            var b = bindingList[i];
            b.Position = b.RestPosition;
            b.Rotation = b.RestRotation;
            b.Posed = true;
        }
        for (var i = 0; i < layerCount; i++)
        {
            ref var l = ref layers[i];
            if (l.State is not { } state) continue;
            var layerWeight = l.WeightSet ? l.Weight : 1f;
            if (layerWeight <= 0f) continue;
            var channels = state.Channels;
            var bound = BoundFor(ref l, state);
            for (var c = 0; c < channels.Count; c++)
            {
                var channel = channels[c];
                var slot = bound[c] ??= Bind(channel.ChildPath);
                if (slot.Target is not { } target || !target.Node.IsAlive) continue;
                var b = slot;
                var w = channel.WeightAt(l.NormalizedTime) * layerWeight;
                if (channel.Parameter is { } p) w *= GetFloat(p);
                if (w == 0f) continue;
                b.Position += channel.PositionOffset * w;
                var rotation = channel.RotationOffset == Vector3.Zero
                    ? b.Rotation
                    : b.Rotation * Rotations.FromEuler(channel.RotationOffset * w);
                b.Rotation = Quaternion.Normalize(rotation);
                b.Posed = true;
            }
        }
        for (var i = 0; i < bindingList.Count; i++)
        {
            var b = bindingList[i];
            if (b.Posed) b.Target!.SetNormalizedLocalPose(b.Position, b.Rotation);
        }
    }

    /// <summary>The binding slots of <paramref name="state"/>'s channels, kept on the layer while it plays that state.</summary>
    private Binding?[] BoundFor(ref Layer l, AnimatorState state)
    {
        var count = state.Channels.Count;
        if (ReferenceEquals(l.BoundState, state) && l.Bound.Length == count) return l.Bound;
        // A state given more channels since starts its slots again (the paths' bindings stay the same).
        if (!boundByState.TryGetValue(state, out var bound) || bound.Length != count) boundByState[state] = bound = new Binding?[count];
        l.BoundState = state;
        l.Bound = bound;
        return bound;
    }

    // The binding of the child at path (its target null when there is none). Two paths to one
    // child share a binding, so the child has one pose and one rest pose.
    private Binding Bind(string path)
    {
        if (bindings.TryGetValue(path, out var existing)) return existing;
        var node = path.Length == 0 ? Node : Node.Find(path);
        Binding? binding = null;
        if (node is null) Log.Warning($"Animator on {Node.Name} found no child at '{path}'.");
        else
        {
            for (var i = 0; i < bindingList.Count && binding is null; i++)
                if (ReferenceEquals(bindingList[i].Target, node.Transform)) binding = bindingList[i];
        }
        if (binding is null)
        {
            binding = new Binding();
            if (node is not null)
            {
                binding.Target = node.Transform;
                binding.RestPosition = node.Transform.LocalPosition;
                binding.RestRotation = Quaternion.Normalize(node.Transform.LocalRotation);
                // Bound in the middle of a pass: its channels start from the pose the child has now.
                binding.Position = binding.RestPosition;
                binding.Rotation = node.Transform.LocalRotation;
                bindingList.Add(binding);
            }
        }
        bindings[path] = binding;
        return binding;
    }
}
