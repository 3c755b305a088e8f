using System.Collections.Concurrent;
using System.Numerics;
using Hordeline.Engine.Animation;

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

    public List<DrawItem> Items => _main.Items;

    /// <summary>Disc-to-world matrices of the blob shadows (a unit disc in x and z).</summary>
    public List<Matrix4x4> Shadows => _main.Shadows;

    public int TriangleCount => _main.TriangleCount;

    /// <summary>The scene's first enabled <see cref="Rendering.Lighting"/> on an active object, or null for the defaults.</summary>
    public Lighting? Lighting => _main.Lighting;

    /// <summary>Shapes left out last time because they would look too small in the view.</summary>
    public int SkippedSmall => _main.SkippedSmall;

    /// <summary>An object with this many children or more has them gathered on every core (a horde, a level's props).</summary>
    public const int ParallelFrom = 64;

    /// <summary>How many times the least size a part of a far character must have, unless it is a bone.</summary>
    public const float FarDetailFactor = 2.5f;

    /// <summary>Half the height of a character of scale 1, for judging how large it looks.</summary>
    private const float CharacterRadius = 0.9f;

    private static readonly HashSet<string> BoneNames = new(HumanoidRig.Bones.Select(b => b.Bone), StringComparer.Ordinal);

    private readonly Gatherer _main = new();
    private readonly ConcurrentBag<Gatherer> _spareParts = new();

    /// <summary>Gathers the scene; with a view, shapes too small to see in it are left out (blob shadows stay).</summary>
    public void Collect(Scene scene, RenderView? view = null)
    {
        _main.Reset(view);
        var roots = scene.Roots;
        if (roots.Count >= ParallelFrom) VisitInParts(_main, roots.Count, i => roots[i], Matrix4x4.Identity, isRoot: true, far: false);
        else
            for (var i = 0; i < roots.Count; i++)
                _main.Visit(roots[i], Matrix4x4.Identity, isRoot: true, this);
    }

    /// <summary>
    /// Gathers many siblings at once: each run of them goes to a part of its own, and the parts are joined in order
    /// into the pass that met them, so the list is the same as one gathered in a single pass. A crowd inside a run (a
    /// horde under a level while the scene's root holds many loose effects) is split again the same way.
    /// </summary>
    private void VisitInParts(Gatherer into, int count, Func<int, GameObject> child, Matrix4x4 parentWorld, bool isRoot, bool far)
    {
        var runs = Math.Clamp(count / (ParallelFrom / 4), 1, Environment.ProcessorCount * 2);
        var parts = new Gatherer[runs];
        for (var run = 0; run < runs; run++)
        {
            parts[run] = _spareParts.TryTake(out var spare) ? spare : new Gatherer();
            parts[run].Reset(into.View);
        }
        Parallel.For(0, runs, run =>
        {
            var part = parts[run];
            var (from, to) = ((int)((long)count * run / runs), (int)((long)count * (run + 1) / runs));
            for (var i = from; i < to; i++) part.Visit(child(i), parentWorld, isRoot, this, far);
        });
        foreach (var part in parts)
        {
            into.Join(part);
            _spareParts.Add(part);
        }
    }

    /// <summary>One pass's findings; the main one is the list's, the others gather runs of siblings in parallel.</summary>
    private sealed class Gatherer
    {
        public readonly List<DrawItem> Items = new();
        public readonly List<Matrix4x4> Shadows = new();
        public int TriangleCount;
        public int SkippedSmall;
        public Lighting? Lighting;
        public RenderView? View;

        public void Reset(RenderView? view)
        {
            View = view;
            Items.Clear();
            Shadows.Clear();
            TriangleCount = 0;
            SkippedSmall = 0;
            Lighting = null;
        }

        /// <summary>Appends what a later part found, as if this pass had gone on through it.</summary>
        public void Join(Gatherer part)
        {
            Items.AddRange(part.Items);
            Shadows.AddRange(part.Shadows);
            TriangleCount += part.TriangleCount;
            SkippedSmall += part.SkippedSmall;
            Lighting ??= part.Lighting;
        }

        /// <summary>Visits an object and its subtree; with an owner, a crowd of children may be split over the cores.</summary>
        public void Visit(GameObject go, in Matrix4x4 parentWorld, bool isRoot, RenderList? owner, bool far = false)
        {
            if (!go.activeSelf || go.IsDestroyed) return;
            var t = go.transform;
            var local = LocalMatrix(t);
            var world = isRoot ? local : local * parentWorld;

            // One pass over the components finds what the first renderer and the first light would be.
            MeshRenderer? renderer = null;
            Lighting? light = null;
            var character = false;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (c is MeshRenderer r) renderer ??= r;
                else if (c is Lighting l) light ??= l;
                else if (c is Animator) character = true;
            }
            if (Lighting is null && light is { enabled: true }) Lighting = light;
            if (character && !far && View is { } lod) far = lod.TooSmall(world.Translation, CharacterRadius * LargestScale(world), lod.FarCharacterPixels);

            if (go.name == ShadowObjectName) AddShadow(world);
            else if (renderer is { enabled: true } && renderer.SharedMesh is { } mesh)
            {
                var shape = ShapeMatrix(renderer.size, renderer.offset, world);
                // A far character keeps its bones; what hangs on them (hands, feet, stains, buckles) must look larger to stay.
                var least = far && !IsBone(go.name) ? FarDetailFactor : 1f;
                if (View is { } view && view.TooSmall(shape.Translation, mesh.BoundingRadius * LargestScale(shape), view.MinPixels * least)) SkippedSmall++;
                else
                {
                    var uv = new Vector2(renderer.size.X, renderer.size.Z) * renderer.textureTiling;
                    Items.Add(new DrawItem(mesh, shape, renderer.color, renderer.texture, uv, far));
                    TriangleCount += mesh.triangleCount;
                }
            }

            var children = t.Children;
            if (owner != null && children.Count >= ParallelFrom)
            {
                owner.VisitInParts(this, children.Count, i => children[i].gameObject, world, isRoot: false, far);
                return;
            }
            for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, world, isRoot: false, owner, far);
        }

        private static bool IsBone(string name) => BoneNames.Contains(name);

        public void AddShadow(Matrix4x4 world)
        {
            var sx = new Vector3(world.M11, world.M12, world.M13).Length();
            var sz = new Vector3(world.M31, world.M32, world.M33).Length();
            var position = world.Translation + new Vector3(0f, ShadowLift, 0f);
            Shadows.Add(Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateTranslation(position));
        }
    }

    /// <summary>Scale, then rotation, then translation, written out rather than as two matrix products.</summary>
    private static Matrix4x4 LocalMatrix(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.localRotation);
        var s = t.localScale;
        if (s != Vector3.One)
        {
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        }
        m.Translation = t.localPosition;
        return m;
    }

    /// <summary>The renderer's shape matrix (scale by size, move by offset) times the object's world matrix.</summary>
    private static Matrix4x4 ShapeMatrix(Vector3 size, Vector3 offset, in Matrix4x4 world)
    {
        var m = world;
        m.Translation = Vector3.Transform(offset, world);
        m.M11 *= size.X; m.M12 *= size.X; m.M13 *= size.X;
        m.M21 *= size.Y; m.M22 *= size.Y; m.M23 *= size.Y;
        m.M31 *= size.Z; m.M32 *= size.Z; m.M33 *= size.Z;
        return m;
    }

    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
}
