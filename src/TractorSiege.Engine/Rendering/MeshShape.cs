/*
 * Picks the mesh that MeshRenderer.WithShape gets from Mesh.Of; default is Box.
 */
namespace TractorSiege.Engine.Rendering;

/// <summary>The built-in meshes.</summary>
public enum MeshShape : byte
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
