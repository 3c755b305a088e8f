/*
 * Covers a routine that deactivates its own object, which stops the object's routines while this
 * one is still running. The step must finish normally and leave no routine counted as active.
 */
using System.Collections;

namespace Hordeline.Engine.Tests.Core;

public sealed class RoutineSelfDeactivationTests
{
    private sealed class SwitchesItselfOff : Behaviour
    {
        public bool ranAfter;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(0.5f);
            gameObject.SetActive(false);
            ranAfter = true;
        }
    }

    [Fact]
    public void ARoutineWhoseLastStepDeactivatesItsObjectEndsQuietly()
    {
        using var runtime = TestRuntime.Create();
        var go = runtime.Scene.CreateObject("Fire");
        var b = go.AddComponent<SwitchesItselfOff>();
        // One second of frames, well past the routine's half-second wait.
        runtime.Frames(60);
        Assert.False(go.activeSelf);
        Assert.True(b.ranAfter);
        Assert.Equal(0, runtime.Routines.ActiveCount);
    }
}
