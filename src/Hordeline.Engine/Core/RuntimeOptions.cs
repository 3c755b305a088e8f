using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hordeline.Engine;

/// <summary>How a runtime is set up: seed, physics tick, frame clamp, where preferences live and where faults are told.</summary>
public sealed record RuntimeOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>Seconds of game time per physics tick.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>
    /// Game time at which the runtime's clock starts (0 for a new game). A replay starts its runtime just before the
    /// recorded battle began, so the battle runs at the very same game times as it first did.
    /// </summary>
    public double StartTime { get; init; }

    /// <summary>Longest frame accepted; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; init; } = 0.1f;

    /// <summary>The folder of the preferences file; null means the user's data folder (see <see cref="Storage.DataFolder"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Where the runtime and its services tell faults that do not stop the game (a save that failed, a damaged
    /// preferences file moved aside): the window prints them on the console, the simulator on stderr.
    /// </summary>
    public ILogger Log { get; init; } = NullLogger.Instance;

    /// <summary>Preference writes go to a writer thread, so a save (a flush to disk) never holds up a frame.</summary>
    public bool WritePreferencesInBackground { get; init; }
}
