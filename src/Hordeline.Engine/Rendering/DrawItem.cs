using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>One shape to draw this frame: its mesh, shape-to-world matrix (engine space), colour and texture.</summary>
public readonly record struct DrawItem(MeshData mesh, Matrix4x4 world, Color color, SurfaceTexture texture, Vector2 uvScale);
