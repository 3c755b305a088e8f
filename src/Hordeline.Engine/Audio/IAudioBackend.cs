using System.Numerics;

namespace Hordeline.Engine.Audio;

/// <summary>
/// Where sound goes: the sound card on the desktop, a recorder in tests and headless runs. The runtime's audio
/// system calls it from the frame loop only: one-shots as they are asked for; voices (a source's own clip) are
/// started, updated every frame with their source's position and stopped; the listener moves every frame.
/// </summary>
public interface IAudioBackend
{
    void PlayOneShot(in AudioPlayback playback);

    /// <summary>Starts a source's own clip (looping or not) and returns a handle for the calls below.</summary>
    int StartVoice(in AudioPlayback playback);

    void UpdateVoice(int voice, in AudioPlayback playback);

    void StopVoice(int voice);

    /// <summary>The listener's pose, in world space; right is rotation * +x.</summary>
    void SetListener(Vector3 position, Quaternion rotation);

    /// <summary>Once per frame after the voices and the listener were updated.</summary>
    void EndFrame();
}
