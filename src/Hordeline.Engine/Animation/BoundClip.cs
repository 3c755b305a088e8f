using System.Numerics;

namespace Hordeline.Engine.Animation;

/// <summary>A clip ready to sample: keys turned into quaternions, bones turned into indices of the controller's bone table.</summary>
internal sealed class BoundClip
{
    public required string Name { get; init; }
    public required float Length { get; init; }
    public required bool Loop { get; init; }
    public required float RootMotionSpeed { get; init; }
    public required BoundTrack[] Tracks { get; init; }

    /// <summary>Sorted by time.</summary>
    public required AnimationEvent[] Events { get; init; }

    /// <summary>The clip time a state time shows: wrapped for a loop, held at the ends otherwise.</summary>
    public float ClipTime(double stateTime) => Loop
        ? (float)(stateTime - System.Math.Floor(stateTime / Length) * Length)
        : (float)System.Math.Clamp(stateTime, 0, Length);

    /// <summary>Each track's rotation and offset at clip time <paramref name="t"/>, by track; a track without keys of a kind leaves its slot alone.</summary>
    public void SampleTracks(float t, Span<Quaternion> rotations, Span<Vector3> offsets)
    {
        for (var k = 0; k < Tracks.Length; k++)
        {
            var track = Tracks[k];
            if (track.RotationTimes.Length > 0) rotations[k] = SampleRotation(track, t);
            if (track.OffsetTimes.Length > 0) offsets[k] = SampleOffset(track, t);
        }
    }

    /// <summary>Forward distance travelled from state time <paramref name="from"/> to <paramref name="to"/>; a one-shot clip moves only while it plays.</summary>
    public float RootDistance(double from, double to)
    {
        if (RootMotionSpeed == 0f) return 0f;
        if (!Loop)
        {
            from = System.Math.Clamp(from, 0, Length);
            to = System.Math.Clamp(to, 0, Length);
        }
        return (float)((to - from) * RootMotionSpeed);
    }

    private Quaternion SampleRotation(BoundTrack track, float t)
    {
        var (a, b, w) = Segment(track.RotationTimes, t);
        return Rotation.Slerp(track.Rotations[a], track.Rotations[b], w);
    }

    private Vector3 SampleOffset(BoundTrack track, float t)
    {
        var (a, b, w) = Segment(track.OffsetTimes, t);
        return Vector3.Lerp(track.Offsets[a], track.Offsets[b], w);
    }

    // The two keys around t and the weight of the second; a loop interpolates across the wrap from the last key to the first.
    private (int, int, float) Segment(float[] times, float t)
    {
        var last = times.Length - 1;
        if (last == 0) return (0, 0, 0f);
        if (t < times[0])
        {
            if (!Loop) return (0, 0, 0f);
            var gap = times[0] + Length - times[last];
            return (last, 0, gap <= 0f ? 1f : (t + Length - times[last]) / gap);
        }
        if (t >= times[last])
        {
            if (!Loop) return (last, last, 0f);
            var gap = times[0] + Length - times[last];
            return (last, 0, gap <= 0f ? 0f : (t - times[last]) / gap);
        }
        var i = Array.BinarySearch(times, t);
        if (i >= 0) return (i, i, 0f);
        var next = ~i;
        var span = times[next] - times[next - 1];
        return (next - 1, next, span <= 0f ? 1f : (t - times[next - 1]) / span);
    }
}
