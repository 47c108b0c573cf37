/*
 * Covers the data that rendering works from: built-in and custom meshes, materials, the render
 * world's lists and the camera's projection. The mesh tests only read geometry, while the others
 * spawn nodes in a test world and look at what their components registered with the RenderWorld
 * service. No test here draws anything; they compare positions, colours and list contents.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Rendering;

public class RenderModelTests
{
    public static TheoryData<MeshShape> Shapes => new() { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone, MeshShape.Plane };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BuiltInMesh_TrianglesFaceOutward_AndFitUnitSize(MeshShape shape)
    {
        var mesh = Mesh.Of(shape);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var facing = 0;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The cross product follows the winding order of the three indices, so its direction
            // tells which side the triangle shows. Its length grows with the area, and slivers of
            // almost no area are skipped because their direction means nothing.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            // For a closed shape, outward runs from the centre of the bounds to the middle of the
            // triangle. A plane has no inside, so its triangles are measured against up.
            var outward = shape == MeshShape.Plane ? Axes.Up : (p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {i / 3} faces inward");
            facing++;
        }
        // Guards against a mesh whose triangles were all skipped, which would pass the loop
        // unchecked.
        Assert.True(facing >= 2);
        var size = mesh.BoundsMax - mesh.BoundsMin;
        Assert.Equal(1f, System.Math.Max(size.X, size.Z), 3);
    }

    [Fact]
    public void FromTriangles_FlatShades_AndRejectsBadIndices()
    {
        var mesh = Mesh.FromTriangles("Ramp", [Vector3.Zero, Axes.Forward, Vector3.UnitX], [0, 1, 2]);
        Assert.All(mesh.Normals, n => Assert.Equal(Axes.Up, n));
        // With one vertex the only valid index is 0, so the 1 must be refused.
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("Bad", [Vector3.Zero], [0, 0, 1]));
    }

    [Fact]
    public void Material_TextureBlend_BelongsToEachRenderer()
    {
        using var world = new TestWorld();
        var shared = Material.Colored(1, 1, 1);
        shared.SecondColor = new Vector4(0, 0, 0, 1);
        var a = world.Spawn("A").AddComponent<MeshRenderer>();
        var b = world.Spawn("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;
        // Both renderers were given the same material, yet a value set through one must reach
        // neither the other nor the shared material.
        a.Material.SetFloat("TextureBlend", 0.25f);
        Assert.Equal(0.25f, a.Material.GetFloat("TextureBlend"));
        Assert.Equal(0f, b.Material.GetFloat("TextureBlend"));
        Assert.Equal(0f, shared.TextureBlend);
        // White blended a quarter of the way to black gives 0.75 in the colour channels; alpha is
        // 1 at both ends.
        Assert.Equal(new Vector4(0.75f, 0.75f, 0.75f, 1f), a.Material.DrawColor);
        a.Material.SetFloat("TextureBlend", 3f);
        Assert.Equal(1f, a.Material.TextureBlend);
    }

    [Fact]
    public void RenderWorld_ListsActiveRenderersOnly()
    {
        using var world = new TestWorld();
        // The list is fetched once and read again after each change, so it has to be a live view.
        var list = world.Engine.Service<RenderWorld>().Renderers;
        var a = world.Spawn("A").AddComponent<MeshRenderer>();
        var b = world.Spawn("B").AddComponent<MeshRenderer>();
        var c = world.Spawn("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, list.Count);
        a.Node.Active = false;
        b.Enabled = false;
        Assert.Equal([c], list);
        b.Enabled = true;
        c.Node.Destroy();
        // Destroy is followed by a frame before the list is checked, so the test does not demand
        // removal at once.
        world.Frame();
        Assert.Equal([b], list);
        a.Node.Active = true;
        Assert.Equal(2, list.Count);
        Assert.Contains(a, list);
    }

    [Fact]
    public void Camera_WorldToScreen_PutsPlusXRight_AndFartherAlongZHigher()
    {
        using var world = new TestWorld();
        var node = world.Spawn("Main Camera");
        // From here the camera looks straight at the world origin, which must therefore land in
        // the middle of the screen, at (270, 480). Screen Y grows downwards, so a farther point on
        // the ground has a smaller Y.
        node.Transform.Position = new Vector3(0, 3, -6);
        node.Transform.Rotation = TractorSiege.Engine.Math.Rotations.LookRotation(-node.Transform.Position);
        var camera = node.AddComponent<Camera>();
        Assert.Same(camera, world.Engine.Service<RenderWorld>().MainCamera);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, 6)).Y < 480);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(270, 480));
        Assert.Equal(Vector3.Normalize(-origin), direction, new TractorSiege.Engine.Tests.Cameras.Vector3Comparer(1e-4f));
    }
}
