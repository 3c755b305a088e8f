/*
 * Checks how WindowFit limits a window's size, axis by axis, and its position to a monitor; a
 * monitor of 0 by 0 leaves the size alone.
 */
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Tests.Rendering;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 800, 600, 800, 600)]
    [InlineData(1280, 720, 1024, 768, 1024, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void TheWindowOpensNoLargerThanItsMonitor(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowFit.Size(w, h, mw, mh));

    /// <summary>
    /// The far limit leaves 100 px showing: 1920 + 1920 - 100 = 3740 and 1080 - 100 = 980.
    /// </summary>
    [Theory]
    // kept place -> place on a 1920x1080 monitor at (1920, 0), the second of two side by side
    [InlineData(2000, 100, 2000, 100)]
    [InlineData(100, 100, 1920, 100)]
    [InlineData(5000, 3000, 3740, 980)]
    [InlineData(1900, -50, 1920, 0)]
    public void AKeptPlaceOffTheMonitorComesBackOntoIt(int x, int y, int ex, int ey) =>
        Assert.Equal((ex, ey), WindowFit.Place(x, y, 1280, 720, 1920, 0, 1920, 1080));
}
