using Color = Raylib_cs.Color;
using System.Numerics;
using Hordeline.Desktop.Interface;
using Hordeline.Engine;
using Hordeline.Engine.Effects;
using Raylib_cs;
using Transform = Hordeline.Engine.Transform;

namespace Hordeline.Desktop.Effects;

/// <summary>
/// Draws every live particle of a runtime inside the 3D pass: camera-facing squares, streaks along the velocity
/// and small shaded cubes, all as flat-coloured geometry in batched streams (the library flushes it in large
/// batches, so thousands of particles cost a handful of draw calls). Particles are see-through and do not write
/// depth, so call this after the opaque scene.
/// </summary>
public static class ParticlePainter
{
    private static Texture2D? _soft;

    /// <summary>Call between BeginMode3D and EndMode3D; <paramref name="camera"/> is the engine camera's transform.</summary>
    public static void Draw(Runtime runtime, Transform camera)
    {
        var emitters = EffectsSystem.Of(runtime).Emitters;
        if (emitters.Count == 0) return;
        var right = camera.right;
        var up = camera.up;
        var eye = camera.position;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Two passes, one texture each: soft round billboards, then flat cubes and streaks.
        Pass(emitters, billboards: true, SoftTexture().Id, eye, right, up);
        Pass(emitters, billboards: false, Rlgl.GetTextureIdDefault(), eye, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Frees the particle texture; call before the window closes.</summary>
    public static void Unload()
    {
        if (_soft is { } t) Raylib.UnloadTexture(t);
        _soft = null;
    }

    private static Texture2D SoftTexture()
    {
        if (_soft is { } t) return t;
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _soft = t;
        return t;
    }

    private static void Pass(IReadOnlyList<ParticleEmitter> emitters, bool billboards, uint texture, Vector3 eye, Vector3 right, Vector3 up)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        foreach (var emitter in emitters)
        {
            if (!emitter.isActiveAndEnabled || (emitter.look == ParticleLook.Billboard) != billboards) continue;
            foreach (ref readonly var p in emitter.LiveParticles())
            {
                var c = RaylibColors.From(emitter.ColorAt(p.life));
                if (c.A == 0) continue;
                var pos = emitter.WorldPosition(p);
                var half = emitter.SizeOf(p) * 0.5f;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                switch (emitter.look)
                {
                    case ParticleLook.Cube:
                        Cube(pos, half, c);
                        break;
                    case ParticleLook.Streak:
                        Streak(pos, emitter.WorldVelocity(p) * emitter.stretch, half, eye, right, up);
                        break;
                    default:
                        Quad(pos - right * half - up * half, pos + right * half - up * half, pos + right * half + up * half, pos - right * half + up * half);
                        break;
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Streak(Vector3 head, Vector3 length, float half, Vector3 eye, Vector3 right, Vector3 up)
    {
        var tail = head - length;
        var axis = head - tail;
        var side = Vector3.Cross(axis, eye - head);
        side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : right * half;
        if (axis.LengthSquared() < 1e-8f) tail = head - up * half * 2f;
        Quad(tail - side, head - side, head + side, tail + side);
    }

    // Faces lit from above so a cloud of drops reads as solid: top full, sides darker, bottom darkest.
    private static void Cube(Vector3 c, float h, Color color)
    {
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h, y * h, z * h);
        void Shade(float k) => Rlgl.Color4ub((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
        Shade(1f);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        Shade(0.55f);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1));
        Shade(0.8f);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
        Shade(0.7f);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1));
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1));
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        V(a, 0, 0);
        V(b, 1, 0);
        V(c, 1, 1);
        V(d, 0, 1);
    }

    private static void V(Vector3 p, float u, float v)
    {
        var r = RenderSpace.From(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }
}
