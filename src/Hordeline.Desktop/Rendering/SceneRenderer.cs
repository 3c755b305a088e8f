using Color = Raylib_cs.Color;
using System.Numerics;
using System.Runtime.InteropServices;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Hordeline.Engine.Color;
using RlColor = Raylib_cs.Color;
using EngineTransform = Hordeline.Engine.Transform;

namespace Hordeline.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view of the scene: a sky gradient, lit meshes (opaque untextured shapes batched per
/// shared mesh in world space, single draws for textured and see-through ones), blob shadows and distance fog.
/// Everything crosses into the graphics library's space through <see cref="GraphicsSpace"/> only.
/// </summary>
internal sealed unsafe class SceneRenderer : IFramePainter
{
    private readonly RenderSettings _settings;
    private readonly RenderList _list = new();
    private readonly GpuMeshes _meshes = new();
    private readonly GroundTextures _textures = new();
    private readonly Dictionary<MeshData, WorldBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _single = new();
    private readonly List<DrawItem> _seeThrough = new();
    private readonly LitProgram _batched;
    private readonly LitProgram _plain;
    private readonly Shader _blobShader;
    private readonly Material _blobMaterial;
    private readonly WorldBatch _blobs;
    private readonly WorldBatch _smallBlobs;
    private RenderView? _renderView;
    private readonly int _blobViewPos;
    private readonly int _blobFogRange;
    private readonly ShadowMap? _shadowMap;
    private readonly Material _depthPlain;
    private readonly ViewVolume _view = new();

    /// <summary>
    /// Drawn inside the 3D pass after the scene, see-through parts included, with the camera's transform: world
    /// canvases and particles, which test depth against the scene but must not hide what lies behind them.
    /// </summary>
    public List<Action<Runtime, EngineTransform>> InWorld { get; } = new();

    public SceneRenderer(RenderSettings settings)
    {
        _settings = settings;
        _batched = new LitProgram(batched: true, settings.ShadowMap);
        _plain = new LitProgram(batched: false, settings.ShadowMap);

        _blobShader = Compile(LitShaders.BlobVertex, LitShaders.BlobFragment, "blob shadow");
        _blobViewPos = GetShaderLocation(_blobShader, "viewPos");
        _blobFogRange = GetShaderLocation(_blobShader, "fogRange");
        _blobMaterial = LoadMaterialDefault();
        _blobMaterial.Shader = _blobShader;
        _blobs = new WorldBatch(ShadowDisc(12));
        _smallBlobs = new WorldBatch(ShadowDisc(6));

        if (settings.ShadowMap)
        {
            _shadowMap = new ShadowMap(settings.ShadowMapSize);
            _depthPlain = LoadMaterialDefault();
            _depthPlain.Shader = Compile(LitShaders.DepthSingleVertex, LitShaders.DepthFragment, "depth");
            _batched.UseShadowMap(_shadowMap);
            _plain.UseShadowMap(_shadowMap);
        }
    }

    /// <summary>Triangles sent last frame (shadow pass not counted).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Milliseconds of the last frame spent gathering the scene and feeding the batches, before any drawing.</summary>
    public double PrepareMs { get; private set; }
    public double CollectMs { get; private set; }

    public void Paint(Runtime runtime)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var camera = Camera.MainOf(runtime);
        _renderView = camera is null ? null : RenderView.Of(camera, h, _settings.MinShapePixels, _settings.FarCharacterPixels);
        _list.Collect(runtime.Scene, _renderView);
        CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var lighting = _list.Lighting;
        DrawSky(camera, w, h, ToRaylib(lighting?.skyTopColor ?? SkyTopDefault), ToRaylib(lighting?.skyHorizonColor ?? FogDefault));
        if (camera is null)
        {
            DrawText("The scene has no camera.", 20, h - 40, 20, RlColor.White);
            return;
        }

        var t = camera.transform;
        var eyeWorld = t.position + camera.viewOffset;
        var eye = GraphicsSpace.ToGraphics(eyeWorld);
        var view = new Camera3D(eye, GraphicsSpace.ToGraphics(eyeWorld + t.forward), GraphicsSpace.ToGraphics(t.up),
            camera.fieldOfView, CameraProjection.Perspective);
        _view.Set(eye, view.Target, view.Up, camera.fieldOfView, h > 0 ? (float)w / h : 1f, camera.nearClipPlane, camera.farClipPlane, h);
        Sort();
        PrepareMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        var sun = GraphicsSpace.ToGraphics(Vector3.Normalize(lighting?.direction ?? Lighting.DefaultDirection));
        var light = lighting is null ? new Vector3(1f, 0.96f, 0.88f) : ToVector(lighting.lightColor) * lighting.intensity;
        var ambient = lighting is null ? new Vector3(0.42f, 0.45f, 0.52f) : ToVector(lighting.ambientColor);
        var fogColor = ToVector(lighting?.fogColor ?? FogDefault);
        var fogRange = new Vector2(lighting?.fogStart ?? 30f, lighting?.fogEnd ?? 95f);

        if (_shadowMap != null)
        {
            var centre = GraphicsSpace.ToGraphics(GroundPointAhead(t.position, t.forward));
            var lightViewProjection = _shadowMap.Begin(sun, centre);
            DrawCasters();
            _shadowMap.End();
            _batched.SetLightViewProjection(lightViewProjection);
            _plain.SetLightViewProjection(lightViewProjection);
        }

        _batched.SetFrame(sun, light, ambient, eye, fogColor, fogRange);
        _plain.SetFrame(sun, light, ambient, eye, fogColor, fogRange);
        SetShaderValue(_blobShader, _blobViewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(_blobShader, _blobFogRange, fogRange, ShaderUniformDataType.Vec2);

        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        BeginMode3D(view);
        var triangles = 0;
        foreach (var batch in _batches.Values)
        {
            batch.Draw(_batched.Material);
            triangles += batch.Triangles;
        }
        foreach (var item in _single)
        {
            DrawSingle(item);
            triangles += item.mesh.triangleCount;
        }

        Rlgl.DisableDepthMask();
        if (_shadowMap is null)
        {
            _blobs.Draw(_blobMaterial);
            _smallBlobs.Draw(_blobMaterial);
        }
        foreach (var item in _seeThrough)
        {
            DrawSingle(item);
            triangles += item.mesh.triangleCount;
        }
        Rlgl.EnableDepthMask();
        foreach (var layer in InWorld) layer(runtime, t);
        EndMode3D();
        TrianglesDrawn = triangles;
    }

    private static readonly EngineColor SkyTopDefault = new(0.32f, 0.52f, 0.80f);
    private static readonly EngineColor FogDefault = new(0.72f, 0.80f, 0.88f);

    /// <summary>Splits the frame's shapes into batches (opaque, untextured), single draws and see-through ones, and sends the batches up.</summary>
    private void Sort()
    {
        foreach (var batch in _batches.Values) batch.Clear();
        _single.Clear();
        _seeThrough.Clear();
        WorldBatch? last = null;
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(_list.Items))
        {
            if (item.color.a < 0.999f) { _seeThrough.Add(item); continue; }
            if (item.texture != SurfaceTexture.None) { _single.Add(item); continue; }
            // Shapes come in runs of one mesh (a figure's boxes), so the last batch is usually the one.
            if (last?.Data != item.mesh && !_batches.TryGetValue(item.mesh, out last)) _batches.Add(item.mesh, last = new WorldBatch(item.mesh));
            last!.Add(GraphicsSpace.ToGraphics(item.world), ToRaylib(item.color), item.far ? _settings.FarFacePixels : 0f);
        }
        // The sun's depth pass draws the same triangles, so they are only culled for the view without it.
        foreach (var batch in _batches.Values) batch.Upload(_shadowMap is null ? _view : null);

        _blobs.Clear();
        _smallBlobs.Clear();
        if (_shadowMap != null) return;
        foreach (var shadow in _list.Shadows)
        {
            // Shadows overlap as products of their darkness, so which batch draws first does not matter.
            var radius = 0.5f * MathF.Max(shadow.M11, shadow.M33);
            var small = _renderView is { } view && view.TooSmall(shadow.Translation, radius, SmallShadowPixels);
            (small ? _smallBlobs : _blobs).Add(GraphicsSpace.ToGraphics(shadow), RlColor.Black);
        }
        _blobs.Upload(_view);
        _smallBlobs.Upload(_view);
    }

    private void DrawSingle(DrawItem item)
    {
        var material = _plain.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(item.color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.texture == SurfaceTexture.None ? _plain.White : _textures[item.texture];
        _plain.SetUvScale(item.texture == SurfaceTexture.None ? Vector2.One : item.uvScale);
        DrawMesh(_meshes.Get(item.mesh), material, Matrix4x4.Transpose(GraphicsSpace.ToGraphics(item.world)));
    }

    private void DrawCasters()
    {
        foreach (var batch in _batches.Values)
            if (batch.Data != PrimitiveMeshes.Plane)
                batch.Draw(_depthPlain);
        foreach (var item in _seeThrough)
            if (item.mesh != PrimitiveMeshes.Plane)
                DrawMesh(_meshes.Get(item.mesh), _depthPlain, Matrix4x4.Transpose(GraphicsSpace.ToGraphics(item.world)));
    }

    /// <summary>The sky fades from its top colour to the horizon colour at the horizon line, and stays there below it.</summary>
    private static void DrawSky(Camera? camera, int w, int h, RlColor top, RlColor horizon)
    {
        var horizonY = h / 2;
        if (camera != null)
        {
            var t = camera.transform;
            var flat = new Vector3(t.forward.X, 0f, t.forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var p = camera.WorldToScreenPoint(t.position + Vector3.Normalize(flat) * 10000f);
                if (float.IsFinite(p.Y)) horizonY = (int)Math.Clamp(h - p.Y, 0f, h);
            }
        }
        ClearBackground(horizon);
        if (horizonY > 0) DrawRectangleGradientV(0, 0, w, horizonY, top, horizon);
    }

    /// <summary>Where the view's centre line meets the ground, or a point ahead when it looks above the horizon.</summary>
    private static Vector3 GroundPointAhead(Vector3 position, Vector3 forward)
    {
        if (forward.Y < -0.05f)
        {
            var distance = MathF.Min(-position.Y / forward.Y, 40f);
            return position + forward * distance;
        }
        return position + new Vector3(forward.X, 0f, forward.Z) * 20f;
    }

    /// <summary>A blob shadow that looks narrower than this many pixels is drawn with six sides instead of twelve.</summary>
    private const float SmallShadowPixels = 16f;

    /// <summary>
    /// A flat disc of one unit across whose first texture coordinate runs from 1 at the centre to 0 at the rim: the
    /// shadow's darkness comes from it, with no image to sample and no empty corners to fill.
    /// </summary>
    private static MeshData ShadowDisc(int rim)
    {
        var vertices = new Vector3[rim + 1];
        var normals = new Vector3[rim + 1];
        var uvs = new Vector2[rim + 1];
        var indices = new int[rim * 3];
        normals[0] = Vector3.UnitY;
        uvs[0] = new Vector2(1f, 0f);
        for (var i = 0; i < rim; i++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / rim);
            vertices[i + 1] = new Vector3(0.5f * cos, 0f, 0.5f * sin);
            normals[i + 1] = Vector3.UnitY;
            // Clockwise seen from above, as engine meshes face.
            indices[i * 3] = 0;
            indices[i * 3 + 1] = 1 + i;
            indices[i * 3 + 2] = 1 + (i + 1) % rim;
        }
        return new MeshData("shadow disc", vertices, normals, indices, uvs);
    }

    internal static Shader Compile(string vertex, string fragment, string what)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"the {what} shader did not compile (see the graphics log above)");
        return shader;
    }

    private static Vector3 ToVector(EngineColor c) => new(c.r, c.g, c.b);

    internal static RlColor ToRaylib(EngineColor c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shadowMap?.Dispose();
        foreach (var batch in _batches.Values) batch.Dispose();
        _blobs.Dispose();
        _smallBlobs.Dispose();
        UnloadShader(_blobShader);
        _batched.Dispose();
        _plain.Dispose();
    }
}
