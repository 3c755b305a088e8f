using System.Numerics;

namespace Hordeline.Engine.Audio;

/// <summary>
/// What a backend is asked to play. <see cref="volume"/> already includes the source's volume, the one-shot's
/// scale and the runtime's master volume; <see cref="pitch"/> includes the doppler shift. Distances and the
/// position are in world units; a backend attenuates and pans against the listener it was given.
/// </summary>
public readonly record struct AudioPlayback(
    AudioClip clip,
    Vector3 position,
    float volume,
    float pitch,
    float minDistance,
    float maxDistance,
    bool spatial,
    bool loop,
    double time,
    string sourceName);
