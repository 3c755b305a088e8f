/*
 * Checks that disposing a runtime also disposes its physics world, clears the current runtime, and
 * makes later steps and scene loads throw.
 */
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Core;

public sealed class RuntimeDisposeTests
{
    [Fact]
    public void DisposingARuntimeFreesItsPhysicsWorldAndStopsIt()
    {
        var runtime = TestRuntime.Create();
        var world = runtime.Physics();
        runtime.Scene.CreateObject("box").AddComponent<BoxCollider>();
        runtime.Frames(2);

        runtime.Dispose();
        // Repeated on purpose: a second disposal must do nothing and not throw.
        runtime.Dispose();

        Assert.True(world.JitterWorld.IsDisposed);
        Assert.Null(Runtime.Current);
        Assert.Throws<ObjectDisposedException>(() => runtime.Step(TestRuntime.Frame));
        Assert.Throws<ObjectDisposedException>(() => runtime.LoadSceneNow("test"));
    }
}
