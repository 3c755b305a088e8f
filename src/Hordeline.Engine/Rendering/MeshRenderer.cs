using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// Draws a primitive or a small mesh of its own on its object, in one colour. <see cref="size"/> and
/// <see cref="offset"/> place the shape in the object's space, so one bone can carry a box that hangs below its joint.
/// Drawing follows <see cref="Behaviour.enabled"/> and the object's activity.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType primitive = PrimitiveType.Box;

    /// <summary>The shape drawn when <see cref="primitive"/> is <see cref="PrimitiveType.Mesh"/>.</summary>
    public MeshData? mesh;

    public Color color = new(1f, 1f, 1f);

    /// <summary>Scale of the shape in object space (the primitives are unit-sized).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the shape in object space.</summary>
    public Vector3 offset = Vector3.Zero;

    public SurfaceTexture texture = SurfaceTexture.None;

    /// <summary>Texture repeats per world unit of <see cref="size"/>.</summary>
    public float textureTiling = 0.25f;

    /// <summary>The mesh this renderer draws, or null when it is set to its own mesh and has none.</summary>
    public MeshData? SharedMesh => primitive == PrimitiveType.Mesh ? mesh : PrimitiveMeshes.Get(primitive);

    /// <summary>Shape space to object space: scale by <see cref="size"/>, then move by <see cref="offset"/>.</summary>
    public Matrix4x4 ShapeMatrix => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset);
}
