/*
 * Compiles one variant of the lit shader and pairs it with a default material for drawing. The
 * constructor looks up the uniforms and leaves shadows off; UseShadowMap turns them on once a
 * depth map exists. SetFrame and, with shadows, SetLightViewProjection must then run before each
 * frame's draws, since uniforms keep their last values.
 */
using Color = Raylib_cs.Color;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Rendering;

/// <summary>A lit shader (batched or single-draw) with its material and the uniforms the scene sets each frame.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    /// <summary>
    /// A variant lacking a uniform gets location -1, for example uvScale in the batched one, and
    /// setting that has no effect.
    /// </summary>
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _uvScale, _shadowsOn, _lightVP, _shadowTexel;

    public LitProgram(bool batched, bool shadowMap)
    {
        var vertex = batched ? LitShaders.WorldVertex : LitShaders.SingleVertex;
        _shader = SceneRenderer.Compile(vertex, LitShaders.LitFragmentFor(batched, shadowMap), batched ? "batched lit" : "lit");
        _lightDir = GetShaderLocation(_shader, "lightDir");
        _lightColor = GetShaderLocation(_shader, "lightColor");
        _ambient = GetShaderLocation(_shader, "ambient");
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _fogColor = GetShaderLocation(_shader, "fogColor");
        _fogRange = GetShaderLocation(_shader, "fogRange");
        _uvScale = GetShaderLocation(_shader, "uvScale");
        _shadowsOn = GetShaderLocation(_shader, "shadowsOn");
        _lightVP = GetShaderLocation(_shader, "lightVP");
        _shadowTexel = GetShaderLocation(_shader, "shadowTexel");
        SetShaderValue(_shader, _shadowsOn, 0, ShaderUniformDataType.Int);
        var material = LoadMaterialDefault();
        material.Shader = _shader;
        Material = material;
        // Taken now because SceneRenderer.DrawSingle overwrites the albedo texture: copies of
        // Material share one Maps array.
        White = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Material Material { get; }

    /// <summary>The library's default white texture, for shapes without an image.</summary>
    public Texture2D White { get; }

    /// <summary>
    /// Directions and positions must be in graphics space, like the shader's fragPos. The light
    /// direction is unit length and points away from the sun; fogRange holds start, then end.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        SetShaderValue(_shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Stays in force until the next call, so each single draw sets its own.
    /// </summary>
    public void SetUvScale(Vector2 scale) => SetShaderValue(_shader, _uvScale, scale, ShaderUniformDataType.Vec2);

    /// <summary>Binds the depth map through a spare material slot, so every draw binds it without extra calls.</summary>
    public void UseShadowMap(ShadowMap map)
    {
        // DrawMesh binds each filled material map to the sampler at the matching location, so the
        // Height slot and MapHeight must be set together.
        _shader.Locs[(int)ShaderLocationIndex.MapHeight] = GetShaderLocation(_shader, "shadowMap");
        Material.Maps[(int)MaterialMapIndex.Height].Texture = map.Depth;
        SetShaderValue(_shader, _shadowsOn, 1, ShaderUniformDataType.Int);
        // One texel in texture coordinates, the step between the shader's nine depth samples:
        // 1/1024 for a 1024 map.
        SetShaderValue(_shader, _shadowTexel, 1f / map.Size, ShaderUniformDataType.Float);
    }

    public void SetLightViewProjection(Matrix4x4 raylibLayout) => SetShaderValueMatrix(_shader, _lightVP, raylibLayout);

    public void Dispose() => UnloadShader(_shader);
}
