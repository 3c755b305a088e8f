using Hordeline.Engine;
using Hordeline.Game;

namespace Hordeline.Desktop;

/// <summary>Gives the replay viewer its turn after each frame's step, and frees its replay with the window.</summary>
internal sealed class ReplayFrames(ReplayViewer viewer) : IFrameListener
{
    public void AfterStep(Runtime runtime) => viewer.AfterStep();

    public void Dispose() => viewer.Dispose();
}
