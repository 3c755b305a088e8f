using Hordeline.Engine;

namespace Hordeline.Engine.Tests;

/// <summary>A runtime with a fixed seed whose preferences live in a fresh temporary folder.</summary>
internal static class TestRuntime
{
    public const float Frame = 1f / 60f;

    public static Runtime Create(ulong seed = 1, Action<Scene>? build = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = TempFolder() });
        runtime.RegisterScene("test", build ?? (_ => { }));
        runtime.LoadSceneNow("test");
        return runtime;
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Frames(this Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++) runtime.Step(Frame);
    }
}
