using Hordeline.Engine;

namespace Hordeline.Engine.Tests;

/// <summary>A runtime with a fixed seed whose preferences live in a fresh temporary folder.</summary>
internal static class TestRuntime
{
    public const float Frame = 1f / 60f;

    public static Runtime Create(ulong seed = 1, Action<Scene>? build = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = UnusedFolder() });
        runtime.RegisterScene("test", build ?? (_ => { }));
        runtime.LoadSceneNow("test");
        return runtime;
    }

    /// <summary>
    /// A preferences folder for a runtime that never saves: a fresh path, not created. A test that saves uses a
    /// <see cref="TempFolder"/> instead, which it deletes.
    /// </summary>
    public static string UnusedFolder() => Path.Combine(Path.GetTempPath(), "hordeline-unused-" + Guid.NewGuid().ToString("N"));

    public static void Frames(this Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++) runtime.Step(Frame);
    }
}
