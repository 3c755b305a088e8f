namespace Hordeline.Engine.Animation;

/// <summary>
/// Keys of one bone: local rotations as Euler degrees, interpolated by slerp, and optional offsets from
/// the bone's rest position (a hip bob, a lunge, lying down). A bone without keys of a kind keeps its rest value.
/// </summary>
[ContentData]
public sealed class BoneCurve
{
    public string bone = "";
    public List<BoneKey> rotation = new();
    public List<BoneKey> offset = new();
}
