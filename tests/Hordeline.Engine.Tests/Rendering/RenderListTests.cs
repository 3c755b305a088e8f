using System.Numerics;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Tests.Rendering;

public sealed class RenderListTests
{
    [Fact]
    public void CollectsShownShapesInWorldSpaceAndShadowObjectsAsDiscs()
    {
        using var runtime = TestRuntime.Create();
        var unit = runtime.Scene.CreateObject("unit");
        unit.transform.position = new Vector3(10, 0, 0);
        unit.transform.localScale = new Vector3(2, 2, 2);
        var body = runtime.Scene.CreateObject("body", unit.transform);
        var box = body.AddComponent<MeshRenderer>();
        box.size = new Vector3(0.5f, 1f, 0.5f);
        box.offset = new Vector3(0, 0.5f, 0);
        box.color = Color.FromHex("#FF000080");
        runtime.Scene.CreateObject("hidden", unit.transform).AddComponent<MeshRenderer>().enabled = false;
        var inactive = runtime.Scene.CreateObject("inactive", unit.transform);
        inactive.AddComponent<MeshRenderer>();
        inactive.SetActive(false);
        var shadow = runtime.Scene.CreateObject(RenderList.ShadowObjectName, unit.transform);
        shadow.transform.localScale = new Vector3(1.5f, 1f, 1f);
        shadow.AddComponent<MeshRenderer>();

        var list = new RenderList();
        list.Collect(runtime.Scene);

        var item = Assert.Single(list.Items);
        Assert.Same(PrimitiveMeshes.Box, item.mesh);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), item.color);
        // The offset is in the unit's scaled space: half a unit up, doubled.
        Assert.Equal(new Vector3(10, 1, 0), item.world.Translation);
        Assert.Equal(1f, new Vector3(item.world.M11, item.world.M12, item.world.M13).Length(), 4);

        var disc = Assert.Single(list.Shadows);
        Assert.Equal(3f, disc.M11, 4);
        Assert.Equal(2f, disc.M33, 4);
        Assert.Equal(RenderList.ShadowLift, disc.M42, 4);
    }

    [Theory]
    [InlineData(RenderList.ParallelFrom - 1)]
    [InlineData(RenderList.ParallelFrom * 5 + 3)]
    public void CrowdsAreGatheredInSceneOrderWhetherSplitOrNot(int count)
    {
        // A horde under one object and as many loose objects at the root: both orders must be the scene's own.
        var runtime = TestRuntime.Create();
        var horde = runtime.Scene.CreateObject("horde");
        for (var i = 0; i < count; i++)
        {
            var member = runtime.Scene.CreateObject("member", horde.transform);
            member.transform.localPosition = new Vector3(i, 0, 0);
            member.AddComponent<MeshRenderer>();
            runtime.Scene.CreateObject(RenderList.ShadowObjectName, member.transform);
            runtime.Scene.CreateObject("loose").AddComponent<MeshRenderer>().color = new Color(i / (float)count, 0f, 0f);
        }

        var list = new RenderList();
        list.Collect(runtime.Scene);

        Assert.Equal(2 * count, list.Items.Count);
        Assert.Equal(count, list.Shadows.Count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, list.Items[i].world.Translation.X, 4);
            Assert.Equal(i, list.Shadows[i].Translation.X, 4);
            Assert.Equal(i / (float)count, list.Items[count + i].color.r, 4);
        }
    }

    [Fact]
    public void AViewLeavesOutShapesTooSmallToSeeButKeepsNearOnesAndShadows()
    {
        var runtime = TestRuntime.Create();
        Shape(runtime, new Vector3(0, 0, 10), 0.1f);    // 0.1 across at 10: about 3.6 px of 360 px per unit
        Shape(runtime, new Vector3(0, 0, 200), 0.1f);   // the same at 200: a fifth of a pixel
        Shape(runtime, new Vector3(0, 0, 200), 20f);    // a wall at 200 stays
        Shape(runtime, new Vector3(0, 0, -5), 0.01f);   // behind the eye: the frustum's business, not size's
        runtime.Scene.CreateObject(RenderList.ShadowObjectName).transform.position = new Vector3(0, 0, 500);
        var view = new RenderView(Vector3.Zero, Vector3.UnitZ, PixelsPerUnitAtUnitDepth: 360f, MinPixels: 3f);

        var list = new RenderList();
        list.Collect(runtime.Scene, view);

        Assert.Equal([10f, 200f, -5f], list.Items.Select(i => i.world.Translation.Z));
        Assert.Equal(1, list.SkippedSmall);
        Assert.Single(list.Shadows);
        list.Collect(runtime.Scene);
        Assert.Equal(4, list.Items.Count);
    }

    private static void Shape(Runtime runtime, Vector3 at, float size)
    {
        var go = runtime.Scene.CreateObject("shape");
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().size = new Vector3(size);
    }

    [Theory]
    [InlineData(10f, 2)]    // near: the bone and the buckle
    [InlineData(120f, 1)]   // far: the bone alone; the buckle would pass the usual least size
    public void AFarCharacterKeepsItsBonesButNeedsLargerPartsBesides(float distance, int shapes)
    {
        var runtime = TestRuntime.Create();
        var character = runtime.Scene.CreateObject("character");
        character.transform.position = new Vector3(0, 0, distance);
        character.AddComponent<Animator>().enabled = false;
        var spine = runtime.Scene.CreateObject(HumanoidRig.Spine, character.transform);
        spine.AddComponent<MeshRenderer>().size = new Vector3(0.4f);
        var buckle = runtime.Scene.CreateObject("buckle", spine.transform);
        buckle.AddComponent<MeshRenderer>().size = new Vector3(0.18f);
        // At 120 the character looks 30 px tall (far), the spine 11.5 px across and the buckle 5.2 px: more than the
        // least size of 3, less than the 7.5 a far character's part needs.
        var view = new RenderView(Vector3.Zero, Vector3.UnitZ, PixelsPerUnitAtUnitDepth: 2000f, MinPixels: 3f, FarCharacterPixels: 40f);

        var list = new RenderList();
        list.Collect(runtime.Scene, view);

        Assert.Equal(shapes, list.Items.Count);
        // Only a far character's shapes may lose their small faces; a prop as far away keeps all of its own.
        Assert.All(list.Items, i => Assert.Equal(distance > 100f, i.far));
        var prop = runtime.Scene.CreateObject("crate");
        prop.transform.position = new Vector3(0, 0, distance);
        prop.AddComponent<MeshRenderer>().size = new Vector3(0.4f);
        list.Collect(runtime.Scene, view);
        Assert.False(list.Items[^1].far);
        Assert.All(list.Items.SkipLast(1), i => Assert.Equal(distance > 100f, i.far));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // face-on, in the middle of the view
    [InlineData(60f, 0f, 0f)]     // turned 60 degrees: half the pixels
    [InlineData(0f, 4f, 3f)]      // off to a corner, face-on to the view's forward
    [InlineData(-45f, -5f, 2f)]   // turned and off to a side
    public void TheLeastTriangleProductMatchesWhatATriangleCoversOnScreen(float turnDegrees, float x, float y)
    {
        // A small triangle at depth 10, projected by a pinhole of 800 px per unit at depth 1.
        const float ppu = 800f;
        var centre = new Vector3(x, y, 10f);
        var turn = Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f);
        Vector3[] corners = [new(-0.05f, -0.05f, 0f), new(0.05f, -0.05f, 0f), new(-0.05f, 0.05f, 0f)];
        var at = corners.Select(c => Vector3.Transform(c, turn) + centre).ToArray();
        Vector2 Project(Vector3 p) => new(ppu * p.X / p.Z, ppu * p.Y / p.Z);
        var (s0, s1, s2) = (Project(at[0]), Project(at[1]), Project(at[2]));
        var covered = MathF.Abs((s1.X - s0.X) * (s2.Y - s0.Y) - (s2.X - s0.X) * (s1.Y - s0.Y)) / 2f;
        var product = MathF.Abs(Vector3.Dot(Vector3.Cross(at[1] - at[0], at[2] - at[0]), Vector3.Zero - at[0]));

        // The product reaches the least for the covered pixels exactly when the face covers them (to a few percent).
        var least = RenderView.LeastTriangleProduct(covered, centre.Z, ppu);
        Assert.InRange(product / least, 0.97f, 1.03f);
        Assert.Equal(0f, RenderView.LeastTriangleProduct(covered, -1f, ppu));
        Assert.Equal(0f, RenderView.LeastTriangleProduct(0f, centre.Z, ppu));
    }

    [Theory]
    [InlineData(100f, 0f, 6)]     // far, no least size: the three faces turned to the eye
    [InlineData(100f, 0.3f, 6)]   // the top, seen almost edge-on, covers about 0.6 px
    [InlineData(100f, 2f, 4)]     // the top goes; the side turned 60 degrees away (2.9 px) stays
    [InlineData(100f, 4f, 2)]     // only the face turned towards the eye (5 px) is left
    [InlineData(100f, 40f, 0)]
    [InlineData(5f, 4f, 6)]       // near, every face is hundreds of pixels
    public void ASmallBoxLosesItsSmallestFacesWholeAndNeverItsBackFaces(float depth, float leastFacePixels, int triangles)
    {
        // A box 0.3 across, turned 30 degrees, a tenth of its depth below the eye's line, in graphics space (the
        // view looks along -z), as the batches see a copy: 800 px per unit at depth 1.
        const float ppu = 800f;
        var centre = new Vector3(0f, -0.1f * depth, -depth);
        var place = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateRotationY(30f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
        var box = PrimitiveMeshes.Box;
        var corners = box.vertices.ToArray().Select(v => Vector3.Transform(GraphicsSpace.ToGraphics(v), place)).ToArray();
        var least = RenderView.LeastTriangleProduct(0.5f * leastFacePixels, depth, ppu);
        var into = new ushort[box.indices.Length];

        var written = VisibleFaces.Select(corners, box.indices, Vector3.Zero, least, baseVertex: 100, into);

        Assert.Equal(3 * triangles, written);
        Assert.All(into.Take(written), i => Assert.InRange(i, 100, 107));
        // Every kept triangle faces the eye (counter-clockwise on screen).
        for (var t = 0; t < written; t += 3)
        {
            var (a, b, c) = (corners[into[t] - 100], corners[into[t + 1] - 100], corners[into[t + 2] - 100]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -a) > 0f);
        }
    }
}
