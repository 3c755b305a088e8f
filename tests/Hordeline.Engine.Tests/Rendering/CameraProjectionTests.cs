using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Tests.Rendering;

// A 200x100 screen and a 90 degree vertical view: one unit ahead spans 1 unit up to the top edge and 2 units right
// to the right edge, so screen points can be worked out by hand.
public sealed class CameraProjectionTests
{
    private static Camera MakeCamera(Runtime runtime, Vector3 position, Vector3 euler)
    {
        var go = runtime.Scene.CreateObject("Main Camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        camera.nearClipPlane = 0.5f;
        return camera;
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> HandWorked => new()
    {
        // camera position, camera euler angles, world point, expected screen point (x, y, depth)
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(100, 50, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(4, 2, 2), new Vector3(200, 100, 2) },
        { Vector3.Zero, Vector3.Zero, new Vector3(-4, -2, 2), new Vector3(0, 0, 2) },
        { Vector3.Zero, Vector3.Zero, new Vector3(-6, 3, 3), new Vector3(0, 100, 3) },
        // Yawed right a quarter turn: forward is +x and the camera's right is -z.
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, 0), new Vector3(100, 50, 10) },
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, -10), new Vector3(150, 50, 10) },
        // Pitched 45 degrees down from (1, 2, 3): a point level with the camera sits on the top edge.
        { new Vector3(1, 2, 3), new Vector3(45, 0, 0), new Vector3(1, 2, 13), new Vector3(100, 100, 7.0710678f) },
        { new Vector3(1, 2, 3), new Vector3(45, 0, 0), new Vector3(1, -8, 13), new Vector3(100, 50, 14.142136f) },
    };

    [Theory]
    [MemberData(nameof(HandWorked))]
    public void WorldToScreenPointMatchesHandWorkedView(Vector3 position, Vector3 euler, Vector3 world, Vector3 expected)
    {
        var camera = MakeCamera(TestRuntime.Create(), position, euler);
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, screen.X, 3);
        Assert.Equal(expected.Y, screen.Y, 3);
        Assert.Equal(expected.Z, screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(HandWorked))]
    public void ScreenPointToRayPassesThroughTheWorldPointOfThatScreenPoint(Vector3 position, Vector3 euler, Vector3 world, Vector3 expected)
    {
        var camera = MakeCamera(TestRuntime.Create(), position, euler);
        var ray = camera.ScreenPointToRay(new Vector2(expected.X, expected.Y));
        Assert.Equal(1f, ray.direction.Length(), 4);
        var toPoint = Vector3.Normalize(world - position);
        Assert.True(Vector3.Distance(toPoint, ray.direction) < 1e-4f, $"ray {ray.direction} does not point at {toPoint}");
        // The ray starts on the near plane, in front of the camera.
        Assert.Equal(camera.nearClipPlane, Vector3.Dot(ray.origin - position, camera.transform.forward), 4);
    }

    [Fact]
    public void PointBehindTheCameraHasNegativeDepth()
    {
        var camera = MakeCamera(TestRuntime.Create(), Vector3.Zero, new Vector3(0, 90, 0));
        Assert.True(camera.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0);
    }

    [Fact]
    public void ProjectionFollowsTheScreenSizeTheHostSets()
    {
        using var runtime = TestRuntime.Create();
        var camera = MakeCamera(runtime, Vector3.Zero, Vector3.Zero);
        Screen.SetSize(runtime, 400, 100);
        // Twice as wide: the right edge is now 4 units out at a depth of 1.
        Assert.Equal(400f, camera.WorldToScreenPoint(new Vector3(4, 0, 1)).X, 3);
        Assert.Equal(4f, camera.aspect, 5);
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneOfItsOwnRuntime()
    {
        using var a = TestRuntime.Create();
        var first = MakeCamera(a, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(a, Vector3.One, Vector3.Zero);
        using var b = TestRuntime.Create();
        Assert.Null(Camera.MainOf(b));
        Assert.Same(first, Camera.MainOf(a));
        first.enabled = false;
        Assert.Same(second, Camera.MainOf(a));
        a.MakeCurrent();
        Assert.Same(second, Camera.main);
        a.Scene.DestroyImmediate(second.gameObject);
        Assert.Null(Camera.MainOf(a));
    }
}
