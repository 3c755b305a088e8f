using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

public sealed class SceneReloadTests
{
    private sealed class Manager : Behaviour
    {
        public static int curLevel = -1;
        public static readonly SingleInstance<Manager> Single = new();
        public int counter;

        [ClassStateReset]
        private static void ResetClassState() => curLevel = -1;
    }

    [Fact]
    public void ReloadAtEndOfFrameKeepsClassStateAndClockAndRebuildsObjects()
    {
        var rt = TestRuntime.Create();
        rt.RegisterScene("main", s => s.CreateObject("manager").AddComponent<Manager>());
        rt.LoadSceneNow("main");
        var first = Manager.Single.Get()!;
        first.counter = 5;
        Manager.curLevel = 3;
        rt.Frames(30);

        rt.LoadScene("main");
        Assert.Same(first, Manager.Single.Get());
        rt.Step(TestRuntime.Frame);

        var second = Manager.Single.Get()!;
        Assert.NotSame(first, second);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Equal(0, second.counter);
        Assert.Equal(3, Manager.curLevel);
        Assert.Equal(31f / 60f, rt.Clock.time, 4);

        ClassStateResetAttribute.ResetAll(typeof(SceneReloadTests).Assembly);
        Assert.Equal(-1, Manager.curLevel);
    }

    [Fact]
    public void TwoRuntimesKeepTheirOwnSingleInstances()
    {
        var a = TestRuntime.Create(build: s => s.CreateObject("m").AddComponent<Manager>());
        var b = TestRuntime.Create(build: s => s.CreateObject("m").AddComponent<Manager>());
        b.MakeCurrent();
        var inB = Manager.Single.Get();
        a.MakeCurrent();
        var inA = Manager.Single.Get();
        Assert.NotSame(inA, inB);
        Assert.Same(a, inA!.Runtime);
    }
}
