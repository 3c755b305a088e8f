using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// One shape to draw this frame: its mesh, shape-to-world matrix (engine space), colour and texture, and whether it
/// belongs to a character that looks small in the view (whose faces too small to matter may be left out).
/// </summary>
public readonly record struct DrawItem(MeshData mesh, Matrix4x4 world, Color color, SurfaceTexture texture, Vector2 uvScale, bool far = false);
