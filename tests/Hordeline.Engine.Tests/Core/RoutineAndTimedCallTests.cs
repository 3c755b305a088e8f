/*
 * Tests coroutines and calls scheduled by method name, both of which wait on game time instead of
 * real time. Waiter supplies the routines and records what happened: Marks gets times or negative
 * step numbers, Fired counts timed calls. Each test starts or schedules work, advances a number of
 * 60-per-second frames, then reads those two fields. Frame counts mostly run slightly past a due
 * time, so rounding at the boundary does not decide the result.
 */
using System.Collections;
using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

public sealed class RoutineAndTimedCallTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<float> Marks = new();
        public int Fired;

        /// <summary>
        /// Marks the time before waiting, so starting the routine already leaves one entry and n
        /// completed waits leave n + 1.
        /// </summary>
        public IEnumerator Tick(float every)
        {
            while (true)
            {
                Marks.Add(Time.time);
                yield return new WaitForSeconds(every);
            }
        }

        public IEnumerator Outer()
        {
            Marks.Add(-1);
            yield return Inner();
            Marks.Add(-3);
        }

        private IEnumerator Inner()
        {
            Marks.Add(-2);
            yield return new WaitForSeconds(0.1f);
        }

        public void Ring() => Fired++;

        public IEnumerator StopsItselfAndEnds()
        {
            yield return new WaitForSeconds(0.1f);
            // Called from inside the running routine. The current step still carries on to the
            // mark below, and the routine then ends.
            StopAllCoroutines();
            Marks.Add(Time.time);
        }
    }

    private static (Runtime, Waiter) Setup()
    {
        var rt = TestRuntime.Create();
        var w = rt.Scene.CreateObject("w").AddComponent<Waiter>();
        return (rt, w);
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitInsideStartAndResumesOnGameTime()
    {
        var (rt, w) = Setup();
        w.StartCoroutine(w.Tick(0.5f));
        Assert.Single(w.Marks);
        rt.Frames(60);
        // Sixty frames make one second, so the waits end at 0.5 and 1. Rounding absorbs the error
        // from adding up frame lengths.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, w.Marks.Select(m => MathF.Round(m, 3)));
    }

    [Fact]
    public void TimeScaleZeroFreezesWaitsAndTimedCalls()
    {
        var (rt, w) = Setup();
        w.StartCoroutine(w.Tick(0.5f));
        w.Invoke(nameof(Waiter.Ring), 0.25f);
        rt.Clock.timeScale = 0f;
        rt.Frames(120);
        Assert.Single(w.Marks);
        Assert.Equal(0, w.Fired);
        Assert.Equal(0f, rt.Clock.time);

        rt.Clock.timeScale = 1f;
        // Sixteen frames are about 0.267 s, enough for the call due at 0.25. The 120 frozen frames
        // counted for nothing.
        rt.Frames(16);
        Assert.Equal(1, w.Fired);
    }

    [Fact]
    public void NestedRoutineRunsInsideItsCaller()
    {
        var (rt, w) = Setup();
        w.StartCoroutine(w.Outer());
        Assert.Equal(new[] { -1f, -2f }, w.Marks);
        // Seven frames are about 0.117 s, past the inner 0.1 s wait; the outer routine then
        // continues after its yield.
        rt.Frames(7);
        Assert.Equal(new[] { -1f, -2f, -3f }, w.Marks);
    }

    [Fact]
    public void StoppedRoutinesAndCancelledCallsNeverRun()
    {
        var (rt, w) = Setup();
        var r = w.StartCoroutine(w.Tick(0.1f));
        w.Invoke(nameof(Waiter.Ring), 0.2f);
        w.Invoke(nameof(Waiter.Ring), 0.3f);
        w.StopCoroutine(r);
        // One cancel by name removes both pending calls.
        w.CancelInvoke(nameof(Waiter.Ring));
        rt.Frames(60);
        Assert.Single(w.Marks);
        Assert.Equal(0, w.Fired);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void RoutineThatStopsItselfOnItsLastStepEndsQuietly()
    {
        var (rt, w) = Setup();
        var r = w.StartCoroutine(w.StopsItselfAndEnds());
        rt.Frames(12);
        Assert.True(r.IsFinished);
        Assert.Single(w.Marks);
        Assert.Equal(0, rt.Routines.ActiveCount);
    }

    [Fact]
    public void TimedCallFiresWhenDisabledButNotOnceItsObjectIsGone()
    {
        var (rt, w) = Setup();
        w.Invoke(nameof(Waiter.Ring), 0.1f);
        w.enabled = false;
        rt.Frames(10);
        Assert.Equal(1, w.Fired);

        w.Invoke(nameof(Waiter.Ring), 0.1f);
        // The object goes at the end of the first frame, before the call is due at 0.1 s.
        rt.Scene.Destroy(w.gameObject);
        rt.Frames(10);
        Assert.Equal(1, w.Fired);
    }

    [Fact]
    public void DeactivatingStopsRoutinesButDisablingDoesNot()
    {
        var (rt, w) = Setup();
        w.StartCoroutine(w.Tick(0.1f));
        w.enabled = false;
        // About 0.217 s: marks at the start and near 0.1 and 0.2 give three, so disabling the
        // component stopped nothing.
        rt.Frames(13);
        Assert.Equal(3, w.Marks.Count);

        w.gameObject.SetActive(false);
        rt.Frames(30);
        Assert.Equal(3, w.Marks.Count);
    }

    [Fact]
    public void RepeatingCallKeepsItsRateUntilCancelled()
    {
        var (rt, w) = Setup();
        w.InvokeRepeating(nameof(Waiter.Ring), 0.5f, 0.25f);
        // About 1.017 s covers firings at 0.5, 0.75 and 1, hence three.
        rt.Frames(61);
        Assert.Equal(3, w.Fired);
        w.CancelInvoke();
        rt.Frames(60);
        Assert.Equal(3, w.Fired);
    }

    [Fact]
    public void UnknownMethodNameIsRefusedWithItsName()
    {
        var (_, w) = Setup();
        // The name is checked when scheduling, so the error comes here and not a second later.
        var e = Assert.Throws<ArgumentException>(() => w.Invoke("SetCompleted", 1f));
        Assert.Contains("SetCompleted", e.Message);
    }
}
