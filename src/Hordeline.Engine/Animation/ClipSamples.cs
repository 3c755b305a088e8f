using System.Numerics;

namespace Hordeline.Engine.Animation;

/// <summary>
/// The latest samples of one clip, by clip time. A horde plays a few clips, most of its members at one of a few
/// times (those that started together), and a sample depends on nothing but the clip and the time: each time is
/// sampled once and every animator at that time copies the same keys. Kept per runtime, so parallel battles share
/// nothing.
/// </summary>
internal sealed class ClipSamples
{
    // More different times of one clip than this in a frame only costs fresh samples.
    private const int Capacity = 64;

    private readonly int[] _times = new int[Capacity];
    private readonly Quaternion[] _rotations;
    private readonly Vector3[] _offsets;
    private readonly int _tracks;
    private int _count;
    private int _next;

    public ClipSamples(BoundClip clip)
    {
        Clip = clip;
        _tracks = clip.Tracks.Length;
        _rotations = new Quaternion[Capacity * _tracks];
        _offsets = new Vector3[Capacity * _tracks];
    }

    public BoundClip Clip { get; }

    /// <summary>Writes the animated bones' pose at <paramref name="stateTime"/> over the rest pose already in the buffers.</summary>
    public void Sample(double stateTime, Quaternion[] rotations, Vector3[] positions, Vector3[] restPositions)
    {
        var t = Clip.ClipTime(stateTime);
        var bits = BitConverter.SingleToInt32Bits(t);
        var entry = _times.AsSpan(0, _count).IndexOf(bits);
        if (entry < 0) entry = Add(t, bits);
        var at = entry * _tracks;
        var tracks = Clip.Tracks;
        for (var k = 0; k < tracks.Length; k++)
        {
            var track = tracks[k];
            if (track.RotationTimes.Length > 0) rotations[track.Bone] = _rotations[at + k];
            if (track.OffsetTimes.Length > 0) positions[track.Bone] = restPositions[track.Bone] + _offsets[at + k];
        }
    }

    private int Add(float t, int bits)
    {
        int entry;
        if (_count < Capacity) entry = _count++;
        else
        {
            entry = _next;
            _next = (_next + 1) % Capacity;
        }
        _times[entry] = bits;
        Clip.SampleTracks(t, _rotations.AsSpan(entry * _tracks, _tracks), _offsets.AsSpan(entry * _tracks, _tracks));
        return entry;
    }
}
