/*
 * Runs emitters inside a scripted scene and checks how many particles live, where they go and when
 * an effect ends. Several tests share one setup, a flame with a smoke emitter on a child object,
 * and each advances its own runtime before reading the live particles. Counts follow from rate
 * times lifetime, so changing a number in the setup shifts the expected ranges.
 */
using System.Numerics;
using Hordeline.Engine.Effects;

namespace Hordeline.Engine.Tests.Effects;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// The emitters are assigned inside the scene callback, so they are usable only once
    /// LoadSceneNow has built the scene. The caller owns the returned runtime and disposes it.
    /// </summary>
    private static (Runtime runtime, ParticleEmitter root, ParticleEmitter child) FlameWithSmoke(ulong seed = 7)
    {
        var runtime = TestContent.NewRuntime(seed);
        ParticleEmitter root = null!, child = null!;
        runtime.RegisterScene("s", scene =>
        {
            var go = scene.CreateObject("flame");
            root = go.AddComponent<ParticleEmitter>();
            root.rate = 60f;
            // Equal bounds fix the lifetime, so the steady count is 60 per second times 0.5 s,
            // about 30 particles.
            root.lifetimeMin = root.lifetimeMax = 0.5f;
            root.speedMin = 2f;
            root.speedMax = 4f;
            root.spread = 20f;
            var smoke = scene.CreateObject("smoke", go.transform);
            child = smoke.AddComponent<ParticleEmitter>();
            child.rate = 20f;
            child.lifetimeMin = 0.8f;
            child.lifetimeMax = 1.2f;
            child.gravity = -0.2f;
        });
        runtime.LoadSceneNow("s");
        return (runtime, root, child);
    }

    [Fact]
    public void StopReachesChildrenAndTheirParticlesFinishTheirLives()
    {
        var (runtime, root, child) = FlameWithSmoke();
        using var owned = runtime;
        runtime.Run(1f);
        Assert.InRange(root.particleCount, 25, 35);
        Assert.True(child.particleCount > 0);

        root.Stop();
        Assert.False(root.isEmitting);
        Assert.False(child.isEmitting);
        // An emitter still counts as playing while its particles live, even though it emits no
        // more.
        Assert.True(child.isPlaying);
        // Outlasts the longest smoke lifetime of 1.2 s, so even a particle born just before the
        // stop is gone.
        runtime.Run(1.3f);
        Assert.Equal(0, root.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(root.isPlaying);

        // Play reaches the child as Stop did; at 20 per second it has emitted again within 0.2 s.
        root.Play();
        runtime.Run(0.2f);
        Assert.True(child.particleCount > 0);
    }

    [Fact]
    public void StopWithoutChildrenLeavesThemEmitting()
    {
        var (runtime, root, child) = FlameWithSmoke();
        using var owned = runtime;
        runtime.Run(0.5f);
        // Clearing empties the flame at once instead of letting its particles age out, while the
        // smoke carries on.
        root.Stop(withChildren: false, clear: true);
        Assert.Equal(0, root.particleCount);
        Assert.True(child.isEmitting);
    }

    [Fact]
    public void BurstAppearsInTheFrameTheEffectStartsAndAOneOffEmitterEnds()
    {
        using var runtime = TestContent.NewRuntime();
        ParticleEmitter blood = null!;
        runtime.RegisterScene("s", scene =>
        {
            // Built and configured outside the scene and adopted last, so the bursts are in place
            // before the effect starts.
            var go = new GameObject("bloodSpurt");
            blood = go.AddComponent<ParticleEmitter>();
            blood.looping = false;
            blood.duration = 0.2f;
            // With no steady emission, the bursts alone account for the counts of 12 and then 12 +
            // 3 = 15.
            blood.rate = 0f;
            blood.bursts.Add(new ParticleBurst { time = 0f, count = 12 });
            blood.bursts.Add(new ParticleBurst { time = 0.1f, count = 3 });
            blood.gravity = 1f;
            blood.destroyWhenDone = true;
            scene.Adopt(go);
        });
        runtime.LoadSceneNow("s");
        runtime.Step(1f / 60f);
        Assert.Equal(12, blood.particleCount);
        var start = blood.LiveParticles()[0];
        // One frame plus 0.2 s passes both the second burst at 0.1 s and the end of the 0.2 s
        // duration, while the first burst is still alive.
        runtime.Run(0.2f);
        Assert.Equal(15, blood.particleCount);
        Assert.False(blood.isEmitting);
        Assert.True(blood.LiveParticles().ToArray().Average(p => p.velocity.Y) < start.velocity.Y);
        runtime.Run(1.2f);
        Assert.True(blood.gameObject.IsDestroyed);
    }

    [Fact]
    public void SameSeedGivesTheSameSparks()
    {
        var (a, rootA, _) = FlameWithSmoke(seed: 42);
        using var ownedA = a;
        var (b, rootB, _) = FlameWithSmoke(seed: 42);
        using var ownedB = b;
        a.Run(0.75f);
        b.Run(0.75f);
        // Compares exact positions in order, so a changed sequence of random draws fails as surely
        // as a changed count.
        Assert.Equal(rootA.LiveParticles().ToArray().Select(p => p.position), rootB.LiveParticles().ToArray().Select(p => p.position));
    }

    [Fact]
    public void ParticlesStayInsideTheConeAroundForward()
    {
        var (runtime, root, _) = FlameWithSmoke();
        using var owned = runtime;
        // A yaw of 90 degrees turns forward from +Z to +X, which is why the cone is measured
        // around UnitX.
        root.transform.rotation = Rotation.Euler(0, 90, 0);
        runtime.Run(0.3f);
        // The spread is an angle from the axis, not the full width: cos 20° is about 0.94, and the
        // small slack absorbs rounding.
        var cos = MathF.Cos(20f * Scalar.Deg2Rad) - 1e-4f;
        foreach (var p in root.LiveParticles().ToArray())
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitX) >= cos);
    }

    [Fact]
    public void FrozenTimeFreezesParticles()
    {
        var (runtime, root, _) = FlameWithSmoke();
        using var owned = runtime;
        runtime.Run(0.3f);
        runtime.Clock.timeScale = 0f;
        var before = root.LiveParticles().ToArray();
        runtime.Run(0.5f);
        // Sequences of different length are unequal too, so this also shows that nothing was
        // emitted or expired while time stood still.
        Assert.Equal(before.Select(p => p.position), root.LiveParticles().ToArray().Select(p => p.position));
    }

    [Fact]
    public void BadSettingsAreReportedWithTheObjectsName()
    {
        var (runtime, root, _) = FlameWithSmoke();
        using var owned = runtime;
        root.lifetimeMin = 0f;
        // Leaving the child out means that the error comes from the flame's own settings.
        var e = Assert.Throws<InvalidOperationException>(() => root.Play(withChildren: false));
        Assert.Contains("'flame'", e.Message);
    }
}
