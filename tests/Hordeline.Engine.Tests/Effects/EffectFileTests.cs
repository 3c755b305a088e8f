/*
 * Loads the game's effect files through the general content library and checks that they work in a
 * scene. The library is loaded once, on first use, and its templates are shared by the tests,
 * while each test makes its own runtime. Effects are judged by live particle counts and by whether
 * they remove themselves. A separate test feeds in a bad file to check the error report.
 */
using System.Numerics;
using Hordeline.Engine.Content;
using Hordeline.Engine.Effects;

namespace Hordeline.Engine.Tests.Effects;

public sealed class EffectFileTests
{
    // The effect files need no game types, so the engine's own types load them out of the real content folder.
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(Path.GetDirectoryName(TestContent.Folder("effects"))!, new ContentTypes()));

    /// <summary>
    /// File names without extension, looked up under "effects/". An effect missing from this list
    /// is not covered by the test below.
    /// </summary>
    public static TheoryData<string> GameEffects => new()
    {
        "bloodSpurt", "bloodSplat", "muzzleFlash", "sniperTracer", "flameJet", "torch", "explosion", "dust",
    };

    /// <summary>
    /// Loads a scene with no objects, so any emitters found come from the effect under test. The
    /// caller must dispose the runtime.
    /// </summary>
    private static Runtime EmptyScene()
    {
        var runtime = TestContent.NewRuntime();
        runtime.RegisterScene("s", _ => { });
        runtime.LoadSceneNow("s");
        return runtime;
    }

    [Theory]
    [MemberData(nameof(GameEffects))]
    public void EveryEffectShowsParticlesOnceInstantiated(string name)
    {
        using var runtime = EmptyScene();
        var effect = runtime.Scene.Instantiate(Library.Value.GetTemplate("effects/" + name), new Vector3(1, 0, 2), Quaternion.Identity);
        runtime.Run(0.1f);
        var emitters = effect.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        Assert.True(emitters.Sum(e => e.particleCount) > 0, $"{name} shows nothing in its first tenth of a second");
    }

    [Fact]
    public void ExplosionCleansItselfUpWhenItsSmokeIsGone()
    {
        using var runtime = EmptyScene();
        var effect = runtime.Scene.Instantiate(Library.Value.GetTemplate("effects/explosion"));
        runtime.Run(1f);
        Assert.False(effect.IsDestroyed);
        // Brings the total to five seconds. The explosion must outlast the first second but be
        // gone by now.
        runtime.Run(4f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void UnknownEmitterFieldIsReportedWithFileAndLine()
    {
        using var dir = new TempFolder("hordeline-effects-");
        Directory.CreateDirectory(Path.Combine(dir.Path, "effects"));
        File.WriteAllText(Path.Combine(dir.Path, "effects", "bad.json"),
            "{ \"name\": \"bad\", \"parts\": [\n  { \"name\": \"a\", \"emitter\": { \"lifetme\": 2 } } ] }");
        var report = ContentLibrary.Load(dir.Path, new ContentTypes()).Report;
        var error = Assert.Single(report.Errors);
        Assert.Contains("bad.json", error.ToString());
        Assert.Equal(2, error.Line);
        Assert.Contains("lifetme", error.Message);
    }
}
