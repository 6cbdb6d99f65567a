namespace Roomrise.Engine.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can show; sizes are those of <see cref="PrimitiveMeshes"/>.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
    Disc,
    Ring,
}
