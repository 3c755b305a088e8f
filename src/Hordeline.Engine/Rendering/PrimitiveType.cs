namespace Hordeline.Engine.Rendering;

/// <summary>The shapes a <see cref="MeshRenderer"/> can draw without a mesh of its own; each fills a unit cube.</summary>
public enum PrimitiveType
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Cone,
    /// <summary>The renderer's own <see cref="MeshRenderer.mesh"/>.</summary>
    Mesh,
}
