namespace Hordeline.Engine;

/// <summary>How a runtime is set up: seed, physics tick, frame clamp and where preferences live.</summary>
public sealed record RuntimeOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>Seconds of game time per physics tick.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Longest frame accepted; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; init; } = 0.1f;

    /// <summary>The folder of the preferences file; null means the user's data folder (see <see cref="Storage.DataFolder"/>).</summary>
    public string? DataFolder { get; init; }
}
