using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// What a frame shows, gathered from the scene in engine space: the shapes of enabled renderers on active objects,
/// the scene's lighting, and a blob shadow for every active object named "shadow" (a dark disc on the ground, sized by the object's
/// scale in x and z; such objects draw nothing else). Reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    public const string ShadowObjectName = "shadow";

    /// <summary>Height of blob shadows above their object, so they never fight the ground for depth.</summary>
    public const float ShadowLift = 0.02f;

    public List<DrawItem> Items { get; } = new();

    /// <summary>Disc-to-world matrices of the blob shadows (a unit disc in x and z).</summary>
    public List<Matrix4x4> Shadows { get; } = new();

    public int TriangleCount { get; private set; }

    /// <summary>The scene's first enabled <see cref="Rendering.Lighting"/> on an active object, or null for the defaults.</summary>
    public Lighting? Lighting { get; private set; }

    public void Collect(Scene scene)
    {
        Items.Clear();
        Shadows.Clear();
        TriangleCount = 0;
        Lighting = null;
        foreach (var root in scene.Roots) Visit(root, Matrix4x4.Identity, isRoot: true);
    }

    private void Visit(GameObject go, Matrix4x4 parentWorld, bool isRoot)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var t = go.transform;
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        var world = isRoot ? local : local * parentWorld;

        if (Lighting is null && go.GetComponent<Lighting>() is { enabled: true } lighting) Lighting = lighting;
        if (go.name == ShadowObjectName) AddShadow(world);
        else if (go.GetComponent<MeshRenderer>() is { enabled: true } renderer && renderer.SharedMesh is { } mesh)
        {
            var uv = new Vector2(renderer.size.X, renderer.size.Z) * renderer.textureTiling;
            Items.Add(new DrawItem(mesh, renderer.ShapeMatrix * world, renderer.color, renderer.texture, uv));
            TriangleCount += mesh.triangleCount;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, world, isRoot: false);
    }

    private void AddShadow(Matrix4x4 world)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        var position = world.Translation + new Vector3(0f, ShadowLift, 0f);
        Shadows.Add(Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateTranslation(position));
    }
}
