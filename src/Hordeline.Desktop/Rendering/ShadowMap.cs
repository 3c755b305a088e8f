using Color = Raylib_cs.Color;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Rendering;

/// <summary>A depth-only target seen from the sun, covering a square of the ground around the view's centre.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Width in world units of the ground the map covers.</summary>
    private const float Coverage = 60f;

    private const float LightDistance = 50f;

    private RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _target.Texture.Width = size;
        _target.Texture.Height = size;
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(size, size, false),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = (PixelFormat)19, // depth component, which the binding's enum does not name
        };
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_target.Id)) throw new InvalidOperationException("the graphics driver refused the shadow map's depth target");
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }

    public Texture2D Depth => _target.Depth;

    /// <summary>Starts the depth pass (graphics space; the caller sets its own clip planes afterwards); returns the light's view-projection in the library's layout.</summary>
    public Matrix4x4 Begin(Vector3 lightDirection, Vector3 centre)
    {
        var up = MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var camera = new Camera3D(centre - lightDirection * LightDistance, centre, up, Coverage, CameraProjection.Orthographic);
        // Tight planes keep the depth bias small in world units.
        Rlgl.SetClipPlanes(1.0, LightDistance * 2.0);
        BeginTextureMode(_target);
        ClearBackground(Color.White);
        BeginMode3D(camera);
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        EndMode3D();
        EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
    }
}
