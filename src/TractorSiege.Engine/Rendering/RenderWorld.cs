using System.Numerics;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// Per-engine list of everything that draws (active mesh renderers, particle systems, cameras) and
/// the scene's light, fog and sky. Components keep their own registration current, so the front end
/// walks these lists instead of the node tree.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<Camera> cameras = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Direction the sunlight travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    public Vector3 LightColor { get; set; } = new(1f, 0.97f, 0.9f);

    public Vector3 AmbientColor { get; set; } = new(0.42f, 0.46f, 0.55f);

    /// <summary>The sky at the horizon; the fog fades toward it.</summary>
    public Vector4 SkyColor { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>The sky overhead: the backdrop blends from <see cref="SkyColor"/> up to it.</summary>
    public Vector4 ZenithColor { get; set; } = new(0.32f, 0.6f, 0.9f, 1f);

    /// <summary>Distance from the camera where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 35f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float ShadowGroundHeight { get; set; }

    /// <summary>Shadows fade out as their caster rises this high above the ground.</summary>
    public float ShadowFadeHeight { get; set; } = 6f;

    /// <summary>The camera the world is drawn through: the enabled camera with the highest depth, the first one on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
                if (best is null || cameras[i].Depth > best.Depth) best = cameras[i];
            return best;
        }
    }

    internal void Add(MeshRenderer r) => Add(renderers, r, ref r.WorldIndex);
    internal void Remove(MeshRenderer r) => Remove(renderers, r, ref r.WorldIndex);
    internal void Add(ParticleSystem p) => Add(particleSystems, p, ref p.WorldIndex);
    internal void Remove(ParticleSystem p) => Remove(particleSystems, p, ref p.WorldIndex);

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // Swap with the last entry, so a model bursting into a hundred pieces costs nothing per piece.
    private static void Remove<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index < 0) return;
        var last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (!ReferenceEquals(moved, item)) SetIndex(moved, index);
        index = -1;
    }

    private static void SetIndex<T>(T item, int index)
    {
        switch (item)
        {
            case MeshRenderer r: r.WorldIndex = index; break;
            case ParticleSystem p: p.WorldIndex = index; break;
        }
    }
}
