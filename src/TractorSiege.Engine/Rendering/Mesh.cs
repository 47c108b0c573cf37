using System.Numerics;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's coordinates: positions, normals and indices. A triangle
/// (a, b, c) faces the side that <c>Vector3.Cross(b - a, c - a)</c> points to; the renderer converts
/// that to the screen's handedness when it uploads the mesh.
/// </summary>
/// <remarks>
/// Built-in shapes are shared, read-only instances of unit size centred on the origin: a 1 x 1 x 1
/// box, a sphere of diameter 1, a cylinder and a capsule of diameter 1 and height 2 along Y, a cone
/// of base diameter 1 and height 1 (base at y = 0), and a 1 x 1 plane facing +Y. Scale the node to size them.
/// </remarks>
public sealed class Mesh
{
    // Built once for the whole process: a mesh is never changed after it is made, so every engine
    // may draw the same instances; Lazy makes the first build safe when two threads ask at once.
    private static readonly Lazy<Mesh> box = new(BuildBox), sphere = new(() => BuildSphere(24, 16)),
        cylinder = new(() => BuildCylinder(24)), capsule = new(() => BuildCapsule(24, 8)),
        cone = new(() => BuildCone(24)), plane = new(BuildPlane);

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("A mesh needs one normal per position.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("A mesh's index count must be a multiple of three.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} positions.", nameof(indices));
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (positions.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Indices.Length / 3;

    public static Mesh Box => box.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Plane => plane.Value;

    public static Mesh Of(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box,
        MeshShape.Sphere => Sphere,
        MeshShape.Cylinder => Cylinder,
        MeshShape.Capsule => Capsule,
        MeshShape.Cone => Cone,
        MeshShape.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// A mesh from positions and triangle indices, flat-shaded: every triangle gets its own three
    /// vertices with the face normal, which suits the game's low-poly look.
    /// </summary>
    public static Mesh FromTriangles(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        if (indices.Count % 3 != 0) throw new ArgumentException("A mesh's index count must be a multiple of three.", nameof(indices));
        var outPositions = new Vector3[indices.Count];
        var outNormals = new Vector3[indices.Count];
        var outIndices = new int[indices.Count];
        for (var i = 0; i < indices.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var index = indices[i + k];
                if ((uint)index >= (uint)positions.Count) throw new ArgumentException($"Index {index} is outside the {positions.Count} positions.", nameof(indices));
                outPositions[i + k] = positions[index];
                outIndices[i + k] = i + k;
            }
            var n = Vector3.Cross(outPositions[i + 1] - outPositions[i], outPositions[i + 2] - outPositions[i]);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
            outNormals[i] = outNormals[i + 1] = outNormals[i + 2] = n;
        }
        return new Mesh(name, outPositions, outNormals, outIndices);
    }

    private static Mesh BuildBox()
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<int>(36);
        Span<Vector3> axes = [Axes.Right, -Axes.Right, Axes.Up, -Axes.Up, Axes.Forward, -Axes.Forward];
        foreach (var n in axes)
        {
            // Two in-face directions u, v with Cross(u, v) = n, so (c - u - v, c + u - v, c + u + v) faces n.
            var u = float.Abs(n.Y) > 0.5f ? Axes.Right : Axes.Up;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            var b = positions.Count;
            positions.Add(c + (-u - v) * 0.5f);
            positions.Add(c + (u - v) * 0.5f);
            positions.Add(c + (u + v) * 0.5f);
            positions.Add(c + (-u + v) * 0.5f);
            for (var k = 0; k < 4; k++) normals.Add(n);
            AddTriangle(indices, b, b + 1, b + 2);
            AddTriangle(indices, b, b + 2, b + 3);
        }
        return new Mesh("Box", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static Mesh BuildPlane()
    {
        Vector3[] positions = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        Vector3[] normals = [Axes.Up, Axes.Up, Axes.Up, Axes.Up];
        // Cross(+Z, +X) = +Y: walk -Z edge to the +Z corner, then along -X.
        int[] indices = [0, 3, 2, 0, 2, 1];
        return new Mesh("Plane", positions, normals, indices);
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var positions = new List<Vector3>((rings + 1) * (segments + 1));
        var normals = new List<Vector3>(positions.Capacity);
        for (var r = 0; r <= rings; r++)
        {
            var phi = float.Pi * r / rings; // 0 at the top
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * float.Pi * s / segments;
                var n = new Vector3(float.Sin(phi) * float.Cos(theta), float.Cos(phi), float.Sin(phi) * float.Sin(theta));
                positions.Add(n * 0.5f);
                normals.Add(n);
            }
        }
        var indices = new List<int>(rings * segments * 6);
        GridIndices(indices, 0, rings, segments);
        return Fix(new Mesh("Sphere", positions.ToArray(), normals.ToArray(), indices.ToArray()));
    }

    private static Mesh BuildCapsule(int segments, int capRings)
    {
        // Two hemispheres of radius 0.5 whose centres sit 0.5 above and below the middle.
        var positions = new List<Vector3>(2 * (capRings + 1) * (segments + 1));
        var normals = new List<Vector3>(positions.Capacity);
        var rows = 0;
        for (var half = 0; half < 2; half++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var phi = float.Pi * 0.5f * (half == 0 ? (float)r / capRings : 1f + (float)r / capRings);
                var centre = half == 0 ? 0.5f : -0.5f;
                for (var s = 0; s <= segments; s++)
                {
                    var theta = 2f * float.Pi * s / segments;
                    var n = new Vector3(float.Sin(phi) * float.Cos(theta), float.Cos(phi), float.Sin(phi) * float.Sin(theta));
                    positions.Add(n * 0.5f + new Vector3(0, centre, 0));
                    normals.Add(n);
                }
                rows++;
            }
        }
        var indices = new List<int>((rows - 1) * segments * 6);
        GridIndices(indices, 0, rows - 1, segments);
        return Fix(new Mesh("Capsule", positions.ToArray(), normals.ToArray(), indices.ToArray()));
    }

    private static Mesh BuildCylinder(int segments)
    {
        // The side's two rings, then a disc at each end.
        var positions = new List<Vector3>(2 * (segments + 1) + 2 * (segments + 2));
        var normals = new List<Vector3>(positions.Capacity);
        var indices = new List<int>(segments * 6 + 2 * segments * 3);
        for (var y = 0; y < 2; y++)
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * float.Pi * s / segments;
                var n = new Vector3(float.Cos(theta), 0, float.Sin(theta));
                positions.Add(n * 0.5f + new Vector3(0, y == 0 ? 1f : -1f, 0));
                normals.Add(n);
            }
        GridIndices(indices, 0, 1, segments);
        AddDisc(positions, normals, indices, 1f, Axes.Up, segments);
        AddDisc(positions, normals, indices, -1f, -Axes.Up, segments);
        return Fix(new Mesh("Cylinder", positions.ToArray(), normals.ToArray(), indices.ToArray()));
    }

    private static Mesh BuildCone(int segments)
    {
        // The apex and rim of each side strip, then the base disc.
        var positions = new List<Vector3>(2 * (segments + 1) + segments + 2);
        var normals = new List<Vector3>(positions.Capacity);
        var indices = new List<int>(segments * 3 * 2);
        var slope = 0.5f; // radius over height
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * float.Pi * s / segments;
            var dir = new Vector3(float.Cos(theta), 0, float.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            positions.Add(new Vector3(0, 1, 0));
            normals.Add(n);
            positions.Add(dir * 0.5f);
            normals.Add(n);
        }
        for (var s = 0; s < segments; s++)
        {
            var apex = s * 2;
            AddTriangle(indices, apex, apex + 3, apex + 1);
        }
        AddDisc(positions, normals, indices, 0f, -Axes.Up, segments);
        return Fix(new Mesh("Cone", positions.ToArray(), normals.ToArray(), indices.ToArray()));
    }

    private static void GridIndices(List<int> indices, int first, int rows, int segments)
    {
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * stride + s;
                var b = a + stride;
                AddTriangle(indices, a, b, a + 1);
                AddTriangle(indices, a + 1, b, b + 1);
            }
    }

    // Index lists are made at their final size, and filled without a temporary array per triangle:
    // the shared meshes are built as the first scene starts.
    private static void AddTriangle(List<int> indices, int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private static void AddDisc(List<Vector3> positions, List<Vector3> normals, List<int> indices, float y, Vector3 normal, int segments)
    {
        var centre = positions.Count;
        positions.Add(new Vector3(0, y, 0));
        normals.Add(normal);
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * float.Pi * s / segments;
            positions.Add(new Vector3(float.Cos(theta) * 0.5f, y, float.Sin(theta) * 0.5f));
            normals.Add(normal);
        }
        for (var s = 0; s < segments; s++) AddTriangle(indices, centre, centre + 1 + s, centre + 2 + s);
    }

    // Procedural shapes are easiest to write without minding the winding; turn every triangle so that
    // it faces the way its vertex normals point.
    private static Mesh Fix(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            var normal = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            if (Vector3.Dot(face, normal) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return mesh;
    }
}
