using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Tests.Rendering;

/// <summary>A runtime with an empty scene, its preferences in a temp folder, and a chosen screen size.</summary>
internal static class TestRuntime
{
    public static Runtime Create(int width = 200, int height = 100)
    {
        var runtime = new Runtime(new RuntimeOptions { DataFolder = Tests.TestRuntime.UnusedFolder() });
        runtime.RegisterScene("test", _ => { });
        runtime.LoadSceneNow("test");
        Screen.SetSize(runtime, width, height);
        return runtime;
    }
}
