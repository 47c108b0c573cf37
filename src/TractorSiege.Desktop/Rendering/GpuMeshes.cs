using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = TractorSiege.Engine.Rendering.Mesh;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes once and keeps their GPU copies until the window closes. Triangles are
/// turned around on the way: the renderer mirrors X to reach the screen's handedness, which would
/// otherwise show every mesh inside out.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly ConditionalWeakTable<EngineMesh, Box> byMesh = new();
    private readonly List<Box> loaded = new();

    private int lastId;

    private sealed class Box
    {
        public Mesh Mesh;
        public int Id;
    }

    public Mesh Get(EngineMesh mesh) => Get(mesh, out _);

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded on first use, and a number no other mesh uploaded here has.</summary>
    public Mesh Get(EngineMesh mesh, out int id)
    {
        if (!byMesh.TryGetValue(mesh, out var box))
        {
            box = new Box { Mesh = Upload(mesh), Id = ++lastId };
            byMesh.Add(mesh, box);
            loaded.Add(box);
        }
        id = box.Id;
        return box.Mesh;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again (merged scenery being merged anew).</summary>
    public void Release(EngineMesh mesh)
    {
        if (!byMesh.TryGetValue(mesh, out var box)) return;
        Raylib.UnloadMesh(box.Mesh);
        byMesh.Remove(mesh);
        loaded.Remove(box);
    }

    private static unsafe Mesh Upload(EngineMesh source)
    {
        if (source.Positions.Length > ushort.MaxValue)
            throw new InvalidOperationException($"Mesh '{source.Name}' has {source.Positions.Length} vertices; at most {ushort.MaxValue} can be drawn.");
        var mesh = new Mesh(source.Positions.Length, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        for (var i = 0; i < source.Positions.Length; i++)
        {
            var p = source.Positions[i];
            var n = source.Normals[i];
            vertices[i * 3] = p.X; vertices[i * 3 + 1] = p.Y; vertices[i * 3 + 2] = p.Z;
            normals[i * 3] = n.X; normals[i * 3 + 1] = n.Y; normals[i * 3 + 2] = n.Z;
        }
        var indices = mesh.IndicesAs<ushort>();
        var src = source.Indices;
        for (var i = 0; i < src.Length; i += 3)
        {
            indices[i] = (ushort)src[i];
            indices[i + 1] = (ushort)src[i + 2];
            indices[i + 2] = (ushort)src[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var box in loaded) Raylib.UnloadMesh(box.Mesh);
        loaded.Clear();
        byMesh.Clear();
    }
}
