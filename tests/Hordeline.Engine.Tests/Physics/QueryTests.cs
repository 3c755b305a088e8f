/*
 * Checks the world's rays, segments and sphere overlaps against shapes whose faces lie at known
 * places, so each expected distance can be worked out by hand. Most tests start from Row, three
 * unit boxes along z, and probe just short of or just past a face to pin the limits. The later
 * ones query other shapes: a sloping height field, a capsule turned along each axis and a static
 * box moved by itself and by its parent.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Unit boxes centred at z = 5, 10 and 15 on the x axis line; the one at 10 is on layer 8.</summary>
    private static PhysicsFixture Row()
    {
        var f = new PhysicsFixture(ground: false);
        f.Box("near", new Vector3(0, 0, 5), Vector3.One);
        f.Box("zombie", new Vector3(0, 0, 10), Vector3.One, layer: 8);
        f.Box("far", new Vector3(0, 0, 15), Vector3.One);
        return f;
    }

    [Fact]
    public void RayReportsTheNearestHitWithPointNormalAndDistance()
    {
        using var f = Row();
        // The direction is three units long on purpose: the distance must still come back as 4.5,
        // the near box's face at 5 - 0.5, and not scaled by that length.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ * 3, out var hit));
        Assert.Equal("near", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: LayerMask.Of(8)));
        Assert.Equal("zombie", hit.collider.name);
        // One hundredth short of the face at 4.5; the next ray passes one hundredth beside the
        // box's half width of 0.5.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 4.49f));
        Assert.False(f.World.Raycast(new Vector3(0.51f, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void RayAllReportsEveryColliderWithinItsLengthNearestFirst()
    {
        using var f = Row();
        // The faces are at 4.5, 9.5 and 14.5, so a length of 12 reaches two of the three.
        var hits = f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 12f);
        Assert.Equal(["near", "zombie"], hits.Select(h => h.collider.name));
        Assert.Equal(3, f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);
    }

    [Fact]
    public void QueriesSkipDisabledColliderIgnoreRayLayerAndTriggersByDefault()
    {
        using var f = Row();
        // Each box is hidden for a different reason (disabled, ignored layer, trigger), so the
        // default ray below must respect all three to find nothing.
        f.Scene.Find("near")!.GetComponent<BoxCollider>()!.enabled = false;
        f.Scene.Find("zombie")!.layer = LayerMask.IgnoreRaycastLayer;
        var far = f.Scene.Find("far")!.GetComponent<BoxCollider>()!;
        far.isTrigger = true;
        f.Step();
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Asking for triggers does not bring back the ignored layer, so the ray passes the zombie
        // and reports the far box.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, hitTriggers: true));
        Assert.Equal("far", hit.collider.name);
        // An explicit mask of everything includes the ignored layer, while triggers are still
        // skipped.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: LayerMask.Everything));
        Assert.Equal("zombie", hit.collider.name);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(15.6f, true)]
    public void SegmentTestSeesOnlyWhatCrossesItsEnds(float endZ, bool blocked)
    {
        using var f = Row();
        // The near box spans z = 4.5 to 5.5: a segment ending at 4.4 stops before it, one ending
        // at 4.6 ends inside it, and one ending at 15.6 passes through the whole row.
        Assert.Equal(blocked, f.World.Linecast(Vector3.Zero, new Vector3(0, 0, endZ)));
    }

    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(-0.01f, false)]
    public void SphereOverlapAtTheEdgeOfItsRadius(float reach, bool expected)
    {
        // A sphere of radius 5 whose surface ends just inside or just outside a box's face at z = 5.
        using var f = new PhysicsFixture(ground: false);
        f.Box("crate", new Vector3(0, 0, 5.5f), Vector3.One);
        var found = f.World.OverlapSphere(new Vector3(0, 0, reach), 5f);
        // Asks for exactly one, so reporting the crate twice would fail as well.
        Assert.Equal(expected, found.Length == 1);
    }

    [Fact]
    public void SphereOverlapFindsEveryColliderOnceInADeterministicOrder()
    {
        using var f = Row();
        var trigger = f.Box("volume", new Vector3(0, 1, 10), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        // The sphere spans z = 4.4 to 15.6 and so touches the whole row. The expected order is the
        // order of creation, not of distance: the zombie lies at the sphere's centre yet comes
        // second. Unlike rays, overlaps include triggers unless told otherwise.
        var found = f.World.OverlapSphere(new Vector3(0, 0, 10), 5.6f);
        Assert.Equal(["near", "zombie", "far", "volume"], found.Select(c => c.name));
        Assert.Equal(3, f.World.OverlapSphere(new Vector3(0, 0, 10), 5.6f, hitTriggers: false).Length);
        Assert.Equal(["zombie"], f.World.OverlapSphere(new Vector3(0, 0, 10), 5.6f, LayerMask.Of(8)).Select(c => c.name));
    }

    [Fact]
    public void RayFromInsideAColliderDoesNotHitIt()
    {
        using var f = Row();
        // The ray starts at the centre of the near box, which must not be reported either at the
        // origin or where the ray leaves it.
        Assert.True(f.World.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));
        Assert.Equal("zombie", hit.collider.name);
    }

    [Fact]
    public void HeightFieldGroundHoldsABoxAndAnswersRays()
    {
        using var f = new PhysicsFixture(ground: false);
        // With a spacing of 1, 21 samples a side cover 20 m, and the object's offset of -10
        // centres them on the origin. The ground climbs 0.05 per metre along x.
        var heights = new float[21, 21];
        for (var x = 0; x < 21; x++)
            for (var z = 0; z < 21; z++) heights[x, z] = 0.05f * x;
        var ground = f.Scene.CreateObject("terrain");
        ground.transform.position = new Vector3(-10, 0, -10);
        ground.AddComponent<MeshCollider>().SetHeightField(heights, 1f);
        Assert.True(f.World.Raycast(new Vector3(0.3f, 5, 0.3f), -Vector3.UnitY, out var hit));
        // World x = 0.3 is 10.3 from the field's edge, between two samples, so the height must be
        // interpolated: 0.05 * 10.3 = 0.515.
        Assert.InRange(hit.point.Y, 0.05f * 10.3f - 0.001f, 0.05f * 10.3f + 0.001f);
        var rb = f.DynamicBox("crate", new Vector3(0.3f, 3, 0.3f));
        f.Run(3f);
        // Resting on the slope where it was dropped, the crate's centre would be near 1.0. The
        // range leaves room for sliding or tilting but not for falling through.
        Assert.InRange(rb.transform.position.Y, 0.5f, 1.2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CapsuleLiesAlongItsDirectionAxisAboutItsCentre(int direction)
    {
        using var f = new PhysicsFixture(ground: false);
        var go = f.Scene.CreateObject("capsule");
        go.transform.position = new Vector3(10, 0, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3f;
        capsule.direction = direction;
        capsule.center = new Vector3(0, 0, 1);
        var along = direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        // Any axis at right angles to the capsule will do: Y serves for X and Z, and X for Y.
        var across = direction == 1 ? Vector3.UnitX : Vector3.UnitY;
        // The object's position plus the collider's centre offset, about which the capsule must
        // lie.
        var middle = new Vector3(10, 0, 1);
        Assert.True(f.World.Raycast(middle + along * 5, -along, out var end));
        // 5 - 3.5 leaves 1.5, half the height, so the height includes the caps. The ray from the
        // side stops at 4.5, one radius from the middle.
        Assert.Equal(3.5f, end.distance, 3);
        Assert.True(f.World.Raycast(middle + across * 5, -across, out var side));
        Assert.Equal(4.5f, side.distance, 3);
    }

    [Fact]
    public void StaticColliderFollowsItsTransformAndItsParent()
    {
        using var f = new PhysicsFixture(ground: false);
        var rig = f.Scene.CreateObject("rig");
        var post = f.Box("post", Vector3.Zero, Vector3.One);
        post.transform.SetParent(rig.transform);
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        post.transform.localPosition = new Vector3(3, 0, 0);
        f.Step();
        // The old place must be empty too; a collider only added at the new place would still be
        // hit here.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.True(f.World.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY));
        // Only the parent moves: the post's local position stays (3, 0, 0), and its world position
        // becomes (3, 0, 4).
        rig.transform.position = new Vector3(0, 0, 4);
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(3, 5, 4), -Vector3.UnitY, out var hit));
        Assert.Equal("post", hit.collider.name);
    }
}
