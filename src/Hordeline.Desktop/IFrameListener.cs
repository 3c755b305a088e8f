using Hordeline.Engine;

namespace Hordeline.Desktop;

/// <summary>Work the host does after each step of the runtime, before drawing: sound output, measurements.</summary>
internal interface IFrameListener : IDisposable
{
    void AfterStep(Runtime runtime);
}
