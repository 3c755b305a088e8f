/*
 * Exercises effects loaded by EffectLibrary straight from their folder, where templates are
 * fetched by bare name. One library is loaded on first use and shared, and each test instantiates
 * from it into a new runtime with an empty scene. The checks cover visible particles, self-removal
 * and the message for a bad field.
 */
using System.Numerics;
using Hordeline.Engine.Effects;

namespace Hordeline.Engine.Tests.Effects;

public sealed class EffectLibraryTests
{
    private static readonly Lazy<EffectLibrary> Library = new(() => EffectLibrary.LoadFolder(TestContent.Folder("effects")));

    public static TheoryData<string> GameEffects => new()
    {
        "bloodSpurt", "bloodSplat", "muzzleFlash", "sniperTracer", "flameJet", "torch", "explosion", "dust",
    };

    [Theory]
    [MemberData(nameof(GameEffects))]
    public void EveryEffectShowsParticlesOnceInstantiated(string name)
    {
        var runtime = TestContent.NewRuntime();
        runtime.RegisterScene("s", _ => { });
        runtime.LoadSceneNow("s");
        var effect = runtime.Scene.Instantiate(Library.Value.Template(name), new Vector3(1, 0, 2), Quaternion.Identity);
        runtime.Run(0.1f);
        var emitters = effect.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        // Sums over all emitters, so one part may still be empty at this moment as long as another
        // shows something.
        Assert.True(emitters.Sum(e => e.particleCount) > 0, $"{name} shows nothing in its first tenth of a second");
    }

    [Fact]
    public void ExplosionCleansItselfUpWhenItsSmokeIsGone()
    {
        var runtime = TestContent.NewRuntime();
        runtime.RegisterScene("s", _ => { });
        runtime.LoadSceneNow("s");
        var effect = runtime.Scene.Instantiate(Library.Value.Template("explosion"));
        runtime.Run(1f);
        Assert.False(effect.IsDestroyed);
        // Five seconds in total, by which time the explosion must have destroyed itself; one
        // second in, it still had to exist.
        runtime.Run(4f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void UnknownEmitterFieldIsReportedWithFileAndPlace()
    {
        var dir = Directory.CreateTempSubdirectory("hordeline-effects-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "bad.json"),
                """{ "name": "bad", "parts": [ { "name": "a", "emitter": { "lifetme": 2 } } ] }""");
            // This loader throws on a bad file, and the message must carry both the file name and
            // the unknown field.
            var e = Assert.Throws<InvalidDataException>(() => EffectLibrary.LoadFolder(dir.FullName));
            Assert.Contains("bad.json", e.Message);
            Assert.Contains("lifetme", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder does not stay behind.
            dir.Delete(recursive: true);
        }
    }
}
