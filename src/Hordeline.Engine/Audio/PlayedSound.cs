using System.Numerics;

namespace Hordeline.Engine.Audio;

/// <summary>One sound a recording backend was asked to play.</summary>
public sealed record PlayedSound(string clip, Vector3 position, float volume, float pitch, double time, bool loop, string source)
{
    /// <summary>Set when a voice was stopped (by its source or because its clip ended).</summary>
    public bool stopped { get; internal set; }
}
