using System.Numerics;

namespace Hordeline.Engine.Animation;

/// <summary>The keys of one bone in a bound clip.</summary>
internal sealed class BoundTrack
{
    public required int Bone { get; init; }
    public required float[] RotationTimes { get; init; }
    public required Quaternion[] Rotations { get; init; }
    public required float[] OffsetTimes { get; init; }
    public required Vector3[] Offsets { get; init; }
}
