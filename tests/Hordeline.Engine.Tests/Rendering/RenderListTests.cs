using System.Numerics;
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
}
