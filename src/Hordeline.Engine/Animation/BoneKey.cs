namespace Hordeline.Engine.Animation;

/// <summary>A value at a clip time: Euler degrees for rotation keys, units for offset keys.</summary>
[ContentData]
public sealed class BoneKey
{
    public float time;
    public float x;
    public float y;
    public float z;
}
