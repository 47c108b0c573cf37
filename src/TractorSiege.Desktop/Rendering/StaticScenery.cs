using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Rendering;
using EngineMesh = TractorSiege.Engine.Rendering.Mesh;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// Scenery that holds still, merged: an opaque renderer whose node, mesh and colour have not changed
/// for <see cref="SettleFrames"/> frames joins the chunk of its colour in its cell of a coarse grid
/// over the ground, and each chunk is one mesh in world space, drawn in one call once its bounds
/// pass the view test. A member that moves, changes colour or leaves the world leaves its chunk,
/// which is merged again; the renderer then draws it on its own.
/// </summary>
/// <remarks>
/// The walk over the renderers costs a table look-up and two comparisons each; meshes are merged
/// only when a chunk's members change (at the start of a level, and when a tower bursts). A chunk
/// holds at most <see cref="MaxChunkVertices"/> vertices; a full one opens the next in the same cell.
/// </remarks>
internal sealed class StaticScenery : IDisposable
{
    public const int SettleFrames = 30;
    public const float CellSize = 24f;
    public const int MaxChunkVertices = 60000;

    private readonly GpuMeshes meshes;
    private readonly Dictionary<MeshRenderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ChunkKey, Chunk> chunks = new();
    private readonly List<Chunk> chunkList = new();
    private readonly List<MeshRenderer> gone = new();
    private readonly Stack<Track> spare = new();
    private long frame;

    public StaticScenery(GpuMeshes meshes) => this.meshes = meshes;

    /// <summary>Merge still scenery (on by default); off, every renderer draws on its own.</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<Chunk> Chunks => chunkList;

    internal readonly record struct ChunkKey(int X, int Z, uint Color, int Part);

    private sealed class Track
    {
        public int Version = int.MinValue;
        public EngineMesh? Mesh;
        public uint Color;
        public int StillFrames;
        public int JoinedVertices;
        public long SeenFrame;
        public Chunk? Chunk;
    }

    internal sealed class Chunk(ChunkKey key, Color color)
    {
        public readonly ChunkKey Key = key;
        public readonly Color Color = color;
        public readonly List<MeshRenderer> Members = new();
        public int Vertices;
        public bool Dirty;
        public EngineMesh? Merged;
        public Vector3 Min, Max;
    }

    /// <summary>
    /// Notes this frame's pose of <paramref name="r"/> (opaque, drawn in <paramref name="color"/>);
    /// true when a chunk draws it, so the caller leaves it out.
    /// </summary>
    public bool Claim(MeshRenderer r, uint key, Color color)
    {
        if (!Enabled) return false;
        if (!tracks.TryGetValue(r, out var t))
        {
            t = spare.TryPop(out var reused) ? reused : new Track();
            t.Version = int.MinValue;
            tracks.Add(r, t);
        }
        t.SeenFrame = frame;
        var version = r.Transform.Version;
        if (version != t.Version || !ReferenceEquals(r.Mesh, t.Mesh) || key != t.Color)
        {
            t.Version = version;
            t.Mesh = r.Mesh;
            t.Color = key;
            t.StillFrames = 0;
            if (t.Chunk is { } old) Leave(old, r, t);
            return false;
        }
        if (t.Chunk is not null) return true;
        if (++t.StillFrames < SettleFrames) return false;
        Join(r, t, key, color);
        return t.Chunk is not null;
    }

    /// <summary>Renderers gone from the world leave their chunks; changed chunks are merged again. Call after the walk.</summary>
    public void EndWalk()
    {
        gone.Clear();
        foreach (var (r, t) in tracks)
            if (t.SeenFrame != frame) gone.Add(r);
        for (var i = 0; i < gone.Count; i++)
        {
            var r = gone[i];
            var t = tracks[r];
            if (t.Chunk is { } chunk) Leave(chunk, r, t);
            tracks.Remove(r);
            t.Mesh = null;
            spare.Push(t);
        }
        for (var i = chunkList.Count - 1; i >= 0; i--)
        {
            var chunk = chunkList[i];
            if (!chunk.Dirty) continue;
            if (chunk.Members.Count == 0)
            {
                Release(chunk);
                chunks.Remove(chunk.Key);
                chunkList.RemoveAt(i);
                continue;
            }
            Merge(chunk);
        }
        frame++;
    }

    private void Join(MeshRenderer r, Track t, uint key, Color color)
    {
        var (min, max) = r.WorldBounds;
        var centre = (min + max) * 0.5f;
        var x = (int)float.Floor(centre.X / CellSize);
        var z = (int)float.Floor(centre.Z / CellSize);
        var vertices = r.Mesh.Positions.Length;
        if (vertices > MaxChunkVertices) return;
        for (var part = 0; ; part++)
        {
            var k = new ChunkKey(x, z, key, part);
            if (!chunks.TryGetValue(k, out var chunk))
            {
                chunk = new Chunk(k, color);
                chunks.Add(k, chunk);
                chunkList.Add(chunk);
            }
            if (chunk.Vertices + vertices > MaxChunkVertices) continue;
            chunk.Members.Add(r);
            chunk.Vertices += vertices;
            t.JoinedVertices = vertices;
            chunk.Dirty = true;
            t.Chunk = chunk;
            return;
        }
    }

    private static void Leave(Chunk chunk, MeshRenderer r, Track t)
    {
        chunk.Members.Remove(r);
        chunk.Vertices -= t.JoinedVertices;
        chunk.Dirty = true;
        t.Chunk = null;
    }

    // Every member's triangles in world space, in one mesh.
    private void Merge(Chunk chunk)
    {
        chunk.Dirty = false;
        Release(chunk);
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var m in chunk.Members)
        {
            vertexCount += m.Mesh.Positions.Length;
            indexCount += m.Mesh.Indices.Length;
        }
        chunk.Vertices = vertexCount;
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var indices = new int[indexCount];
        var v = 0;
        var n = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in chunk.Members)
        {
            var source = m.Mesh;
            var world = m.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < source.Indices.Length; i++) indices[n++] = source.Indices[i] + v;
            for (var i = 0; i < source.Positions.Length; i++, v++)
            {
                positions[v] = Vector3.Transform(source.Positions[i], world);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], normalMatrix));
            }
            var (lo, hi) = m.WorldBounds;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        chunk.Merged = new EngineMesh("scenery", positions, normals, indices);
        chunk.Min = min;
        chunk.Max = max;
    }

    private void Release(Chunk chunk)
    {
        if (chunk.Merged is { } merged) meshes.Release(merged);
        chunk.Merged = null;
    }

    /// <summary>Forgets every chunk (a new level replaced the world).</summary>
    public void Clear()
    {
        foreach (var chunk in chunkList) Release(chunk);
        chunkList.Clear();
        chunks.Clear();
        tracks.Clear();
    }

    public void Dispose() => Clear();
}
