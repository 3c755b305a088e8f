/*
 * Tests which state belongs to a runtime and which to a scene's objects. Manager has a static
 * level kept per runtime and a static lookup for its single instance, both answering for the
 * runtime current on the calling thread. Tests therefore create runtimes or call MakeCurrent
 * before reading them. Reloading a scene replaces the objects but keeps the per-runtime level and
 * the clock.
 */
using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

public sealed class SceneReloadTests
{
    private sealed class Manager : Behaviour
    {
        private sealed class ClassLevel
        {
            public int curLevel = -1;
        }

        private static readonly ClassState<ClassLevel> state = new();
        public static readonly SingleInstance<Manager> Single = new();
        public int counter;

        /// <summary>
        /// Looks static to callers, but each access goes to the current runtime's own ClassLevel,
        /// which begins at -1. Without a current runtime on the thread it throws.
        /// </summary>
        public static int curLevel { get => state.Current.curLevel; set => state.Current.curLevel = value; }
    }

    [Fact]
    public void ReloadAtEndOfFrameKeepsClassStateAndClockAndRebuildsObjects()
    {
        using var rt = TestRuntime.Create();
        rt.RegisterScene("main", s => s.CreateObject("manager").AddComponent<Manager>());
        rt.LoadSceneNow("main");
        var first = Manager.Single.Get()!;
        first.counter = 5;
        Manager.curLevel = 3;
        rt.Frames(30);

        // Only requests the reload. The old manager is still found until the step finishes, when
        // the scene is rebuilt.
        rt.LoadScene("main");
        Assert.Same(first, Manager.Single.Get());
        rt.Step(TestRuntime.Frame);

        var second = Manager.Single.Get()!;
        Assert.NotSame(first, second);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Equal(0, second.counter);
        Assert.Equal(3, Manager.curLevel);
        // Thirty frames before the reload and one during it: the clock runs on instead of
        // restarting.
        Assert.Equal(31f / 60f, rt.Clock.time, 4);

        // Creating a runtime also makes it current, so the level reads -1 here until the first
        // runtime is made current again.
        using var restarted = TestRuntime.Create();
        Assert.Equal(-1, Manager.curLevel);
        rt.MakeCurrent();
        Assert.Equal(3, Manager.curLevel);
    }

    [Fact]
    public void RuntimesOnTwoThreadsKeepTheirOwnClassState()
    {
        var seen = new int[2];
        using var bothWrote = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var rt = TestRuntime.Create();
            Manager.curLevel = 10 + i;
            // Neither thread reads back until both have written, so a value shared between them
            // would show up as a wrong result in at least one slot.
            bothWrote.SignalAndWait();
            rt.Frames(20);
            seen[i] = Manager.curLevel;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal([10, 11], seen);
    }

    [Fact]
    public void ClassStateWithNoRuntimeOnTheThreadIsAnError()
    {
        var error = (Exception?)null;
        // A fresh thread has no current runtime, whatever the test's own thread has been left
        // with.
        var thread = new Thread(() => error = Record.Exception(() => Manager.curLevel));
        thread.Start();
        thread.Join();
        Assert.Contains("no runtime", Assert.IsType<InvalidOperationException>(error).Message);
    }

    [Fact]
    public void TwoRuntimesKeepTheirOwnSingleInstances()
    {
        using var a = TestRuntime.Create(build: s => s.CreateObject("m").AddComponent<Manager>());
        using var b = TestRuntime.Create(build: s => s.CreateObject("m").AddComponent<Manager>());
        b.MakeCurrent();
        var inB = Manager.Single.Get();
        a.MakeCurrent();
        var inA = Manager.Single.Get();
        Assert.NotSame(inA, inB);
        Assert.Same(a, inA!.Runtime);
    }

    public static TheoryData<string> Arrivals => new() { "added", "created", "copied", "activated", "moved under an active parent", "copied in late" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void ASingleInstanceNotFoundIsFoundOnceOneArrives(string how)
    {
        using var rt = TestRuntime.Create(build: s =>
        {
            s.CreateObject("empty");
            s.CreateObject("holder").SetActive(false);
        });
        var scene = rt.Scene;
        var template = new GameObject("template");
        template.AddComponent<Manager>();
        var shelf = scene.CreateObject("shelf");
        shelf.SetActive(false);
        // This copy waits under an inactive parent, so it exists but must not be found. Two of the
        // cases below wake it.
        var shelved = scene.Instantiate(template, shelf.transform);
        var level = scene.CreateObject("level");
        level.SetActive(false);
        var lazyTemplate = new GameObject("lazyTemplate");
        lazyTemplate.transform.AttachChildRaw(template.transform);
        // Gives the inactive level children that are to be copied from the lazy template only
        // later; activating the level brings in a manager.
        level.transform.DeferChildren(lazyTemplate);

        // Asking before the arrival makes the lookup record a miss. Asking again after two frames
        // checks that none of the waiting managers counts yet.
        Assert.Null(Manager.Single.Get());
        rt.Frames(2);
        Assert.Null(Manager.Single.Get());

        switch (how)
        {
            case "added": scene.Find("empty")!.AddComponent<Manager>(); break;
            case "created": scene.CreateObject("new").AddComponent<Manager>(); break;
            case "copied": scene.Instantiate(template); break;
            case "activated": shelf.SetActive(true); break;
            // With no parent it becomes a root object, so the inactive shelf no longer holds it
            // back.
            case "moved under an active parent": shelved.transform.SetParent(null); break;
            case "copied in late": level.SetActive(true); break;
        }
        Assert.NotNull(Manager.Single.Get());
    }
}
